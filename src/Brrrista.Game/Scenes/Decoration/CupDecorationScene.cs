using System.Collections;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// The first step of a drink: the empty cup. For now the scene shows the cup and offers the way
/// home; the decorating itself comes with its own scene work.
/// </summary>
public sealed class CupDecorationScene : Component
{
    /// <summary>The confirmation pop-up "PopUpAreYouSure".</summary>
    public Transform? PopupAreYouSure;

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
        BlockClicks.Instance?.SetBlockAll(false);
        EscapeButtonManager.AddEscapeButonFunction("ButtonHomeClicked");
    }

    public void ButtonHomeClicked() => HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);

    public void ButtonHomeYesClicked() => HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);

    public void ButtonHomeNoClicked() => HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
}
