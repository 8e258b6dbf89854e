using System.Collections;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// Blending: the fruit dish and the ice dish are poured into the blender jar; then the blender's crank
/// comes and the child turns it until the slush is mixed. Then the flavour scene fills the cup.
/// </summary>
public sealed class MixSlushScene : Component
{
    public DishScript? dishFruits, dishIce;
    public Animator? animBlender;
    public Animator? animTutorialRotate;
    public bool bIceIn, bFruitsIn;
    public BlenderHandle? blenderHandle;
    public Image? imgSlush;
    public ParticleEffect? psLevelCompleted;
    public Transform? PopupAreYouSure;

    bool _turningHintHidden;
    readonly HintBehindPopUp _hints = new();

    // A visit left during a pour (the home button) leaves the dishes' shared flag set.
    protected override void Awake() => DishScript.bAnimationActive = false;

    protected override void Start()
    {
        if (imgSlush is not null)
        {
            var c = GameData.selectedFlavorColor;
            imgSlush.Color = new Color(c.R, c.G, c.B, 0f);
        }
        if (SoundManager.Instance is { } sound && sound.Blender is not null) sound.listStopSoundOnExit.Add(sound.Blender);
        StartSequence(StartScene());
    }

    IEnumerator StartScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
        _hints.Show(0);
        EscapeButtonManager.AddEscapeButonFunction(nameof(ButtonHomeClicked));
        BlockClicks.Instance?.SetBlockAll(false);
    }

    protected override void Update()
    {
        // The turning hint goes as soon as the child mixes.
        if (_turningHintHidden || blenderHandle is not { mixingTime: > 0f }) return;
        _turningHintHidden = true;
        animTutorialRotate?.Play("HideCircle");
    }

    /// <summary>A dish has been emptied: the fruit dish reports 0, the ice dish 1.</summary>
    public void DishUsed(int dishNo)
    {
        if (dishNo == 1) bFruitsIn = true;
        else if (dishNo == 0) bIceIn = true;
        if (bIceIn && bFruitsIn) StartSequence(nameof(HideDishesAndShowBlender));
        else _hints.Show(bIceIn ? 0 : 1);
    }

    IEnumerator HideDishesAndShowBlender()
    {
        yield return Wait.Seconds(1f);
        animBlender?.Play("ShowBlenderBase");
        yield return Wait.Seconds(2f);
        if (blenderHandle is not null) blenderHandle.Enabled = true;
        animTutorialRotate?.Play("ShowCircle");
    }

    public void MixingOver()
    {
        Celebrate();
        StartSequence(nameof(LevelCompleted));
    }

    void Celebrate()
    {
        if (psLevelCompleted is not null)
        {
            psLevelCompleted.SceneObject.SetActive(true);
            psLevelCompleted.Play();
        }
        SoundManager.Instance?.Play_Sound(SoundManager.Instance.ActionCompleted);
    }

    IEnumerator LevelCompleted()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        GameData.bFillFlavor = true;
        yield return Wait.Seconds(3f);
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.SelectFlavor);
        BlockClicks.Instance?.SetBlockAll(true);
    }

    public void ButtonHomeClicked()
    {
        HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpOpened();
    }

    public void ButtonHomeYesClicked() => HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);

    public void ButtonHomeNoClicked()
    {
        HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpClosed();
    }
}
