/*
 * Checks the pictures CaptureImage takes: the cup with its stickers, the slush without them, and
 * the whole view for the gallery. Each test builds its own CaptureFixture, calls a capture method
 * and reads the result from the static GameData or from the component's fields. Where the drawing
 * itself matters, a CaptureSpyRenderer is installed after the build, so the set-up frame is not in
 * its lists. The last two tests take away something a capture needs and expect a log line and the
 * earlier picture untouched.
 */
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;

namespace Brrrista.Game.Tests.Finish;

public class CaptureImageTests
{
    /// <summary>
    /// Expected pixels are size × scale × screen height / 1400, rounded up. Row three: 500 × 0.8 ×
    /// 700/1400 = 200. Row four: 333 × 720/1400 = 171.3, which becomes 172 and so pins the
    /// rounding.
    /// </summary>
    [Theory]
    // screen height, cup size in canvas units, x scale, expected picture size in pixels
    [InlineData(1400, 500f, 700f, 0.8f, 400, 560)]
    [InlineData(1400, 300f, 200f, 1.25f, 375, 250)]
    [InlineData(700, 500f, 700f, 0.8f, 200, 280)]
    [InlineData(720, 333f, 333f, 1f, 172, 172)]
    public void Cup_picture_is_the_cup_rect_times_its_x_scale_at_the_screen_scale(int height, float w, float h, float scale, int expectedW, int expectedH)
    {
        // Multiplies before dividing to keep whole pixels: 1400 gives a width of 2488. The
        // expected sizes depend on the height alone.
        using var f = CaptureFixture.Build(height * 16 / 9, height, new Vector2(w, h), scale);
        f.Capture.ScreenshotCup();

        var sprite = GameData.FinishedCupSprite!;
        Assert.Equal((expectedW, expectedH), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new RectInt(0, 0, expectedW, expectedH), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        // The copy's pictures are clear, so the middle of the picture shows the capture camera's background: it came from its target.
        Assert.Equal(CaptureFixture.CaptureBackground.ToColor32(), sprite.Texture.GetPixel32(expectedW / 2, expectedH / 2));
    }

    [Fact]
    public void Cup_capture_draws_the_ink_and_the_stickers_without_the_plastic_and_leaves_the_stickers_where_they_were()
    {
        using var f = CaptureFixture.Build(1280, 720, new Vector2(500, 700), 0.9f, cupY: 40);
        // The spy wraps the host's own renderer and passes each call on, so Host.Renderer still
        // holds the real last frame, which is read at the end of this test.
        var spy = new CaptureSpyRenderer(f.Host.Renderer);
        f.Host.Engine.Renderer = spy;
        // An off-centre position, so that a holder put back at zero after the capture would be
        // noticed.
        f.StickersHolder.LocalPosition = new Vector3(12, -7, 0);
        f.Stickers[1].Layer = 9; // a sticker on a layer of its own keeps it

        f.Capture.ScreenshotCup();

        // Compares the whole list, so a plastic quad, a second ink or a changed order would fail.
        Assert.Equal(["cup-ink", "sticker-star", "sticker-heart"], spy.DrawnIntoTargets);
        Assert.Same(f.StickersHolderMask, f.StickersHolder.Parent);
        Assert.Equal(new Vector3(12, -7, 0), f.StickersHolder.LocalPosition);
        Assert.Equal([5, 5, 9], new[] { f.StickersHolder.SceneObject.Layer, f.Stickers[0].Layer, f.Stickers[1].Layer });
        // A target left on the camera would send its later frames into the texture.
        Assert.Null(f.CaptureCamera.TargetTexture);

        // The cut at 720/1400 pixels per canvas unit: 231.4 × 324 pixels rounded up, centred across,
        // raised by the cup's anchored y (40 units = 20.6 pixels).
        var (source, from) = Assert.Single(spy.Reads);
        Assert.Equal((1280, 720), (source.Width, source.Height));
        // The cup's left edge is 640 − 115.7 = 524.3 and its lower edge 360 + 20.6 − 162 = 218.6;
        // both corners are cut down to whole pixels, giving 524 and 218.
        Assert.Equal(new RectInt(524, 218, 232, 324), from);

        // The next frames show the visible cup with its plastic and its stickers, and nothing of the copy.
        f.Host.Frames(1);
        // Were the copy visible, its ink would appear as a second "cup-ink" in this list.
        var shown = f.Host.Renderer.LastFrame.Select(d => d.What).ToArray();
        Assert.Equal(["cup-plastic", "cup-ink", "sticker-star", "sticker-heart"], shown);
    }

    [Fact]
    public void Each_cup_capture_takes_the_stickers_as_the_finger_left_them()
    {
        using var f = CaptureFixture.Build(1280, 720, new Vector2(500, 700));
        var spy = new CaptureSpyRenderer(f.Host.Renderer);
        f.Host.Engine.Renderer = spy;
        f.Capture.ScreenshotCup();

        var star = f.Stickers[0].Transform;
        // Changed after the first capture, when the copy already has its twins, so the second
        // capture must update them and not just reuse them.
        star.LocalPosition = new Vector3(50, 60, 0);
        star.LocalRotation = 30;
        SceneObject.Destroy(f.Stickers[1]);
        f.Host.Frames(1);
        // Drops the first capture's names, which would otherwise stand in front of the second's.
        spy.DrawnIntoTargets.Clear();
        f.Capture.ScreenshotCup();

        Assert.Equal(["cup-ink", "sticker-star"], spy.DrawnIntoTargets);
        var twin = f.Mirror.TwinOf(f.Stickers[0])!.Transform;
        Assert.Equal((star.LocalPosition, star.LocalRotation), (twin.LocalPosition, twin.LocalRotation));
    }

    [Fact]
    public void Slush_and_whole_view_captures_leave_the_stickers_alone()
    {
        using var f = CaptureFixture.Build(1280, 720, new Vector2(400, 600), 0.5f);
        var spy = new CaptureSpyRenderer(f.Host.Renderer);
        f.Host.Engine.Renderer = spy;

        // The cup is 400 × 600 at scale 0.5, so 200 × 300 canvas units, which at 720/1400 come to
        // 103 × 155 pixels after rounding up.
        f.Capture.ScreenshotSlush();
        var slush = GameData.FinishedSlushSprite!;
        // The copy's canvas is drawn at 720/1400 pixels per canvas unit, as the window's is.
        Assert.Equal(((int)MathF.Ceiling(720f / 1400 * 200), (int)MathF.Ceiling(720f / 1400 * 300)), (slush.Width, slush.Height));
        Assert.Null(GameData.FinishedCupSprite);

        f.Capture.CaptureScreenForGallery();
        Assert.Equal((1280, 720), (f.Capture._Texture!.Width, f.Capture._Texture.Height));
        Assert.Equal(new RectInt(0, 0, 1280, 720), spy.Reads[^1].from);

        // One ink for each of the two captures, and no sticker in either.
        Assert.Equal(["cup-ink", "cup-ink"], spy.DrawnIntoTargets);
        Assert.Same(f.StickersHolderMask, f.StickersHolder.Parent);
        Assert.Equal(("Quellino", "Slush"), (f.Capture._DirectoryName, f.Capture._PictureName));
    }

    [Fact]
    public void Capture_without_a_capture_camera_logs_and_keeps_the_last_picture()
    {
        using var f = CaptureFixture.Build(1280, 720, new Vector2(400, 600));
        var earlier = Sprite.Create(new Texture(4, 4));
        GameData.FinishedCupSprite = earlier;
        // Without its camera the capture has to give up before it replaces the stored sprite or
        // moves the stickers.
        f.Capture.camera2 = null;

        f.Capture.ScreenshotCup();

        Assert.Same(earlier, GameData.FinishedCupSprite);
        Assert.Same(f.StickersHolderMask, f.StickersHolder.Parent);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("CaptureImage.ScreenshotCup: the capture copy is not set up", StringComparison.Ordinal));
    }

    [Fact]
    public void Whole_view_capture_of_a_minimised_window_logs_and_keeps_the_last_picture()
    {
        using var f = CaptureFixture.Build(1280, 720, new Vector2(400, 600));
        // A good capture first, so there is a picture to keep when the next one fails.
        f.Capture.CaptureScreenForGallery();
        var earlier = f.Capture._Texture;
        f.Host.Window.Width = 0;
        f.Host.Window.Height = 0;

        f.Capture.CaptureScreenForGallery();

        Assert.Same(earlier, f.Capture._Texture);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("nothing to capture for the gallery", StringComparison.Ordinal));
    }
}
