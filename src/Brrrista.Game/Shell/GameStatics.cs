namespace Brrrista.Game.Shell;

/// <summary>Puts every run-wide static back to its value at the start of a run.</summary>
internal static class GameStatics
{
    public static void ResetForNewRun()
    {
        GameData.ResetForNewRun();
        GlobalVariables.applicationID = "";
        LevelTransition.ResetForNewRun();
        BlockClicks.ResetForNewRun();
        SoundManager.ResetForNewRun();
        MenuManager.ResetForNewRun();
        HomeScene.ResetForNewRun();
        Tutorial.ResetForNewRun();
        Rate.ResetForNewRun();
        EscapeButtonManager.ResetForNewRun();
        Scenes.Finish.CaptureImage.ResetForNewRun();
        Native.AdsManager.ResetForNewRun();
        Native.TarvolinCMS.ResetForNewRun();
    }
}
