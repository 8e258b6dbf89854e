/*
 * Each test draws its scene as one job through RendererProbe.Draw, then checks single pixels of
 * the captured window after the job has ended. Window positions count y downwards, as Rect and At
 * do, while source rects, FillRect and GetPixel count rows from the bottom. Renderer counters are
 * read inside the job, because the renderer is disposed when the job ends, and reach the
 * assertions through captured locals.
 */
using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using static Brrrista.Desktop.Tests.RendererProbe;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// Masks of any shape as stencil levels, blend modes and small uploads, drawn with the GPU renderer and
/// read back from the window.
/// </summary>
public class RendererMaskAndBlendTests
{
    static readonly Color Background = new(0.2f, 0.4f, 0.6f);
    static readonly Color Yellow = new(1, 1, 0);

    // 16 × 16: the lower half opaque red (never seen: a shape is not drawn), the upper half clear.
    static Texture LowerHalf()
    {
        // Only rows 0 to 7, counted from the bottom, are painted. The mask test relies on the
        // other rows of a new texture being clear, so that a threshold of 0.5 separates the two
        // halves.
        var t = new Texture(16, 16, "lower-half");
        t.FillRect(new RectInt(0, 0, 16, 8), Color.Red);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The source rect for Texture.White in plain quads, whose colour then comes from the tint
    /// alone.
    /// </summary>
    static readonly RectInt Whole = new(0, 0, 4, 4);

    /// <summary>
    /// The steps share one window and build on each other's pixels, so their order matters: the
    /// outer mask stays open across the inner mask and the capture, and the sibling mask is tested
    /// over what they left behind.
    /// </summary>
    [WindowFact]
    public void A_turned_picture_mask_clips_to_its_shape_nests_and_lets_go_cleanly()
    {
        var lowerHalf = LowerHalf();
        // The picture on the box x 100..200, y 50..150, turned a quarter anticlockwise: its lower half on the right.
        var turned = new Matrix3x2(0, -100, -100, 0, 200, 150);
        var target = new RenderTexture(64, 64, "masked capture");
        var captured = new Texture(64, 64, "captured");

        var shot = Draw(r =>
        {
            r.Begin(null, Background);
            // Quads drawn between PushMask and EndMaskShape only define the shape. Drawing after
            // EndMaskShape is clipped to it until the matching PopMask, so the three calls must
            // stay paired and in this order.
            r.PushMask(0.5f);
            // The matrix gives x = 200 - 100v and y = 150 - 100u. The opaque rows, v from 0 to
            // 0.5, therefore land on x 150 to 200, y 50 to 150. Samples at x 175 lie inside the
            // shape and those at x 125 in the picture's clear half.
            r.DrawQuad(lowerHalf, lowerHalf.Bounds, turned, Color.White);
            r.EndMaskShape();
            r.DrawQuad(Texture.White, Whole, Rect(0, 0, 320, 240), Color.White);
            r.DrawText(new TextDraw { Text = "Brrr", Box = new RectF(0, 0, 320, 40), PixelSize = 30, Color = Color.Black }); // clipped away

            // A band inside: only where both shapes hold.
            r.PushMask(0.5f);
            r.DrawQuad(Texture.White, Whole, Rect(0, 120, 320, 20), Color.White);
            r.EndMaskShape();
            // Fills the whole window, yet green may only show at x 150 to 200, y 120 to 140, where
            // the picture and the band overlap.
            r.DrawQuad(Texture.White, Whole, Rect(0, 0, 320, 240), Color.Green);
            r.PopMask();
            r.DrawQuad(Texture.White, Whole, Rect(0, 60, 320, 20), Color.Blue); // the outer shape only again

            // A capture in the middle of a mask: its own stencil, and the window's mask still holds afterwards.
            r.Begin(target, Color.Clear);
            r.PushMask(0.5f);
            // Covers the left half of the 64-pixel target, so after the red fill the captured
            // pixel at x 10 must be red and the one at x 50 must still have alpha 0.
            r.DrawQuad(Texture.White, Whole, Rect(0, 0, 32, 64), Color.White);
            r.EndMaskShape();
            r.DrawQuad(Texture.White, Whole, Rect(0, 0, 64, 64), Color.Red);
            r.PopMask();
            r.End();
            r.ReadPixels(target, new RectInt(0, 0, 64, 64), captured, 0, 0);
            // The outer mask was pushed before the capture and is still open, so black lands only
            // on x 150 to 200. The sibling check at 155, 95 needs this black underneath.
            r.DrawQuad(Texture.White, Whole, Rect(0, 90, 320, 10), Color.Black);
            r.PopMask();

            // A sibling mask after the first one closed: the first one's pixels do not let it through. Its
            // shape is tinted invisible: only the texture's alpha counts.
            r.PushMask(0.5f);
            r.DrawQuad(Texture.White, Whole, Rect(20, 20, 40, 40), Color.Clear);
            r.DrawQuad(Texture.White, Whole, Rect(160, 95, 10, 10), Color.Clear);
            r.EndMaskShape();
            r.DrawQuad(Texture.White, Whole, Rect(20, 20, 20, 40), Yellow);
            // Here the sibling's shape covers only x 160 to 170, y 95 to 105. Yellow must show at
            // 165, 100, while 155, 95 must stay black although it lay inside the first mask.
            r.DrawQuad(Texture.White, Whole, Rect(150, 90, 50, 20), Yellow);
            r.PopMask();
            r.DrawQuad(Texture.White, Whole, Rect(0, 200, 320, 20), Color.Blue); // after every mask: not clipped
            r.End();
        });

        Assert.Multiple(
            () => AssertNear(Color.White, At(shot, 175, 110), "inside the turned picture's opaque half"),
            () => AssertNear(Background, At(shot, 125, 110), "over the turned picture's clear half"),
            () => AssertNear(Background, At(shot, 250, 110), "outside the picture"),
            () => AssertNear(Background, At(shot, 120, 20), "text outside the shape"),
            () => AssertNear(Color.Green, At(shot, 175, 130), "inside both shapes"),
            () => AssertNear(Background, At(shot, 125, 130), "inside the inner shape only"),
            () => AssertNear(Color.Blue, At(shot, 175, 70), "inside the outer shape after the inner one closed"),
            () => AssertNear(Background, At(shot, 125, 70), "outside it, after the inner one closed"),
            () => AssertNear(Color.Black, At(shot, 175, 95), "the window's mask after a capture"),
            () => AssertNear(Background, At(shot, 125, 95), "outside the window's mask after a capture"),
            () => AssertNear(Yellow, At(shot, 30, 40), "a sibling mask"),
            () => AssertNear(Background, At(shot, 50, 40), "the sibling's shape itself is not drawn"),
            () => AssertNear(Yellow, At(shot, 165, 100), "the sibling's second quad"),
            () => AssertNear(Color.Black, At(shot, 155, 95), "the first mask's pixels do not pass a sibling's test"),
            () => AssertNear(Color.Blue, At(shot, 125, 210), "after every mask closed"),
            () => AssertNear(Color.Red, captured.GetPixel(10, 30), "the capture inside its own mask"),
            () => Assert.Equal(0f, captured.GetPixel(50, 30).A));
    }

    /// <summary>
    /// Every quad goes on untouched background, so each expected colour follows from one blend.
    /// Colours are premultiplied first: halfGrey contributes 0.25 per channel with alpha 0.5.
    /// </summary>
    [WindowFact]
    public void Blend_modes_add_and_multiply_premultiplied_colours()
    {
        var halfGrey = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var shot = Draw(r =>
        {
            r.Begin(null, Background);
            r.SetBlendMode(BlendMode.Additive);
            // Adds to the background: 0.2 + 0.5 = 0.7 in red. With alpha 0.5 the next quad adds
            // half as much, 0.2 + 0.25 = 0.45. No sum reaches 1, so clamping cannot hide an error.
            r.DrawQuad(Texture.White, Whole, Rect(10, 10, 40, 40), new Color(0.5f, 0.25f, 0.1f));
            r.DrawQuad(Texture.White, Whole, Rect(60, 10, 40, 40), new Color(0.5f, 0.25f, 0.1f, 0.5f));
            r.SetBlendMode(BlendMode.Multiply);
            r.DrawQuad(Texture.White, Whole, Rect(110, 10, 40, 40), new Color(0.5f, 0.5f, 0.5f));
            // Transparency weakens the multiplication: the factor is 0.25 + (1 - 0.5) = 0.75, so
            // red goes from 0.2 to 0.15. The opaque grey before it halves the background.
            r.DrawQuad(Texture.White, Whole, Rect(160, 10, 40, 40), halfGrey);
            r.SetBlendMode(BlendMode.Normal);
            r.DrawQuad(Texture.White, Whole, Rect(210, 10, 40, 40), halfGrey);
            // Left set on purpose when the target ends. If it leaked into the next Begin, the last
            // quad's red would be 0.2 + 0.25 = 0.45 instead of the normal 0.25 + 0.5 × 0.2 = 0.35.
            r.SetBlendMode(BlendMode.Additive);
            r.End();
            // The null clear colour keeps what is already in the window, which the earlier samples
            // and the background under this quad depend on.
            r.Begin(null, null); // every target starts with normal blending
            r.DrawQuad(Texture.White, Whole, Rect(260, 10, 40, 40), halfGrey);
            r.End();
        });

        Assert.Multiple(
            () => AssertNear(new Color(0.7f, 0.65f, 0.7f), At(shot, 30, 30), "opaque light added"),
            () => AssertNear(new Color(0.45f, 0.525f, 0.65f), At(shot, 80, 30), "half-transparent light added"),
            () => AssertNear(new Color(0.1f, 0.2f, 0.3f), At(shot, 130, 30), "opaque grey multiplied"),
            () => AssertNear(new Color(0.15f, 0.3f, 0.45f), At(shot, 180, 30), "half-transparent grey multiplied"),
            () => AssertNear(new Color(0.35f, 0.45f, 0.55f), At(shot, 230, 30), "normal"),
            () => AssertNear(new Color(0.35f, 0.45f, 0.55f), At(shot, 280, 30), "normal again after a new Begin"));
    }

    /// <summary>
    /// Checks that separate changes are uploaded as separate rectangles, and that a texture already
    /// uploaded in a frame holds later changes back until the next one.
    /// </summary>
    [WindowFact]
    public void Two_dabs_in_opposite_corners_upload_two_small_rectangles()
    {
        var canvas = new Texture(256, 256, "canvas");
        canvas.FillRect(canvas.Bounds, Color.Black);
        var rects = 0;
        var texels = 0L;

        var shot = Draw(r =>
        {
            r.Begin(null, Background);
            r.DrawQuad(canvas, canvas.Bounds, Rect(0, 0, 200, 200), Color.White);
            // The first draw has already uploaded the canvas in this frame. Without a new frame
            // the two dabs would have to wait, as the third one does below.
            r.NextFrame();
            // Taken after the first draw, so that the upload of the whole canvas is not counted.
            var (rectsBefore, texelsBefore) = (r.RectsUploaded, r.TexelsUploaded);
            canvas.FillRect(new RectInt(0, 0, 8, 8), Color.Red);
            canvas.Apply(new RectInt(0, 0, 8, 8));
            canvas.FillRect(new RectInt(248, 248, 8, 8), Color.Green);
            canvas.Apply(new RectInt(248, 248, 8, 8));
            r.DrawQuad(canvas, canvas.Bounds, Rect(0, 0, 200, 200), Color.White);
            canvas.FillRect(new RectInt(100, 100, 8, 8), Color.White);
            canvas.Apply(new RectInt(100, 100, 8, 8)); // a third dab in the same frame waits for the next
            r.DrawQuad(canvas, canvas.Bounds, Rect(0, 0, 200, 200), Color.White);
            (rects, texels) = (r.RectsUploaded - rectsBefore, r.TexelsUploaded - texelsBefore);
            r.End();
        });

        // Two dabs of 8 × 8 make 128 texels. One rectangle around both corners would be the full
        // canvas, 65,536 texels.
        Assert.Equal((2, 128L), (rects, texels));
        Assert.Equal(new RectInt(100, 100, 8, 8), canvas.PendingUpload);
        // The 256-texel canvas shown 200 pixels wide in the 320 × 240 window.
        AssertNear(Color.Red, At(shot, 3, 197), "the dab in the lower-left corner");
        // One texel is 200 / 256 = 0.78 pixels, so a dab is about 6 pixels wide. Window pixel 197,
        // 3 falls on texel 252, 252, inside the dab that starts at 248.
        AssertNear(Color.Green, At(shot, 197, 3), "the dab in the upper-right corner");
        AssertNear(Color.Black, At(shot, 81, 118), "the third dab is not up yet");
    }

    /// <summary>
    /// Guards against an upside-down picture when a target is sampled directly, without being read
    /// back into a texture first.
    /// </summary>
    [WindowFact]
    public void A_render_texture_is_drawn_straight_from_its_target_the_right_way_up()
    {
        var target = new RenderTexture(32, 32, "live view");
        var live = 0;
        var shot = Draw(r =>
        {
            r.Begin(null, Background);
            r.Begin(target, Color.Clear);
            r.DrawQuad(Texture.White, Whole, Rect(0, 0, 32, 16), Color.Green);  // the target's top
            r.DrawQuad(Texture.White, Whole, Rect(0, 16, 32, 16), Color.Red);   // its bottom
            r.DrawQuad(target.Texture, new RectInt(0, 0, 32, 32), Rect(0, 0, 32, 32), Color.White); // itself: left out
            r.End();

            r.DrawQuad(target.Texture, new RectInt(0, 0, 32, 32), Rect(10, 10, 64, 64), Color.White);
            // Rows 0 to 15 are the bottom half of the target, so this quad must be all red.
            r.DrawQuad(target.Texture, new RectInt(0, 0, 32, 16), Rect(100, 10, 64, 32), Color.White); // its lower half
            r.End();
            live = r.LiveGpuObjects;
            // Released while the renderer still exists, so that the difference in its live count
            // shows exactly one object freed.
            target.Release();
            live -= r.LiveGpuObjects;
        });

        Assert.Multiple(
            () => AssertNear(Color.Green, At(shot, 40, 20), "the target's top at the top"),
            () => AssertNear(Color.Red, At(shot, 40, 65), "the target's bottom at the bottom"),
            () => AssertNear(Color.Red, At(shot, 130, 25), "a source rect counts rows from the bottom"),
            () => Assert.Equal(1, live));
    }
}
