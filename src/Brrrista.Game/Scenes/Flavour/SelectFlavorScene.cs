using System.Collections;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// The flavour scene: the cup waits in front of the flavour containers. For now it shows the cup the
/// child decorated and offers the way home; the containers and the filling come with their own work.
/// </summary>
public sealed class SelectFlavorScene : Component
{
    /// <summary>The cup; plays "ShowCup" and "CupFull".</summary>
    public Animator? animCup;

    /// <summary>The confirmation pop-up "PopUpAreYouSure".</summary>
    public Transform? PopupAreYouSure;

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        LevelTransition.Instance?.ShowScene();
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(1f);
        BlockClicks.Instance?.SetBlockAll(true);
        ShowCup();
        yield return Wait.Seconds(1f);
        EscapeButtonManager.AddEscapeButonFunction("ButtonHomeClicked");
    }

    void ShowCup()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.ShowCup);
        animCup?.Play("ShowCup");
        StartSequence(WaitToStartGame());
    }

    IEnumerator WaitToStartGame()
    {
        yield return Wait.Seconds(1f);
        BlockClicks.Instance?.SetBlockAll(false);
    }

    public void ButtonHomeClicked() => HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);

    public void ButtonHomeYesClicked() => HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);

    public void ButtonHomeNoClicked() => HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
}
