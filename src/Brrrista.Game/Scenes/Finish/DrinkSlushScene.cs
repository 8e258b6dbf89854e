using System.Collections;
using System.Numerics;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// The last step of a drink: the cup as the child made it, and while a finger is held on it the slush
/// sinks with a slurp. An empty cup cheers, and a moment later asks "again, or on?"; going on ends the
/// drink and goes home. The capture copy of the cup follows every change, so the keepsake camera
/// photographs the drink as it is.
/// </summary>
public sealed class DrinkSlushScene : Component
{
    /// <summary>Share of the slush picture's height drunk per second of holding.</summary>
    public const float DrinkRate = 0.15f;

    public Image? CupImage;
    public RawImage? SlushImage;
    public Image? StrawCup;

    /// <summary>The straw pictures, in the order the straws are numbered.</summary>
    public List<Sprite> strawSprites = new();

    public Transform? rtStrawCup;

    /// <summary>The slush picture's rectangle; its local y is the level.</summary>
    public Transform? rtSlush;

    /// <summary>Local position of the full level.</summary>
    public Vector2 rtSlushPos;

    public float slushSizeY;
    public bool bEnableDrink;
    public bool bDrink;

    /// <summary>The one owner of the capture copy; the SC parts are its twins of the visible ones.</summary>
    public CaptureCopy? captureCopy;

    public Image? SCCupImage;
    public RawImage? SCSlushImage;
    public Image? SCStrawCup;
    public Transform? rtSCSlush;

    public SceneObject? PopUpReply;
    public Transform? PopupAreYouSure;

    /// <summary>What squashes and stretches a little while the child drinks (not part of the copy).</summary>
    public Transform? CupWobble;

    /// <summary>Bubbles rising in the slush while it is drunk.</summary>
    public ParticleEffect? psBubbles;

    /// <summary>Confetti when the cup is empty.</summary>
    public List<ParticleEffect> psConfetti = new();

    const float WobbleSpeed = 14f, WobbleSize = 0.025f, WobbleEase = 6f;

    readonly HintBehindPopUp _hints = new();
    readonly List<Texture> _shown = new();
    Action<RawImage>? _setLevel;
    Vector3 _level, _wobbleBase = Vector3.One;
    float _wobble, _wobbleTime;
    bool _finished, _leaving;

    /// <summary>True once the cup is empty and until Replay.</summary>
    public bool IsEmpty => _finished;

    protected override void Start()
    {
        _setLevel = image => image.Transform.LocalPosition = _level; // made once: the level changes every frame
        if (CupWobble is not null) _wobbleBase = CupWobble.LocalScale;
        StartSequence(StartScene());
    }

    protected override void OnDestroy()
    {
        // The drink's pictures were drawn until the end, after the reset let them go: free them again.
        foreach (var t in _shown)
            if (!t.IsShared) t.Release();
        _shown.Clear();
    }

    IEnumerator StartScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        if (rtSlush is not null)
        {
            var p = rtSlush.LocalPosition;
            rtSlushPos = new Vector2(p.X, p.Y);
            slushSizeY = rtSlush.Rect.Height;
        }
        ShowTheDrink();
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
        BlockClicks.Instance?.SetBlockAll(false);
        bEnableDrink = true;
        _hints.Show(0);
        EscapeButtonManager.AddEscapeButonFunction(nameof(ButtonHomeClicked), "");
        if (SoundManager.Instance is { DrinkSlush: { } slurp } sound) sound.listStopSoundOnExit.Add(slurp);
    }

    void ShowTheDrink()
    {
        if (captureCopy is not null)
        {
            if (CupImage is not null) SCCupImage = captureCopy.TwinOf(CupImage);
            if (SlushImage is not null) SCSlushImage = captureCopy.TwinOf(SlushImage);
            if (StrawCup is not null) SCStrawCup = captureCopy.TwinOf(StrawCup);
            rtSCSlush = SCSlushImage?.Transform;
        }
        else Log.Warning("DrinkSlushScene: there is no capture copy; the keepsake shows the cup as it was made");

        CapturedCup.ShowOn(CupImage, captureCopy);
        if (GameData.FinishedCupSprite is { } cup) _shown.Add(cup.Texture);

        var slush = GameData.FinishedSlushSprite;
        if (slush is null) Log.Warning("DrinkSlushScene: there is no picture of the decorated slush; the cup shows none");
        else _shown.Add(slush);
        Both(SlushImage, image =>
        {
            image.Texture = slush;
            image.Color = Color.White;
            image.Enabled = slush is not null; // no picture would draw a white block
        });

        var straw = Straw(GameData.strawImgIndex);
        Both(StrawCup, image =>
        {
            var t = image.Transform;
            t.LocalPosition = GameData.strawImgPos;
            t.SetSize(GameData.strawImgSize);
            if (straw is not null) image.Sprite = straw;
        });
        rtStrawCup = StrawCup?.Transform;
    }

    // Every change of the cup lands in its capture copy too.
    void Both<T>(T? visible, Action<T> change) where T : Component
    {
        if (visible is null) return;
        if (captureCopy is not null) captureCopy.Change(visible, change);
        else change(visible);
    }

    void SetLevel(Vector3 level)
    {
        _level = level;
        Both(SlushImage, _setLevel!);
    }

    Sprite? Straw(int index)
    {
        if ((uint)index < (uint)strawSprites.Count) return strawSprites[index];
        Log.Warning($"DrinkSlushScene: there is no straw number {index} (the scene has {strawSprites.Count}); the cup keeps its own");
        return null;
    }

    protected override void Update()
    {
        Wobble(Engine.Time.DeltaTime);
        if (!bEnableDrink)
        {
            AskAgainOnPress();
            return;
        }
        if (MenuManager.activeMenu.Length > 0)
        {
            // Nothing behind an open question moves on by a finger that was already down.
            if (bDrink) PauseDrinking();
            return;
        }
        if (Input.PointerPressedThisFrame)
        {
            Tutorial.Instance?.StopTutorial();
            if (PressIsOnTheDrink()) StartDrinking();
        }
        if (!bDrink) return;
        if (Input.PointerReleasedThisFrame || !Input.PointerDown)
        {
            PauseDrinking();
            return;
        }
        Drink(Engine.Time.DeltaTime);
    }

    void Drink(float dt)
    {
        if (rtSlush is null) return;
        var p = rtSlush.LocalPosition;
        if (p.Y > -slushSizeY)
        {
            p.Y -= slushSizeY * dt * DrinkRate;
            SetLevel(p);
            FollowSurface(p.Y);
        }
        if (p.Y <= -slushSizeY) Emptied();
    }

    // The press went to the drink's collider, not to a button or the overlay drawn over it.
    static bool PressIsOnTheDrink() => EventSystem.Current?.CurrentHit?.GetComponent<Collider2D>() is not null;

    void StartDrinking()
    {
        bDrink = true;
        if (SoundManager.Instance is { } sound) sound.Play_Sound(sound.DrinkSlush);
        if (psBubbles is not null && rtSlush is not null)
        {
            FollowSurface(rtSlush.LocalPosition.Y);
            psBubbles.Play();
        }
    }

    void PauseDrinking()
    {
        bDrink = false;
        if (SoundManager.Instance is { } sound) sound.Stop_Sound(sound.DrinkSlush);
        psBubbles?.Stop();
    }

    // The bubbles start a little below the sinking surface.
    void FollowSurface(float level)
    {
        if (psBubbles is null) return;
        var t = psBubbles.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, level + slushSizeY * 0.5f - 70f, p.Z);
    }

    void Emptied()
    {
        PauseDrinking();
        bEnableDrink = false;
        _finished = true;
        Invoke(nameof(ShowPopUpReply), 1f);
        foreach (var confetti in psConfetti) confetti.Play();
        if (SoundManager.Instance is { } sound) sound.Play_Sound(sound.ActionCompleted);
        GetComponent<Keepsake>()?.SetAvailable(false);
    }

    // The squash follows the finger: it swells in while the child drinks and settles when it stops.
    void Wobble(float dt)
    {
        if (CupWobble is null) return;
        var target = bDrink ? 1f : 0f;
        if (_wobble == target && target == 0f) return;
        _wobble += (target - _wobble) * MathF.Min(1f, WobbleEase * dt);
        if (MathF.Abs(_wobble - target) < 0.001f) _wobble = target;
        _wobbleTime += dt;
        var s = WobbleSize * _wobble * MathF.Sin(_wobbleTime * WobbleSpeed);
        CupWobble.LocalScale = _wobbleBase * new Vector3(1f + s, 1f - s, 1f);
    }

    // The reply was closed without an answer (the back key): a press on the empty cup asks again.
    void AskAgainOnPress()
    {
        if (!_finished || _leaving || MenuManager.activeMenu.Length > 0 || IsInvoking(nameof(ShowPopUpReply))) return;
        if (PopUpReply is { ActiveSelf: true }) return;
        if (Input.PointerPressedThisFrame && PressIsOnTheDrink()) ShowPopUpReply();
    }

    public void ShowPopUpReply()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        if (PopUpReply is not null) MenuManager.Instance?.ShowPopUpMenu(PopUpReply);
    }

    public void ButtonReplayClicked()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        SoundManager.Instance?.Play_ButtonClick();
        if (PopUpReply is not null) MenuManager.Instance?.ClosePopUpMenu(PopUpReply);
        SetLevel(new Vector3(rtSlushPos, 0));
        _finished = false;
        bEnableDrink = true;
        GetComponent<Keepsake>()?.SetAvailable(true);
        AdsManager.AskForInterstitial();
    }

    public void ButtonNextClicked()
    {
        if (_leaving) return;
        _leaving = true;
        BlockClicks.Instance?.SetBlockAll(true);
        SoundManager.Instance?.Play_ButtonClick();
        StartSequence(nameof(LevelCompleted));
        AdsManager.AskForInterstitial();
    }

    IEnumerator LevelCompleted()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        GameData.ResetSlushImages();
        yield return Wait.Seconds(2f);
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.Home);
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
