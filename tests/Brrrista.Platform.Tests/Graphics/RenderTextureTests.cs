/*
 * Follows render textures from being drawn by a camera, through being shown or read, to being
 * pooled and freed. CaptureCamera adds to the stage a second camera and a canvas on layer 9, which
 * draw into a given target. Some tests put a DrawLog in place of the engine's renderer just before
 * running frames, to see the order of targets and the quads; the capture test keeps the host's
 * renderer and reads real pixels back. The pool test counts frames with a GpuProbe attached to a
 * target.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Tests.Ui;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Graphics;

/// Render textures shown like any texture, cameras that draw only when asked, and a pool of capture
/// targets that does not grow.
public sealed class RenderTextureTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so cameras and canvases added by one test do not draw in
    /// another.
    /// </summary>
    readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    // A camera off to the side drawing its own layer into a render texture.
    Camera CaptureCamera(RenderTexture target, bool onRequest)
    {
        var o = new SceneObject("Capture Camera", _ui.Engine);
        o.Transform.LocalPosition = new Vector3(100, 0, 0);
        var cam = o.AddComponent<Camera>();
        // Bit 9 matches the Layer = 9 set on the canvas and on its child below. Objects added to
        // this canvas later need the same layer set on them, or this camera leaves them out.
        cam.CullingMask = 1 << 9;
        cam.TargetTexture = target;
        cam.RenderOnRequest = onRequest;
        cam.Depth = 5; // above the main camera: target cameras still draw first
        var copy = _ui.Rect("Copy", new SceneObject("CopyCanvas", _ui.Engine) { Layer = 9 }, Vector2.Zero, new Vector2(100, 100));
        copy.Parent!.AddComponent<Canvas>().Camera = cam;
        copy.Layer = 9;
        copy.AddComponent<Image>();
        return cam;
    }

    [Fact]
    public void A_raw_image_and_a_sprite_show_a_render_texture_straight_from_its_target()
    {
        var target = new RenderTexture(64, 32, "live view");
        CaptureCamera(target, onRequest: false);
        var raw = _ui.Add<RawImage>("View", null, Vector2.Zero, new Vector2(200, 100));
        raw.Texture = target.Texture;
        var world = new SceneObject("Sticker", _ui.Engine).AddComponent<SpriteRenderer>();
        world.Sprite = Sprite.Create(target.Texture, 1f);
        var log = new DrawLog();
        // Put in after the scene is built, so the log starts with the frame under test.
        _ui.Engine.Renderer = log;

        _ui.Host.Frame();

        // One entry for each camera pass, null being the screen. The target comes first in spite
        // of the camera's higher Depth, so the picture is ready when the main camera shows it.
        Assert.Equal([target, null], log.Targets);
        var shown = log.Quads.Where(q => q.Texture.RenderTarget == target).ToList();
        // Two quads are expected: one from the raw image and one from the sprite in the world.
        Assert.Equal(2, shown.Count);
        Assert.All(shown, q => Assert.Equal(new RectInt(0, 0, 64, 32), q.Source));
        // No read-back means that the picture was not fetched into memory to be shown.
        Assert.Equal(0, log.ReadBacks);
        // Repeated reads give one object, so components that compare textures see the same
        // picture.
        Assert.Same(target.Texture, target.Texture);
        Assert.Equal((64, 32, "live view"), (target.Texture.Width, target.Texture.Height, target.Texture.Name));
    }

    [Fact]
    public void The_picture_of_a_render_texture_has_no_pixels_to_read_or_paint()
    {
        var picture = new RenderTexture(8, 8, "capture").Texture;
        var raw = _ui.Add<RawImage>("View", null, Vector2.Zero, new Vector2(8, 8));
        raw.Texture = picture;

        // The pixels exist only in the render target, so reading, writing and copying are refused,
        // and with them WritableTexture, which would need a copy.
        Assert.Throws<InvalidOperationException>(() => picture.GetPixel(0, 0));
        Assert.Throws<InvalidOperationException>(() => picture.ReadRow(0).Length);
        Assert.Throws<InvalidOperationException>(() => picture.WriteRow(0).Length);
        Assert.Throws<InvalidOperationException>(() => picture.Clone());
        Assert.Throws<InvalidOperationException>(() => raw.WritableTexture());
        Assert.Equal(255, picture.AlphaAt(3, 3)); // as a mask it covers its whole quad
    }

    [Fact]
    public void A_camera_that_draws_on_request_draws_nothing_in_ordinary_frames()
    {
        var target = new RenderTexture(64, 64, "capture");
        var cam = CaptureCamera(target, onRequest: true);
        var log = new DrawLog();
        _ui.Engine.Renderer = log;

        _ui.Host.Frames(3);
        // Only the main camera's pass to the screen appears in each of the three frames.
        Assert.Equal([null, null, null], log.Targets);

        // An explicit call draws at once, without a frame, and adds the target as the last entry.
        Assert.True(cam.Render());
        Assert.Equal(target, log.Targets[^1]);
    }

    [Fact]
    public void The_pool_hands_back_a_returned_target_and_frees_the_ones_left_idle()
    {
        var pool = _ui.Engine.GetModule<RenderTexturePool>()!;
        var first = pool.Rent(320, 200, "capture");
        var gpu = new GpuProbe();
        first.GpuCopy = gpu;
        pool.Return(first);
        // The second return must change nothing. If the target went into the free list twice, the
        // next two rents would both get it and two captures would draw over each other.
        pool.Return(first);

        // Rented without a name and still given the first target: the size decides what can be
        // reused.
        var again = pool.Rent(320, 200);
        var other = pool.Rent(320, 200);
        var smaller = pool.Rent(100, 100);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.NotSame(first, smaller);
        // The only idle target was handed out again, so the free list is empty.
        Assert.Equal(0, pool.FreeCount);

        pool.Return(again);
        // Stops one frame short of the limit, so the next frame is the exact one that must release
        // the target.
        _ui.Host.Frames(RenderTexturePool.IdleFramesBeforeRelease - 1);
        Assert.False(gpu.Disposed);
        _ui.Host.Frames(1);
        Assert.True(gpu.Disposed);
        Assert.Null(first.GpuCopy);
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void A_headless_capture_holds_the_picture_with_turned_masks_blend_modes_and_raw_images_of_other_targets()
    {
        // 280 × 280 pixels for 1400 canvas units: 0.2 pixels a unit.
        var target = new RenderTexture(280, 280, "capture");
        var cam = CaptureCamera(target, onRequest: true);
        // A clear background leaves alpha at zero wherever nothing is drawn, which the samples
        // outside the cup rely on.
        cam.BackgroundColor = Color.Clear;
        // CaptureCamera returns only the camera, so its canvas is found by name.
        var canvas = _ui.Engine.GetModule<SceneRenderer>()!.OrderedRoots().First(r => r.Name == "CopyCanvas");
        var lowerHalf = new Texture(16, 16, "lower-half");
        lowerHalf.FillRect(new RectInt(0, 0, 16, 8), Color.White);
        // 1000 units are 200 pixels, so centred at 140 the cup covers pixels 40 to 240 both ways.
        // After the quarter turn its opaque half is 140 to 240 across.
        var cup = _ui.Rect("Cup", canvas, Vector2.Zero, new Vector2(1000, 1000));
        cup.Layer = 9;
        cup.AddComponent<Image>().Sprite = Sprite.Create(lowerHalf);
        cup.AddComponent<Mask>().ShowMaskGraphic = false;
        cup.Transform.LocalRotation = 90f; // the picture's opaque lower half now on the right
        // Larger than the cup, so the mask alone gives the grey its shape.
        var paint = _ui.Add<Image>("Paint", cup, Vector2.Zero, new Vector2(1400, 1400));
        paint.SceneObject.Layer = 9;
        paint.Color = new Color(0.5f, 0.5f, 0.5f);
        // The turn takes the offset (0, -250) to (250, 0), which is pixel 140 + 50 = 190. At 40
        // pixels wide it covers 170 to 210 and stays clear of the plain grey sample at 220.
        var glint = _ui.Add<Image>("Glint", cup, new Vector2(0, -250), new Vector2(200, 200)); // turned with the cup: right of centre
        glint.SceneObject.Layer = 9;
        glint.Color = new Color(0.25f, 0f, 0f);
        glint.BlendMode = BlendMode.Additive;
        var other = new RenderTexture(10, 10, "other");
        var otherCamera = new SceneObject("Other Camera", _ui.Engine).AddComponent<Camera>();
        otherCamera.TargetTexture = other;
        // The centre (-600, 600) is pixel (20, 260) and the size 20 pixels, so the sample at (22,
        // 258) lies inside it and outside the cup.
        var inset = _ui.Add<RawImage>("Inset", canvas, new Vector2(-600, 600), new Vector2(100, 100));
        inset.SceneObject.Layer = 9;
        inset.Texture = other.Texture;
        _ui.Host.Frame(); // lays the canvases out; the other camera draws its background into its target

        Assert.True(cam.Render());
        var picture = new Texture(280, 280, "picture");
        _ui.Host.Renderer.ReadPixels(target, picture.Bounds, picture, 0, 0);

        var grey = new Color(0.5f, 0.5f, 0.5f);
        AssertNear(grey, picture.GetPixel(220, 140), "inside the turned picture's opaque half");
        AssertNear(Color.Clear, picture.GetPixel(100, 140), "over its clear half");
        AssertNear(Color.Clear, picture.GetPixel(260, 140), "outside the picture");
        // Additive blending gives 0.5 + 0.25 = 0.75 in red and leaves green and blue at 0.5.
        AssertNear(new Color(0.75f, 0.5f, 0.5f), picture.GetPixel(190, 140), "light added over the paint");
        AssertNear(otherCamera.BackgroundColor, picture.GetPixel(22, 258), "a raw image showing another camera's target");
    }

    static void AssertNear(Color expected, Color actual, string what)
    {
        // Colours are compared after multiplying by alpha, so the hidden colour of a transparent
        // pixel does not matter. The tolerance of 0.01 is about two and a half steps of 255 and
        // absorbs rounding to bytes.
        var ok = MathF.Abs(expected.R * expected.A - actual.R * actual.A) < 0.01f && MathF.Abs(expected.G * expected.A - actual.G * actual.A) < 0.01f
                 && MathF.Abs(expected.B * expected.A - actual.B * actual.A) < 0.01f && MathF.Abs(expected.A - actual.A) < 0.01f;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Records the release in a flag, so the test can tell the frame in which the pool lets the
    /// target go.
    /// </summary>
    sealed class GpuProbe : IGpuCopy
    {
        public bool Disposed { get; private set; }
        public void Release() => Disposed = true;
    }
}
