using System.Collections;
using System.Globalization;
using System.Numerics;
using Brrrista.Game.Native;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// The full cup gets its toppings: the child picks a fruit or candy piece in the bottom menu and every tap
/// on the slush puts one more there, up to fifty. The first "Next" turns the decorated slush into one
/// picture, closes the cup with its lid and brings the straws; once a straw stands in the cup the second
/// "Next" finishes the cup and goes on to drinking. Every piece is placed in the capture copy too.
/// </summary>
public sealed class SlushDecorationScene : Component
{
    /// <summary>Side of a placed piece, canvas units.</summary>
    public const float DecorationSize = 100f;

    const float PieceTilt = 14f;

    /// <summary>The visible cup's front; shows the decorated cup.</summary>
    public Image? CupImage;

    public RawImage? SlushImage;
    public RawImage? SlushImageCapture;
    public SelectDecorationMenu? decorationsMenu;

    /// <summary>The item set shown: 0 fruit, 1 candy, −1 none (the menu has gone).</summary>
    public int activeMenu;

    public int decorationMaxCount = 50;
    public int decCounter;
    public bool bEnableCreateDec;
    public Sprite? sNewDecoration;

    /// <summary>The cup: "ShowCup2", "CupClose", "CupFinishDecorating"; its child "CupCollider2D" is the tap area.</summary>
    public Animator? animCup;

    /// <summary>The bottom menu bar: "Hide".</summary>
    public Animator? animBottomMenu;

    /// <summary>The cup of straws beside the drink: "Show" and "Hide".</summary>
    public Animator? animStrawCup;

    public Transform? decorationsHolder;
    public Transform? decorationsHolderCapture;
    public ParticleEffect? psLevelCompleted;
    public Straw? straw;
    public bool bStraw;
    public Transform? PopupAreYouSure;

    /// <summary>The copy of the slush that the capture camera draws; every piece goes into it too.</summary>
    public CaptureCopy? captureCopy;

    /// <summary>A puff of sparkles where a piece lands.</summary>
    public ParticleEffect? psPlace;

    /// <summary>The two set buttons; each lights up while its set is shown.</summary>
    public Image? FruitSetButton, CandySetButton;

    /// <summary>The set buttons' looks: fruit, fruit lit, candy, candy lit.</summary>
    public List<Sprite> SetButtonLooks = new();

    /// <summary>The cup arrives, the lid snaps on, the straws slide in.</summary>
    public AudioSource? CupSound, LidSound, StrawsSound;

    readonly HintBehindPopUp _hints = new();

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        CapturedCup.ShowOn(CupImage);
        ShowSlush(SlushImage);
        if (captureCopy is not null)
        {
            if (SlushImage is not null) SlushImageCapture ??= captureCopy.TwinOf(SlushImage);
            if (decorationsHolder is not null) decorationsHolderCapture ??= captureCopy.TwinOf(decorationsHolder.SceneObject)?.Transform;
            // The picture is cut from the copy's own slush.
            if (CaptureImage.Instance is { SC_CupImageRect: null } capture) capture.SC_CupImageRect = captureCopy.Copy?.Transform;
        }
        ShowSlush(SlushImageCapture);
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);

        BlockClicks.Instance?.SetBlockAll(true);
        yield return Wait.Seconds(0.05f);
        BlockClicks.Instance?.SetBlockAll(true);
        yield return Wait.Seconds(0.05f);

        BlockClicks.Instance?.SetBlockAll(true);
        decorationsMenu?.ShowMenu(activeMenu);
        LightSetButtons();
        animCup?.Play("ShowCup2");
        Play(CupSound);
        yield return Wait.Seconds(1.5f);

        BlockClicks.Instance?.SetBlockAll(false);
        ShowHint(0);
        EscapeButtonManager.AddEscapeButonFunction(nameof(ButtonHomeClicked), "");
    }

    static void ShowSlush(RawImage? slush)
    {
        if (slush is null) return;
        slush.Texture = GameData.SlushImage;
        slush.Color = Color.White;
    }

    /// <summary>Asks for a hint; behind an open pop-up it waits until the pop-up closes.</summary>
    public void ShowHint(int phase) => _hints.Show(phase);

    /// <summary>Picks the piece that the next taps on the slush place.</summary>
    public void SetCreateDecoration(Sprite spriteDecoration)
    {
        sNewDecoration = spriteDecoration;
        bEnableCreateDec = true;
    }

    protected override void Update()
    {
        if (!Input.PointerPressedThisFrame) return;
        var p = Input.PointerWorldPosition;
        if (CanPlaceAt(p)) PlaceDecoration(p);
    }

    /// <summary>While pieces may still be added, a piece pulled out of the menu may be dropped on the slush too.</summary>
    public bool bEnableDecorationDrops => activeMenu >= 0 && !bStraw;

    /// <summary>A piece carried out of the menu lands where the finger lets go, if that is on the slush.</summary>
    public void DropDecoration(Vector2 at)
    {
        if (bEnableDecorationDrops && CanPlaceAt(at)) PlaceDecoration(at);
    }

    bool CanPlaceAt(Vector2 p) =>
        bEnableCreateDec && decCounter < decorationMaxCount && MenuManager.activeMenu == "" && Physics2D.OverlapPoint(p) is not null;

    void PlaceDecoration(Vector2 at)
    {
        if (decorationsHolder is null || sNewDecoration is null) return;
        var piece = new SceneObject("dec" + decCounter.ToString("00", CultureInfo.InvariantCulture), decorationsHolder.SceneObject);
        piece.Transform.IsRect = true;
        piece.Transform.SetSize(new Vector2(DecorationSize, DecorationSize));
        piece.Transform.Position = new Vector3(at, 0);
        // A little tilt each, so a handful of the same piece looks scattered by hand.
        piece.Transform.LocalRotation = ((float)Engine.Device.Random.NextDouble() * 2f - 1f) * PieceTilt;
        var picture = piece.AddComponent<Image>();
        picture.Sprite = sNewDecoration;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        if (captureCopy is not null && captureCopy.Add(piece) is null)
            Log.Warning($"SlushDecorationScene: {piece.Name} has no twin in the capture copy; the picture will miss it");

        decCounter++;
        Tutorial.Instance?.StopTutorial();
        if (SoundManager.Instance is { } sound) sound.StopAndPlay_Sound(sound.Decoration);
        piece.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        StartSequence(Tween.ScaleTo(piece.Transform, Vector3.One, 0.3f, Ease.OutBack));
        if (psPlace is not null)
        {
            psPlace.Transform.Position = new Vector3(at, psPlace.Transform.Position.Z);
            psPlace.Emit(10);
        }
    }

    void LightSetButtons()
    {
        if (SetButtonLooks.Count < 4) return;
        if (FruitSetButton is not null) FruitSetButton.Sprite = SetButtonLooks[activeMenu == 0 ? 1 : 0];
        if (CandySetButton is not null) CandySetButton.Sprite = SetButtonLooks[activeMenu == 1 ? 3 : 2];
    }

    static void Play(AudioSource? sound)
    {
        if (SoundManager.Instance is { } manager && sound is not null) manager.StopAndPlay_Sound(sound);
    }

    // ---- the two sets

    public void ButtonDecorateFruit() => ChooseSet(0);

    public void ButtonDecorateCandy() => ChooseSet(1);

    void ChooseSet(int set)
    {
        SoundManager.Instance?.Play_ButtonClick();
        bEnableCreateDec = false;
        decorationsMenu?.ShowPickedRing(null);
        if (activeMenu != 1 - set) return;
        decorationsMenu?.StartSequence(SelectDecorationMenu.ChangeMenuSequence, set);
        activeMenu = set;
        LightSetButtons();
        Tutorial.Instance?.StopTutorial();
    }

    // ---- next

    public void ButtonNextClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (!bStraw)
        {
            Tutorial.Instance?.StopTutorial();
            BlockClicks.Instance?.SetBlockAll(true);
            bStraw = true;
            if (CaptureImage.Instance is { } capture) capture.ScreenshotSlush();
            else Log.Warning("SlushDecorationScene: no capture component in the scene; the slush goes on without its picture");
            StartSequence(nameof(ShowStarws));
        }
        else if (straw is { bStarwInCup: true })
        {
            BlockClicks.Instance?.SetBlockAll(true);
            StartSequence(nameof(LevelCompleted));
        }
        AdsManager.AskForInterstitial();
    }

    IEnumerator ShowStarws()
    {
        activeMenu = -1;
        bEnableCreateDec = false;
        decorationsMenu?.HideMenu();
        if (animBottomMenu is not null) animBottomMenu.Enabled = true;
        yield return Wait.EndOfFrame;

        animBottomMenu?.Play("Hide");
        straw?.ButtonNext?.SetActive(false);
        animCup?.Play("CupClose");
        Play(LidSound);
        animCup?.SceneObject.FindChild("CupCollider2D")?.SetActive(false);
        yield return Wait.Seconds(1f);

        if (SlushImage is not null && GameData.FinishedSlushSprite is { } picture) SlushImage.Texture = picture;
        decorationsHolder?.SceneObject.SetActive(false);
        decorationsHolderCapture?.Parent?.SceneObject.SetActive(false);
        yield return Wait.Seconds(1f);

        if (animStrawCup is not null)
        {
            animStrawCup.SceneObject.SetActive(true);
            animStrawCup.Play("Show");
            Play(StrawsSound);
        }
        yield return Wait.Seconds(1f);

        BlockClicks.Instance?.SetBlockAll(false);
        if (straw is not null)
        {
            straw.Enabled = true;
            straw.bEnabled = true;
        }
        ShowHint(2);
        animBottomMenu?.SceneObject.SetActive(false);
    }

    IEnumerator LevelCompleted()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        animStrawCup?.Play("Hide");
        yield return Wait.Seconds(0.8f);

        animCup?.Play("CupFinishDecorating");
        yield return Wait.Seconds(1f);

        if (psLevelCompleted is not null)
        {
            psLevelCompleted.SceneObject.SetActive(true);
            psLevelCompleted.Play();
        }
        if (SoundManager.Instance is { } sound) sound.Play_Sound(sound.ActionCompleted);
        yield return Wait.Seconds(2f);

        if (straw?.strawCup is { } inCup)
        {
            GameData.strawImgPos = inCup.LocalPosition;
            GameData.strawImgSize = inCup.Rect.Size;
        }
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.DrinkSlush);
    }

    // ---- going home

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
