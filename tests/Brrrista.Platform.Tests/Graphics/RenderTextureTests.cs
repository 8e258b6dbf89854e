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
    readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    // A camera off to the side drawing its own layer into a render texture.
    Camera CaptureCamera(RenderTexture target, bool onRequest)
    {
        var o = new SceneObject("Capture Camera", _ui.Engine);
        o.Transform.LocalPosition = new Vector3(100, 0, 0);
        var cam = o.AddComponent<Camera>();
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
        _ui.Engine.Renderer = log;

        _ui.Host.Frame();

        Assert.Equal([target, null], log.Targets);
        var shown = log.Quads.Where(q => q.Texture.RenderTarget == target).ToList();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, q => Assert.Equal(new RectInt(0, 0, 64, 32), q.Source));
        Assert.Equal(0, log.ReadBacks);
        Assert.Same(target.Texture, target.Texture);
        Assert.Equal((64, 32, "live view"), (target.Texture.Width, target.Texture.Height, target.Texture.Name));
    }

    [Fact]
    public void The_picture_of_a_render_texture_has_no_pixels_to_read_or_paint()
    {
        var picture = new RenderTexture(8, 8, "capture").Texture;
        var raw = _ui.Add<RawImage>("View", null, Vector2.Zero, new Vector2(8, 8));
        raw.Texture = picture;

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
        Assert.Equal([null, null, null], log.Targets);

        Assert.True(cam.Render());
        Assert.Equal(target, log.Targets[^1]);
    }

    [Fact]
    public void The_pool_hands_back_a_returned_target_and_frees_the_ones_left_idle()
    {
        var pool = _ui.Engine.GetModule<RenderTexturePool>()!;
        var first = pool.Rent(320, 200, "capture");
        var gpu = new GpuProbe();
        first.GpuHandle = gpu;
        pool.Return(first);
        pool.Return(first);

        var again = pool.Rent(320, 200);
        var other = pool.Rent(320, 200);
        var smaller = pool.Rent(100, 100);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.NotSame(first, smaller);
        Assert.Equal(0, pool.FreeCount);

        pool.Return(again);
        _ui.Host.Frames(RenderTexturePool.IdleFramesBeforeRelease - 1);
        Assert.False(gpu.Disposed);
        _ui.Host.Frames(1);
        Assert.True(gpu.Disposed);
        Assert.Null(first.GpuHandle);
        Assert.Equal(0, pool.FreeCount);
    }

    sealed class GpuProbe : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }
}
