using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// Turns the capture copy of the cup into a picture for the later scenes. The capture camera draws only
/// the copy; the picture is the cup's rectangle cut out of what it drew. The copy holds the ink and
/// none of the cup's plastic, so the picture's alpha alone says where the cup is clear. The stickers,
/// which the finger moves about, are copied into it as they are at the moment of the capture.
/// </summary>
public sealed class CaptureImage : Component
{
    /// <summary>The component of the current scene.</summary>
    public static CaptureImage? Instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<CaptureImage?> _instance = new();

    /// <summary>The capture camera; it draws the capture copy of the cup.</summary>
    public Camera? camera2;

    /// <summary>The canvas of the capture copy.</summary>
    public Canvas? canvas2;

    /// <summary>The cup's capture copy.</summary>
    public CaptureCopy? cupCopy;

    /// <summary>The cup's rectangle in the capture copy: the part of the view that is cut out; the copy's root when not set.</summary>
    public Transform? SC_CupImageRect;

    /// <summary>The parent of the stickers, in the visible cup.</summary>
    public Transform? StickersHolder;

    /// <summary>The last whole-view capture.</summary>
    public Texture? _Texture;

    public string _DirectoryName = "Quellino";

    public string _PictureName = "Slush";

    protected override void Awake() => Instance = this;

    // The capture camera draws only for a capture, never in ordinary frames.
    protected override void Start()
    {
        if (camera2 is not null) camera2.RenderOnRequest = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The decorated cup, stickers included, becomes <see cref="GameData.FinishedCupSprite"/>.</summary>
    public void ScreenshotCup()
    {
        if (!CanCapture(nameof(ScreenshotCup), needsCupRect: true)) return;
        if (StickersHolder is not null) cupCopy?.Refresh(StickersHolder.SceneObject);
        var k = camera2!.PixelSize.Y / Canvas.ReferenceHeight;
        var picture = CaptureCupRect(k, "FinishedCup");
        if (picture is null) return;
        GameData.FinishedCupSprite = Sprite.Create(picture, new RectInt(0, 0, picture.Width, picture.Height), Vector2.Zero, k, "FinishedCup");
    }

    /// <summary>The decorated slush becomes <see cref="GameData.FinishedSlushSprite"/>.</summary>
    public void ScreenshotSlush()
    {
        if (!CanCapture(nameof(ScreenshotSlush), needsCupRect: true)) return;
        var picture = CaptureCupRect(CanvasScale(), "FinishedSlush");
        if (picture is not null) GameData.FinishedSlushSprite = picture;
    }

    /// <summary>
    /// All that the capture camera sees becomes <see cref="_Texture"/>: read into the same picture each time
    /// while the view keeps its size, so a save allocates no window's worth of pixels. Its holder lets
    /// whatever still reads the last one (a picture being written) finish before it captures again.
    /// </summary>
    public void CaptureScreenForGallery()
    {
        if (!CanCapture(nameof(CaptureScreenForGallery), needsCupRect: false)) return;
        var (width, height) = ViewSize();
        if (width <= 0 || height <= 0)
        {
            // A minimised window has no pixels to read.
            Log.Warning($"CaptureImage: the view is {width}×{height} pixels; nothing to capture for the gallery.");
            return;
        }
        _Texture = Capture(new RectInt(0, 0, width, height), "Gallery", _Texture);
    }

    // The cup's rectangle sits centred across the view, raised by its anchored y; its x scale sizes both sides.
    Texture? CaptureCupRect(float k, string name)
    {
        var cup = CupRect!;
        var (width, height) = ViewSize();
        var rect = cup.Rect;
        var scale = cup.LocalScale.X;
        var w = PixelCount(k * rect.Width * scale);
        var h = PixelCount(k * rect.Height * scale);
        if (w <= 0 || h <= 0)
        {
            Log.Warning($"CaptureImage: the cup's rectangle {cup.SceneObject.Path} has no size to capture.");
            return null;
        }
        var x = (int)MathF.Floor((width - w) * 0.5f);
        var y = (int)MathF.Floor((height - h) * 0.5f + k * cup.AnchoredPosition.Y);
        return Capture(new RectInt(x, y, w, h), name);
    }

    // Float noise (500 × 0.8 a hair above 400) must not add a pixel.
    static int PixelCount(float pixels) => (int)MathF.Ceiling(pixels - 0.001f);

    (int width, int height) ViewSize()
    {
        var size = camera2!.PixelSize;
        return ((int)size.X, (int)size.Y);
    }

    // Pixels per canvas unit of the capture copy as its camera draws it.
    float CanvasScale()
    {
        var cam = camera2!;
        var canvas = canvas2 is { IsDestroyed: false } c ? c : null;
        var units = canvas?.Transform.LossyScale.Y ?? 2 * cam.OrthographicSize / Canvas.ReferenceHeight;
        return units * cam.PixelSize.Y / (2 * cam.OrthographicSize);
    }

    /// <summary>
    /// Draws the capture camera once into a target of the view's size and reads a rectangle of it (rows
    /// from the bottom), into <paramref name="into"/> when it has the rectangle's size.
    /// </summary>
    Texture Capture(RectInt from, string name, Texture? into = null)
    {
        var cam = camera2!;
        var (width, height) = ViewSize();
        var pool = Engine.GetModule<RenderTexturePool>()!;
        var target = pool.Rent(width, height, "capture");
        var picture = into is { } kept && kept.Width == from.Width && kept.Height == from.Height ? kept : new Texture(from.Width, from.Height, name);
        cam.TargetTexture = target;
        try
        {
            if (cam.Render()) Engine.Renderer!.ReadPixels(target, from, picture, 0, 0);
            else
            {
                Log.Warning($"CaptureImage: nothing draws in this host, so the picture {name} stays empty.");
                if (ReferenceEquals(picture, into)) Array.Clear(picture.Pixels); // not the last capture again
            }
            picture.Apply();
        }
        finally
        {
            cam.TargetTexture = null;
            pool.Return(target);
        }
        return picture;
    }

    Transform? CupRect => SC_CupImageRect ?? cupCopy?.Copy?.Transform;

    bool CanCapture(string what, bool needsCupRect)
    {
        if (camera2 is { IsDestroyed: false } && (!needsCupRect || CupRect is not null)) return true;
        Log.Warning($"CaptureImage.{what}: the capture copy is not set up (capture camera{(needsCupRect ? " and cup rectangle" : "")}).");
        return false;
    }
}
