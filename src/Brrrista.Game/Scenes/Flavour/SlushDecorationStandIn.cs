/*
 * One start sequence fills both images, reveals the scene, then opens input; the home handlers
 * pass the pop-up to HomeConfirmation.
 */
using System.Collections;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// Stands in for the slush decoration until that scene is built: it shows the filled cup the child made
/// and offers the way home.
/// </summary>
public sealed class SlushDecorationStandIn : Component
{
    public RawImage? SlushImage;
    public Image? CupImage;
    public Transform? PopupAreYouSure;

    Texture? _decoratedCup;

    /// <summary>
    /// Releases only the texture got from DecoratedCup.Show; the one borrowed from GameData is left
    /// alone.
    /// </summary>
    protected override void OnDestroy() => _decoratedCup?.Release();

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        // Both pictures are set before ShowScene, so the cup is in place when the scene appears.
        if (SlushImage is not null) SlushImage.Texture = GameData.SlushImage;
        _decoratedCup = DecoratedCup.Show(CupImage);
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
        BlockClicks.Instance?.SetBlockAll(false);
        // The handler is named by string, so renaming ButtonHomeClicked must change this too.
        EscapeButtonManager.AddEscapeButonFunction("ButtonHomeClicked");
    }

    public void ButtonHomeClicked() => HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);

    /// <summary>
    /// Stores no levels, as SelectFlavorScene.LevelCompleted did so before loading this scene.
    /// </summary>
    public void ButtonHomeYesClicked() => HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);

    public void ButtonHomeNoClicked() => HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
}
