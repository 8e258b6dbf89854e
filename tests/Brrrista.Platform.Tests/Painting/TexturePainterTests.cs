/*
 * Paints on a 32 by 32 surface and reads the result back from two places: the painter's byte
 * buffer, which dabs and strokes change at once, and its texture, which follows when UpdateTexture
 * or a frame copies the changes over. Painter sets up the stage, surface and brush in the order
 * the component needs, and tests then paint by direct calls or by simulated finger. The last test
 * leaves that set-up out on purpose.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Painting;
using Brrrista.Platform.Tests.Ui;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Painting;

public class TexturePainterTests
{
    const int Side = 32;
    static readonly Color Red = new(1, 0, 0, 1);
    static readonly Color Blue = new(0, 0, 1, 1);

    // A painter on a small surface with a square brush of solid alpha, so every dab covers exactly its square.
    static (UiStage stage, TexturePainter painter) Painter(int brushSize = 4, Color? colour = null, bool additive = false)
    {
        // Ownership of the stage goes to the caller, which has to dispose it; hence the using line
        // after each call.
        var stage = new UiStage();
        // 320 canvas units for 32 pixels makes 10 units to a pixel, which the finger test relies
        // on for its positions.
        var o = stage.Rect("Painting", null, Vector2.Zero, new Vector2(Side * 10, Side * 10));
        o.AddComponent<RawImage>();
        var painter = o.AddComponent<TexturePainter>();
        painter.BrushSize = brushSize;
        painter.SetDrawingSurface(new Texture(Side, Side, "surface"));
        painter.Initialise();
        painter.SetBitmapBrush(Solid(4, 4), BrushMode.Default, additive, canDrawOnBlack: true, colour ?? Red, usesLockMasks: true, useBrushAlpha: true);
        return (stage, painter);
    }

    static Texture Solid(int w, int h)
    {
        var t = new Texture(w, h);
        Array.Fill(t.Pixels, new Color32(255, 255, 255, 255));
        return t;
    }

    /// <summary>
    /// The buffer holds four bytes a pixel, row by row, with alpha last: (4, 4) is at (4 * 32 + 4)
    /// * 4 + 3 = 531.
    /// </summary>
    static byte AlphaAt(TexturePainter p, int x, int y) => p.Pixels[(y * Side + x) * 4 + 3];

    static (byte R, byte G, byte B) ColourAt(TexturePainter p, int x, int y)
    {
        var o = (y * Side + x) * 4;
        return (p.Pixels[o], p.Pixels[o + 1], p.Pixels[o + 2]);
    }

    [Fact]
    public void A_fast_stroke_is_unbroken_and_a_tap_leaves_one_dab()
    {
        var (stage, p) = Painter();
        using var _ = stage;

        p.PaintStroke(new Vector2(2, 16), new Vector2(30, 16)); // one jump of 28 pixels, seven brush widths
        for (var x = 2; x < 30; x++) Assert.True(AlphaAt(p, x, 16) == 255, $"gap at x = {x}");

        // A second painter, so that the stroke's pixels are not counted with the tap's.
        var (stage2, tap) = Painter();
        using var __ = stage2;
        tap.PaintDab(new Vector2(10, 10));
        var painted = 0;
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
                if (AlphaAt(tap, x, y) > 0)
                {
                    painted++;
                    Assert.InRange(x, 8, 11);
                    Assert.InRange(y, 8, 11);
                }
        // A 4-pixel brush at 10 covers 8 to 11. Sixteen painted pixels, all within that 4 by 4
        // square, mean that it is filled without holes.
        Assert.Equal(16, painted);
    }

    [Fact]
    public void A_stroke_across_the_locked_edge_stays_inside_the_area_and_the_mask()
    {
        var (stage, p) = Painter();
        using var _ = stage;
        // Two opaque halves of the mask with a transparent wall between them: the lock from the left
        // half keeps the right half out too, although the mask alone would let paint in there.
        var mask = Solid(Side, Side);
        for (var y = 0; y < Side; y++)
            for (var x = 15; x <= 16; x++) mask.Pixels[y * Side + x] = default;
        // The mask has to be in place before the lock is made, because the lock takes its area
        // from the mask around the given point, here (8, 8) in the left half.
        p.SetDrawingMask(mask);
        p.MaskTextureMode();
        p.CreateAreaLockMask(8, 8);

        p.PaintStroke(new Vector2(1, 20), new Vector2(31, 20));

        Assert.True(p.UseLockArea);
        Assert.Equal(255, AlphaAt(p, 10, 20));
        // Starts at the wall, so both the wall and the opaque right half must stay unpainted.
        for (var x = 15; x < Side; x++) Assert.Equal(0, AlphaAt(p, x, 20));
    }

    [Theory]
    [InlineData(false, 0, 0, 255)]    // normal: the blue covers the red
    [InlineData(true, 255, 0, 255)]   // additive: blue is added to the red
    public void Additive_adds_to_what_is_there_and_normal_covers_it(bool additive, byte r, byte g, byte b)
    {
        var (stage, p) = Painter();
        using var _ = stage;
        p.PaintDab(new Vector2(16, 16));
        // Only the brush changes; the red dab stays in the buffer. Adding gives (255, 0, 0) + (0,
        // 0, 255) = (255, 0, 255).
        p.SetBitmapBrush(Solid(4, 4), BrushMode.Default, additive, true, Blue, true, true);

        p.PaintDab(new Vector2(16, 16));

        Assert.Equal((r, g, b), ColourAt(p, 16, 16));
        Assert.Equal(255, AlphaAt(p, 16, 16));
    }

    [Fact]
    public void The_texture_gets_only_the_touched_part_and_a_cleared_buffer_shows_as_empty()
    {
        var (stage, p) = Painter();
        using var _ = stage;
        // Drops the upload still pending from the set-up, which would otherwise hide the dab's
        // small rectangle.
        p.Texture!.MarkUploaded();

        p.PaintDab(new Vector2(4, 4));
        Assert.True(p.TextureNeedsUpdate);
        p.UpdateTexture();
        Assert.False(p.TextureNeedsUpdate);
        // The dab at (4, 4) begins half a brush earlier, at 4 - 2 = 2, and is 4 pixels wide and
        // high.
        Assert.Equal(new RectInt(2, 2, 4, 4), p.Texture.PendingUpload);
        Assert.Equal(255, p.Texture.Pixels[4 * Side + 4].A);

        // Clearing as a scene does it: the buffer's bytes, then the flag.
        for (var i = 0; i < p.Pixels.Length; i += 4) (p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2], p.Pixels[i + 3]) = (1, 1, 1, 0);
        // The painter cannot notice bytes written straight into its buffer, so the flag must be
        // set by hand. With no known rectangle, the whole texture is sent.
        p.TextureNeedsUpdate = true;
        p.UpdateTexture();
        Assert.Equal(p.Texture.Bounds, p.Texture.PendingUpload);
        Assert.All(p.Texture.Pixels, c => Assert.Equal(0, c.A));
    }

    [Fact]
    public void The_finger_paints_only_while_drawing_is_on_and_the_texture_follows_in_the_same_frame()
    {
        var (stage, p) = Painter();
        using var _ = stage;
        // 140 units either side of the middle is 14 pixels, so the finger runs from about pixel 2
        // to pixel 30.
        var from = stage.Host.ScreenPointOfWorld(p.Transform.TransformPoint(new Vector2(-140, 0)));
        var to = stage.Host.ScreenPointOfWorld(p.Transform.TransformPoint(new Vector2(140, 0)));

        // Drawing is off until switched on, so the same gesture must first leave no trace.
        stage.Host.Press(from);
        stage.Host.MoveTo(to);
        stage.Host.Release();
        Assert.All(p.Texture!.Pixels, c => Assert.Equal(0, c.A));

        p.DrawingEnabled = true;
        stage.Host.Press(from);
        stage.Host.MoveTo(to); // one frame, the whole width
        stage.Host.Release();
        // No UpdateTexture call is made here: the host's frames do the copying. The range stays
        // just inside the stroke's ends, where rounding could matter.
        for (var x = 3; x < 29; x++) Assert.Equal(255, p.Texture.Pixels[16 * Side + x].A);
    }

    [Fact]
    public void Used_before_its_set_up_it_logs_and_nothing_breaks()
    {
        using var stage = new UiStage();
        // Neither a surface nor Initialise: each call below must return without an exception.
        var p = new SceneObject("Painting", stage.Canvas).AddComponent<TexturePainter>();

        p.PaintDab(new Vector2(1, 1));
        p.PaintStroke(Vector2.Zero, new Vector2(5, 5));
        p.SetDrawingMask(Solid(2, 2));
        p.CreateAreaLockMask(0, 0);
        p.UpdateTexture();
        // Input is tried as well, since a finger can reach the component before its set-up does.
        p.DrawingEnabled = true;
        stage.Host.Press(Vector2.One);
        stage.Host.Release();

        Assert.Empty(p.Pixels);
        Assert.Null(p.Texture);
        Assert.Contains(stage.Host.Log.Lines, l => l.Contains("before a drawing surface was set", StringComparison.Ordinal));
    }
}
