using System.Collections;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Particles;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// The flavour scene, visited twice per drink. From the cup decoration it shows the cup at once; right
/// after blending it first zooms in on the chosen container, fills it with the fresh slush and zooms out.
/// Then the child fills the cup from any container with slush; a full cup goes on to the slush
/// decoration, and an empty container chosen goes to fruit cutting. Every way out stores the levels.
/// </summary>
public sealed class SelectFlavorScene : Component
{
    /// <summary>Seconds the child has to find the lever alone before the hint hand shows it.</summary>
    const float HintDelay = 2f;

    /// <summary>The wall and the containers; plays "SelectFlavorBGZoomIn" (which zooms out again by itself).</summary>
    public Animator? animBG;

    /// <summary>The cup; plays "ShowCup" and "CupFull".</summary>
    public Animator? animCup;

    public SlushyFlavorsSlider? SlushSlider;

    /// <summary>The container being filled after blending.</summary>
    public Animator? activeSlushContainer;

    public ParticleEffect? psLevelCompleted;

    /// <summary>The confirmation pop-up "PopUpAreYouSure".</summary>
    public Transform? PopupAreYouSure;

    readonly HintBehindPopUp _hints = new(static (tutorial, phase) => tutorial.ShowPointerAndTapOnPosition(phase, HintDelay));

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        GameData.GetFlavorsContainersList();
        LevelTransition.Instance?.ShowScene();
        yield return Wait.EndOfFrame;
        SlushSlider?.EnableMove(false);
        yield return Wait.Seconds(1f);
        BlockClicks.Instance?.SetBlockAll(true);
        if (GameData.bFillFlavor) animBG?.Play("SelectFlavorBGZoomIn");
        else ShowCup();
        yield return Wait.Seconds(1f);
        EscapeButtonManager.AddEscapeButonFunction("ButtonHomeClicked");
        if (SoundManager.Instance is { } sound)
        {
            if (sound.FillCup is not null) sound.listStopSoundOnExit.Add(sound.FillCup);
            if (sound.FillFlavor is not null) sound.listStopSoundOnExit.Add(sound.FillFlavor);
        }
    }

    void ShowCup()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.ShowCup);
        animCup?.Play("ShowCup");
        StartSequence(nameof(WaitToStartGame));
    }

    IEnumerator WaitToStartGame()
    {
        yield return Wait.Seconds(1f);
        SlushSlider?.EnableMove(true);
        BlockClicks.Instance?.SetBlockAll(false);
        // The hand shows where to press until the child first presses a lever or moves the row.
        _hints.Show(0);
    }

    // ---- the container fill after blending ----

    /// <summary>The zoom-in has arrived at the chosen container.</summary>
    public void FillSlushContainer() => StartSequence(nameof(WaitToFillSlushContainer));

    IEnumerator WaitToFillSlushContainer()
    {
        var container = SlushSlider?.ContainerOf(GameData.selectedFlavor);
        activeSlushContainer = container?.GetComponent<Animator>();
        if (activeSlushContainer is null) yield break;
        activeSlushContainer.Enabled = true;
        // The slush waits hidden for one frame, so it never shows where the old level left it.
        var slush = SlushSlider!.SlushOf(GameData.selectedFlavor);
        if (slush is not null) slush.Enabled = false;
        activeSlushContainer.Play("OpenCover");
        yield return Wait.EndOfFrame;
        if (slush is not null) slush.Enabled = true;
    }

    public void FillSlushContainerFinished()
    {
        if (activeSlushContainer is not null) activeSlushContainer.Enabled = false;
        SlushSlider?.FillSlushFlavorFinished();
        var sound = SoundManager.Instance;
        if (sound?.FillFlavor is { IsPlaying: true }) sound.Stop_Sound(sound.FillFlavor);
    }

    public void SelectFlavorBGZoomOutFinished()
    {
        if (activeSlushContainer is not null) activeSlushContainer.Enabled = false;
        GameData.bFillFlavor = false;
        ShowCup();
    }

    // ---- ways out ----

    public void CupFull() => StartSequence(nameof(LevelCompleted));

    IEnumerator LevelCompleted()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        GameData.SetFlavorsContainersList();
        if (psLevelCompleted is not null)
        {
            psLevelCompleted.SceneObject.SetActive(true);
            psLevelCompleted.Play();
        }
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.ActionCompleted);
        yield return Wait.Seconds(1f);
        animCup?.Play("CupFull");
        yield return Wait.Seconds(3f);
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.SlushDecoration);
        BlockClicks.Instance?.SetBlockAll(true);
    }

    /// <summary>An empty container was chosen: the cup's slush is kept for later and fruit cutting follows (the ice making first, when it is on).</summary>
    public void LoadCutFruitScene()
    {
        GetComponent<FillCup>()?.SaveSlushFillData();
        GameData.SetFlavorsContainersList();
        StopAllSequences();
        StartSequence(nameof(LoadMakeIceScene));
        BlockClicks.Instance?.SetBlockAll(true);
    }

    IEnumerator LoadMakeIceScene()
    {
        GameData.SetFlavorsContainersList();
        yield return Wait.Seconds(1f);
        LevelTransition.Instance?.HideSceneAndLoadNext(IceMaking.IsOn(Engine.Settings) ? SceneNames.MakeIce : SceneNames.CutFruit);
    }

    public void ButtonHomeClicked()
    {
        HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpOpened();
    }

    public void ButtonHomeYesClicked()
    {
        GameData.SetFlavorsContainersList();
        HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);
    }

    public void ButtonHomeNoClicked()
    {
        HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpClosed();
    }
}
