using Brrrista.Platform.Core;

namespace Brrrista.Game.Shell;

/// <summary>
/// The way home from a scene of the drink: the home button opens "PopUpAreYouSure", "yes" goes to
/// "HomeScene", "no" returns to the scene. Scene controllers call these from their own handlers.
/// </summary>
public static class HomeConfirmation
{
    /// <summary>The home button (or the back key): opens the confirmation pop-up.</summary>
    public static void ButtonHomeClicked(SceneObject? popupAreYouSure)
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        SoundManager.Instance?.Play_ButtonClick();
        if (popupAreYouSure is not null) ManagerOf(popupAreYouSure)?.ShowPopUpMenu(popupAreYouSure);
    }

    /// <summary>"Yes" (or the back key again): back to the home screen; the drink's state stays as it is.</summary>
    public static void ButtonHomeYesClicked(Action? askForInterstitial = null)
    {
        BlockClicks.Instance?.SetBlockAll(true);
        SoundManager.Instance?.Play_ButtonClick();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.Home);
        askForInterstitial?.Invoke();
    }

    /// <summary>"No": closes the pop-up; the back key opens it again.</summary>
    public static void ButtonHomeNoClicked(SceneObject? popupAreYouSure)
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        SoundManager.Instance?.Play_ButtonClick();
        if (popupAreYouSure is not null) ManagerOf(popupAreYouSure)?.ClosePopUpMenu(popupAreYouSure);
        if (EscapeButtonManager.EscapeButonFunctionStack.Count == 0) EscapeButtonManager.AddEscapeButonFunction("ButtonHomeClicked");
    }

    // The pop-up lives in "Canvas/PopUps"; its grandparent carries the manager.
    static MenuManager? ManagerOf(SceneObject popup) => popup.Parent?.Parent?.GetComponent<MenuManager>() ?? MenuManager.Instance;
}
