/*
 * Runs the cup decorating screen. Pattern, mask and painting changes reach the cup through OnCup,
 * while stickers are left to the Stickers component and its selection tool. Awake makes the paint
 * surface and starts WShowPainting, which readies paintEngine once; Start blocks clicks until the
 * scene is on show. Later openings of the painting pop-up save the pixels and run WShowPainting
 * again to switch the brush on; Accept, Close and the home question switch it off.
 * bPaintingInitialised, bFirstInitPainting and _paintingAccepted carry the state between these
 * steps. Next captures the cup, then loads the flavour scene after a pause.
 */
using System.Collections;
using System.Numerics;
using Brrrista.Game.Native;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Painting;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// The first step of a drink: the child decorates the empty cup with a pattern, stickers and finger
/// painting, each from a pop-up of its own, and "Next" carries the cup's picture on. Every change to
/// the visible cup goes through its capture copy (<see cref="cupCopy"/>), which makes it in both cups.
/// </summary>
public sealed class CupDecorationScene : Component
{
    /// <summary>Side of the painting surface in pixels.</summary>
    public const int PaintSurfaceSize = 512;

    /// <summary>
    /// Path below the painting pop-up, without the button's number; MoveColorHighlightTo adds a
    /// number that counts from 1.
    /// </summary>
    const string ColorButtonPath = "AnimationHolder/Body/ContentHolder/ButtonColor";
    /// <summary>
    /// Seconds to wait between the stages of WShowPainting. The first run has four such waits,
    /// about 0.4 s, which end before StartScene lets clicks through at about 2.2 s.
    /// </summary>
    const float SetUpStep = 0.1f;

    /// <summary>
    /// Show and Close do nothing while this is null, so no pop-up opens or closes without it.
    /// </summary>
    public MenuManager? menuManager;
    public SceneObject? PopUpFingerPainting;
    public SceneObject? PopUpStickers;
    public SceneObject? PopUpPatterns;
    public List<Sprite> PatternSprites = new();
    public List<Color> paintingColors = new();

    /// <summary>Entry 0: the cup without a painting; entry 1: once a painting is accepted.</summary>
    public List<Sprite> CupMaskSprites = new();

    /// <summary>
    /// The two masks are given the same sprite by ShowMask. The pattern layer is shown and hidden
    /// by its alpha, not by removing its sprite.
    /// </summary>
    public Image? CupMask, CupMask2, CupPattern;
    public RawImage? paintedTex;
    public TexturePainter? paintEngine;
    public Texture? inkBrush;
    public Texture? paintSurface;
    public Texture? maskTexture;
    /// <summary>
    /// Set once the painter has its surface, brush and mask. Later runs of WShowPainting then skip
    /// the set-up, and answering "no" to the home question may switch the brush on again.
    /// </summary>
    public bool bPaintingInitialised;
    public Stickers? stickers;

    /// <summary>The cup's capture copy, from which the picture is taken.</summary>
    public CaptureCopy? cupCopy;
    /// <summary>
    /// False until the run started in Awake gets to its end. That run only prepares the painter and
    /// leaves DrawingEnabled alone; later runs set it from whether the pop-up is open.
    /// </summary>
    public bool bFirstInitPainting;
    public Transform? ColorButtonBG;
    public Transform? PopupAreYouSure;

    /// <summary>The cup that wobbles when a pattern lands on it.</summary>
    public Transform? CupHolder;

    /// <summary>Sparkles over the cup when a pattern or a sticker lands.</summary>
    public ParticleEffect? psDecorate;

    public AudioSource? PatternSound;
    public AudioSource? StickerSound;

    /// <summary>
    /// The running highlight animation, kept so that a quick second colour choice can stop it
    /// before starting its own.
    /// </summary>
    Sequence? _highlightPop;

    // The painting as it was when the pop-up opened: Close gives it back, so only that opening's strokes go.
    byte[] _paintingBeforeOpening = [];
    /// <summary>
    /// Decides which mask Close puts back: entry 1 once a painting has been accepted, entry 0
    /// before that and after a replay.
    /// </summary>
    bool _paintingAccepted;

    protected override void Awake()
    {
        // The sticker tool is drawn over the cup but under the pop-ups and the input-blocking overlay.
        if (SceneObject.FindIncludingInactive("Canvas/DecorationTransform") is { } tool) tool.SetSiblingIndex(1);
        // The surface must exist before WShowPainting runs, as the painter is pointed at it there.
        // It is cleared first so the cup shows no paint at the start.
        paintSurface = new Texture(PaintSurfaceSize, PaintSurfaceSize, "paint surface");
        ClearStartImage(paintSurface);
        OnCup(paintedTex, p => p.Texture = paintSurface);
        // Sequences started by a string are looked up by method name, so renaming WShowPainting
        // means changing the string here and in ButtonShowPopUpFingerPaintingClicked.
        StartSequence("WShowPainting");
    }

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        // Presses stay blocked until the scene has been revealed and one more second has passed,
        // so no button answers during the opening.
        BlockClicks.Instance?.SetBlockAll(true);
        stickers = GetComponent<Stickers>();
        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(1f);
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
        BlockClicks.Instance?.SetBlockAll(false);
        Tutorial.Instance?.ShowTutorial(0);
        // The back key is given the home button's handler by its name, so the string must match
        // the method.
        EscapeButtonManager.AddEscapeButonFunction("ButtonHomeClicked", "");
    }

    /// <summary>
    /// Started in Awake and at each opening of the painting pop-up. The first complete run sets the
    /// painter up; a later one only waits twice, about 0.2 s, and then decides whether the brush
    /// may draw.
    /// </summary>
    IEnumerator WShowPainting()
    {
        yield return Wait.Seconds(SetUpStep);
        var painter = paintEngine;
        if (painter is null)
        {
            Log.Warning("CupDecorationScene: no painting component is set; finger painting stays off");
            yield break;
        }
        if (bPaintingInitialised)
        {
            yield return Wait.Seconds(SetUpStep);
        }
        else
        {
            painter.SceneObject.SetActive(true);
            painter.SetDrawingSurface(paintSurface);
            yield return Wait.Seconds(SetUpStep);

            painter.UndoEnabled = false;
            painter.MultiTouchEnabled = false;
            painter.Initialise();
            // The surface is handed over again after Initialise, so the painter ends its set-up on
            // this scene's texture.
            painter.SetDrawingSurface(paintSurface);
            // The set-up brush is additive and uses the first ink; a brush chosen later by a
            // colour button is not additive.
            SetInkBrush(additive: true, PaintingColor(0));
            MoveColorHighlightTo(0);
            yield return Wait.Seconds(SetUpStep);

            painter.UseLockArea = false;
            painter.AdditiveColors = false;
            painter.MaskTexture = maskTexture;
            painter.SetDrawingMask(maskTexture);
            painter.MaskTextureMode();
            bPaintingInitialised = true;
            painter.CreateAreaLockMask(PaintSurfaceSize / 2, PaintSurfaceSize / 2);
            yield return Wait.Seconds(SetUpStep);
        }
        // A pop-up closed before the brush came (the back key at once) leaves it off.
        if (bFirstInitPainting) painter.DrawingEnabled = PaintingPopUpIsOpen;
        else bFirstInitPainting = true;
    }

    void SetInkBrush(bool additive, Color color) =>
        paintEngine?.SetBitmapBrush(inkBrush, BrushMode.Default, additive, canDrawOnBlack: false, color, usesLockMasks: true, useBrushAlpha: true);

    Color PaintingColor(int index)
    {
        // The unsigned cast folds both range checks into one: -1 becomes 4294967295, which is
        // never below the count. A bad index gives the first ink, or white when the list is empty.
        if ((uint)index < (uint)paintingColors.Count) return paintingColors[index];
        Log.Warning($"CupDecorationScene: there is no ink colour number {index} (the scene has {paintingColors.Count}); the ink stays as it is");
        return paintingColors.Count > 0 ? paintingColors[0] : Color.White;
    }

    void MoveColorHighlightTo(int index)
    {
        if (ColorButtonBG is null || PopUpFingerPainting is null) return;
        // Inks count from 0 but buttons from 1, so ink 0 looks for ButtonColor1. The invariant
        // culture keeps the digits the same in every locale.
        var button = PopUpFingerPainting.FindChild(ColorButtonPath + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))?.Transform;
        if (button is null)
        {
            Log.Warning($"CupDecorationScene: no colour button {ColorButtonPath}{index + 1} below {PopUpFingerPainting.Name}");
            return;
        }
        ColorButtonBG.Position = button.Position;
    }

    /// <summary>Every pixel of the texture becomes transparent white.</summary>
    public void ClearStartImage(Texture texOriginal)
    {
        texOriginal.FillRect(texOriginal.Bounds, new Color(1, 1, 1, 0));
        texOriginal.Apply();
    }

    /// <summary>Clears the painting: the painting component's buffer to (1, 1, 1, 0) for as many pixels as the texture has.</summary>
    public void ClearImage(Texture? texOriginal)
    {
        var painter = paintEngine;
        if (painter is null || painter.Pixels.Length == 0 || texOriginal is null) return;
        var pixels = painter.Pixels;
        // The smaller of the two sizes keeps the loop inside the buffer, which holds four bytes a
        // pixel. A 512 by 512 texture asks for 262144 pixels, or 1048576 bytes.
        var count = Math.Min(texOriginal.Width * texOriginal.Height, pixels.Length / 4);
        for (var i = 0; i < count; i++)
        {
            var o = i * 4;
            pixels[o] = 1;
            pixels[o + 1] = 1;
            pixels[o + 2] = 1;
            pixels[o + 3] = 0;
        }
        // The loop changed only the buffer; the flag and the call after it carry the new pixels to
        // the painter's texture.
        painter.TextureNeedsUpdate = true;
        painter.UpdateTexture();
    }

    /// <summary>
    /// True when there is no painter or its pixel buffer has no length. A blank picture with a
    /// buffer does not count as empty.
    /// </summary>
    bool PaintingIsEmpty => paintEngine is null || paintEngine.Pixels.Length == 0;

    bool PaintingPopUpIsOpen => PopUpFingerPainting?.GetComponent<Menu>() is { IsOpen: true };

    void KeepPaintingBeforeOpening()
    {
        if (PaintingIsEmpty) return;
        var pixels = paintEngine!.Pixels;
        // The array is made anew only when the buffer's size has changed; otherwise the last copy
        // is overwritten.
        if (_paintingBeforeOpening.Length != pixels.Length) _paintingBeforeOpening = new byte[pixels.Length];
        pixels.CopyTo(_paintingBeforeOpening, 0);
    }

    void GiveBackPaintingBeforeOpening()
    {
        // Callers check PaintingIsEmpty first, so the painter is not null here. If the saved copy
        // has another length, as when nothing was saved yet, the painting is left as it is.
        var painter = paintEngine!;
        if (_paintingBeforeOpening.Length != painter.Pixels.Length) return;
        _paintingBeforeOpening.CopyTo(painter.Pixels, 0);
        painter.TextureNeedsUpdate = true;
        painter.UpdateTexture();
    }

    static void Click() => SoundManager.Instance?.Play_ButtonClick();

    void Show(SceneObject? popUp)
    {
        if (popUp is null || menuManager is null) return;
        menuManager.ShowPopUpMenu(popUp);
    }

    void Close(SceneObject? popUp)
    {
        if (popUp is null || menuManager is null) return;
        menuManager.ClosePopUpMenu(popUp);
    }

    // ---- pattern

    public void ButtonShowPopUpPatternClicked()
    {
        Tutorial.Instance?.StopTutorial();
        Show(PopUpPatterns);
        Click();
    }

    public void ButtonClosePopUpPatternClicked()
    {
        Close(PopUpPatterns);
        Click();
    }

    public void ButtonSelectPatternClicked(int patern)
    {
        // A negative number turns into a huge unsigned one and is refused here too. The pop-up
        // still closes with a click, so the press gets an answer.
        if ((uint)patern >= (uint)PatternSprites.Count)
        {
            Log.Warning($"CupDecorationScene: there is no pattern number {patern} (the scene has {PatternSprites.Count}); the cup stays as it is");
            Close(PopUpPatterns);
            Click();
            return;
        }
        var sprite = PatternSprites[patern];
        OnCup(CupPattern, layer => ShowPattern(layer, sprite));
        Close(PopUpPatterns);
        Click();
        Cheer(PatternSound);
        if (CupHolder is not null) StartSequence(Wobble(CupHolder));
    }

    static void ShowPattern(Image layer, Sprite sprite)
    {
        // Full alpha is set each time because the replay button hides the pattern by setting its
        // alpha to 0.
        layer.Color = new Color(1, 1, 1, 1);
        layer.Sprite = sprite;
    }

    // ---- stickers

    public void ButtonShowPopUpStickerClicked()
    {
        Tutorial.Instance?.StopTutorial();
        Show(PopUpStickers);
        Click();
    }

    public void ButtonClosePopUpStickerClicked()
    {
        Close(PopUpStickers);
        Click();
    }

    public void ButtonSelectStickerClicked(int stickerInd)
    {
        Close(PopUpStickers);
        var tool = stickers?.decorationTransform;
        // The selection before the call is remembered so that a new sticker can be told from the
        // old one. If CreateSticker leaves the selection unchanged, there is no cheer and no
        // pop-in.
        var before = tool?.ActiveDecoration;
        stickers?.CreateSticker(stickerInd);
        Click();
        if (tool?.ActiveDecoration is { } placed && placed != before)
        {
            Cheer(StickerSound);
            StartSequence(PopIn(placed.Transform));
        }
    }

    // ---- finger painting

    public void ButtonShowPopUpFingerPaintingClicked()
    {
        Tutorial.Instance?.StopTutorial();
        // A painting accepted before stays: this opening paints over it.
        KeepPaintingBeforeOpening();
        // The pixels are saved before the pop-up opens and before the brush is switched on, so the
        // copy holds none of this opening's strokes.
        Show(PopUpFingerPainting);
        StartSequence("WShowPainting");
        Click();
    }

    public void ButtonChangeColorClicked(int colorInd)
    {
        Click();
        // An unknown number leaves both brush and highlight alone, unlike PaintingColor, which
        // falls back to the first ink.
        if ((uint)colorInd >= (uint)paintingColors.Count)
        {
            Log.Warning($"CupDecorationScene: a colour button asks for ink colour number {colorInd}, but the scene has {paintingColors.Count}; the ink stays as it is");
            return;
        }
        SetInkBrush(additive: false, paintingColors[colorInd]);
        MoveColorHighlightTo(colorInd);
        PopColorHighlight();
    }

    /// <summary>How long the highlight takes to pop up behind a newly chosen ink.</summary>
    public const float HighlightPopSeconds = 0.3f;

    // The ring springs up from small behind the new ink, so the child sees the choice land.
    void PopColorHighlight()
    {
        if (ColorButtonBG is null) return;
        // Two scale animations on one ring would pull against each other, so the old one stops
        // before the scale is set back to 0.6.
        StopSequence(_highlightPop);
        ColorButtonBG.LocalScale = new Vector3(0.6f, 0.6f, 1);
        _highlightPop = StartSequence(Tween.ScaleTo(ColorButtonBG, Vector3.One, HighlightPopSeconds, Ease.OutBack, unscaled: true));
    }

    public void ButtonAcceptFingerPaintingClicked()
    {
        // Accepting does not touch the saved copy; the next opening replaces it with the pixels
        // accepted now.
        _paintingAccepted = true;
        ShowMask(1);
        if (paintEngine is not null) paintEngine.DrawingEnabled = false;
        ShowPaintingTexture();
        Close(PopUpFingerPainting);
        Click();
    }

    /// <summary>The close button, and the back key: this opening's strokes go, a painting accepted before stays.</summary>
    public void ButtonClosePopUpFingerPaintingClicked()
    {
        if (paintEngine is not null) paintEngine.DrawingEnabled = false;
        Close(PopUpFingerPainting);
        Click();
        // The mask returns to what the last accepted state calls for, even when there is no pixel
        // buffer to restore.
        ShowMask(_paintingAccepted ? 1 : 0);
        if (PaintingIsEmpty) return;
        GiveBackPaintingBeforeOpening();
        ShowPaintingTexture();
    }

    void ShowPaintingTexture()
    {
        if (paintEngine is null) return;
        // The painter's texture is read once, so the visible cup and its copy are given the same
        // one.
        var texture = paintEngine.Texture;
        OnCup(paintedTex, p => p.Texture = texture);
    }

    void ShowMask(int entry)
    {
        // Only the upper end is checked; callers pass 0 or 1. With a single sprite in the list,
        // entry 1 logs a warning and both masks keep their picture.
        if (entry >= CupMaskSprites.Count)
        {
            Log.Warning($"CupDecorationScene: no cup mask picture number {entry} (the scene has {CupMaskSprites.Count})");
            return;
        }
        var sprite = CupMaskSprites[entry];
        OnCup(CupMask, m => m.Sprite = sprite);
        OnCup(CupMask2, m => m.Sprite = sprite);
    }

    // A change of the visible cup, made in its capture copy too.
    void OnCup<T>(T? layer, Action<T> change) where T : Component
    {
        // With a capture copy, the change is left to it, even for a null layer. Without one, only
        // the visible layer is changed, and a missing layer is skipped.
        if (cupCopy is not null) cupCopy.Change(layer, change);
        else if (layer is not null) change(layer);
    }

    // ---- replay and next

    public void ButtonReplayClicked()
    {
        ShowMask(0);
        // The sprite stays on the layer at alpha 0; choosing a pattern makes the layer visible
        // again.
        OnCup(CupPattern, p => p.Color = new Color(1, 1, 1, 0));
        if (PaintingIsEmpty) return;
        // The surface only supplies the pixel count here; the bytes cleared are the painter's own.
        ClearImage(paintSurface);
        _paintingAccepted = false;
        ShowPaintingTexture();
        stickers?.DeleteAllStickers();
        Click();
        AdsManager.AskForInterstitial();
    }

    public void ButtonNextClicked()
    {
        Click();
        BlockClicks.Instance?.SetBlockAll(true);
        // With this off, the tool's Update ignores presses, so no sticker can be selected and the
        // frame cannot be called back once the child is done.
        if (SceneObject.Find("Canvas/DecorationTransform")?.GetComponent<DecorationTransform>() is { } tool) tool.bMoveDecoratins = false;
        if (CaptureImage.Instance is { } capture) capture.ScreenshotCup();
        else Log.Warning("CupDecorationScene: no capture component in the scene; the cup goes on without its picture");
        StartSequence("LoadNextScene");
        AdsManager.AskForInterstitial();
    }

    IEnumerator LoadNextScene()
    {
        // The pause comes between the capture and the cover; clicks are already blocked, so Next
        // cannot be pressed twice meanwhile.
        yield return Wait.Seconds(1f);
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.SelectFlavor);
    }

    // ---- going home

    // The home button answers while the child paints: the painting waits behind the question, and the
    // finger that answers it paints nothing.
    public void ButtonHomeClicked()
    {
        if (paintEngine is not null) paintEngine.DrawingEnabled = false;
        HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);
    }

    /// <summary>
    /// The advert request is handed over as a callback, so HomeConfirmation decides when it runs.
    /// </summary>
    public void ButtonHomeYesClicked() => HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);

    public void ButtonHomeNoClicked()
    {
        HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
        // The brush returns only if set-up is finished and the painting pop-up is still open;
        // after a "no" given elsewhere on the screen it stays off.
        if (paintEngine is not null && bPaintingInitialised && PaintingPopUpIsOpen) paintEngine.DrawingEnabled = true;
    }

    // ---- feedback

    void Cheer(AudioSource? sound)
    {
        var manager = SoundManager.Instance;
        // The sound needs both a manager and a source, but the sparkles appear without either.
        if (manager is not null && sound is not null) manager.StopAndPlay_Sound(sound);
        psDecorate?.Emit(24);
    }

    static IEnumerator PopIn(Transform sticker)
    {
        // The sticker starts at 0.3 of its size and grows to scale 1. Its chosen size lives in
        // SizeDelta, which this leaves alone.
        sticker.LocalScale = new Vector3(0.3f, 0.3f, 1);
        yield return Tween.ScaleTo(sticker, Vector3.One, 0.35f, Ease.OutBack);
    }

    static IEnumerator Wobble(Transform cup)
    {
        // A quick squash, 6% wider and 5% lower, then a longer elastic return. It ends at scale 1,
        // so the cup keeps no distortion.
        yield return Tween.ScaleTo(cup, new Vector3(1.06f, 0.95f, 1), 0.1f, Ease.Out);
        yield return Tween.ScaleTo(cup, Vector3.One, 0.4f, Ease.OutElastic);
    }
}
