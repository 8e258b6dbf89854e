/*
 * Checks what images, texts and world sprites send to the renderer. A test puts a graphic on a
 * UiStage, calls Draw and inspects the recorded quads and texts: which texels were taken, which
 * window box they cover and with what tint. PixelBox turns canvas rects into window boxes, and
 * BoxOfSource predicts where a cut piece of the shared sprite must land, so partly drawn images
 * can be checked piece by piece. Canvas and texel rows count upwards while window rows count
 * downwards, which is why the vertical edges swap between the two.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Ui;

public sealed class GraphicDrawTests : IDisposable
{
    // A 100×50 sprite cut from a 128×64 atlas at (8, 4), one texel per canvas unit, shown on a 200×100 rect.
    static readonly RectInt SpriteRect = new(8, 4, 100, 50);
    /// <summary>
    /// Centred on the canvas and twice the sprite's size, so one texel covers two canvas units each
    /// way.
    /// </summary>
    static readonly RectF ImageRect = new(-100, -50, 200, 100);
    readonly UiStage _ui = new();
    readonly Sprite _sprite = Sprite.Create(new Texture(128, 64, "atlas"), SpriteRect, new Vector2(0.5f), 1f, "atlas/bar");

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Assigns the shared sprite before running setup, so setup may change whatever it likes, and
    /// runs a frame before handing the image back.
    /// </summary>
    Image AddImage(Action<Image> setup, Vector2? size = null)
    {
        var image = _ui.Add<Image>("Bar", null, Vector2.Zero, size ?? ImageRect.Size);
        image.Sprite = _sprite;
        setup(image);
        _ui.Host.Frame();
        return image;
    }

    // The window-pixel box a canvas rect (from the canvas centre) covers.
    RectF PixelBox(RectF canvas)
    {
        // The canvas bottom has the larger window Y. The top corner b therefore gives the box's
        // minimum Y and the bottom corner a its maximum.
        var a = _ui.Pixel(canvas.XMin, canvas.YMin);
        var b = _ui.Pixel(canvas.XMax, canvas.YMax);
        return RectF.MinMax(a.X, b.Y, b.X, a.Y);
    }

    // Where a part of the sprite must land when the whole sprite covers the image rect.
    RectF BoxOfSource(RectInt source, RectF rect) => PixelBox(new RectF(
        rect.X + (source.X - SpriteRect.X) / (float)SpriteRect.Width * rect.Width,
        rect.Y + (source.Y - SpriteRect.Y) / (float)SpriteRect.Height * rect.Height,
        source.Width / (float)SpriteRect.Width * rect.Width,
        source.Height / (float)SpriteRect.Height * rect.Height));

    static void AssertBox(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01);
        Assert.Equal(expected.Y, actual.Y, 0.01);
        Assert.Equal(expected.Width, actual.Width, 0.01);
        Assert.Equal(expected.Height, actual.Height, 0.01);
    }

    // Every piece shows exactly its texels, upright: cut, never stretched or mirrored.
    void AssertCutNotStretched(DrawLog log, RectF rect)
    {
        // Without this an empty log would pass, as the loop would check nothing.
        Assert.NotEmpty(log.Quads);
        foreach (var q in log.Quads)
        {
            Assert.Same(_sprite.Texture, q.Texture);
            // The expected box is worked out from the piece's own texels, so a piece rounded to
            // whole texels must shrink on screen by the same amount.
            AssertBox(BoxOfSource(q.Source, rect), q.Box);
            Assert.True(q.Origin.X < q.Far.X && q.Origin.Y > q.Far.Y, "lower-left of the source at the lower left");
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 8, 4, 25, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 83, 4, 25, 50)]
    [InlineData(FillMethod.Horizontal, 0, 0.333f, 8, 4, 33, 50)]
    [InlineData(FillMethod.Horizontal, 0, 1f, 8, 4, 100, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 8, 4, 100, 25)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 8, 39, 100, 15)]
    public void A_linear_fill_draws_the_cut_part_of_the_sprite_from_its_origin(FillMethod method, int origin, float amount, int x, int y, int w, int h)
    {
        // Origin 0 starts at the left or bottom, 1 at the right or top. A quarter of 100 texels
        // from the right starts at 8 + 100 - 25 = 83; 0.3 of 50 from the top is 15 texels from 4 +
        // 50 - 15 = 39. An amount of 0.333 gives 33 whole texels.
        AddImage(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });

        var log = _ui.Draw();

        var q = Assert.Single(log.Quads);
        Assert.Equal(new RectInt(x, y, w, h), q.Source);
        AssertCutNotStretched(log, ImageRect);
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        AddImage(i =>
        {
            i.Type = ImageType.Filled;
            // An amount below zero counts as empty and must not give a negative or mirrored piece.
            i.FillAmount = -3;
        });
        Assert.Empty(_ui.Draw().Quads);
    }

    // A quarter turn covers exactly one quarter of the sprite: which one says where the sweep starts and turns.
    [Theory]
    [InlineData(0, true, "lower left")]
    [InlineData(0, false, "lower right")]
    [InlineData(1, true, "lower right")]
    [InlineData(1, false, "upper right")]
    [InlineData(2, true, "upper right")]
    [InlineData(3, true, "upper left")]
    [InlineData(3, false, "lower left")]
    public void A_radial_fill_sweeps_from_its_origin_in_its_direction(int origin, bool clockwise, string quarter)
    {
        // The rows show origins 0 to 3 as bottom, right, top and left. Clockwise from the bottom
        // goes towards the left, so origin 0 covers the lower left; anticlockwise it covers the
        // lower right.
        AddImage(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = origin;
            i.FillClockwise = clockwise;
            i.FillAmount = 0.25f;
        });

        var log = _ui.Draw();

        // The sprite spans texels 8 to 108 and 4 to 54, so its halves meet at 58 and 29.
        var x0 = quarter.EndsWith("left", StringComparison.Ordinal) ? 8 : 58;
        var y0 = quarter.StartsWith("lower", StringComparison.Ordinal) ? 4 : 29;
        foreach (var q in log.Quads)
        {
            Assert.InRange(q.Source.X, x0, x0 + 50);
            Assert.InRange(q.Source.X + q.Source.Width, x0, x0 + 50);
            Assert.InRange(q.Source.Y, y0, y0 + 25);
            Assert.InRange(q.Source.Y + q.Source.Height, y0, y0 + 25);
        }
        // The ranges above keep the pieces inside the quarter, and the area of 1250 texels shows
        // that they fill it.
        Assert.Equal(50 * 25, log.Quads.Sum(q => q.Source.Width * q.Source.Height));
        AssertCutNotStretched(log, ImageRect);
    }

    [Theory]
    [InlineData(1f, 1f, 0)]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0.625f, 0.625f, 0.02)]
    [InlineData(0.125f, 0.125f, 0.02)]
    [InlineData(0.9f, 0.9f, 0.02)]
    public void A_radial_fill_covers_its_share_of_the_sprite(float amount, float share, double tolerance)
    {
        // Shares of a half and a whole end on straight edges and must be exact. The others have a
        // slanted edge made of upright pieces, so 0.02, or 100 of 5000 texels, is allowed. An
        // amount of 0.125 gives an eighth because the sweep then reaches the quarter's corner; a
        // true 45-degree turn on this 2:1 rect would miss it.
        AddImage(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = amount;
        });

        var log = _ui.Draw();

        var covered = log.Quads.Sum(q => q.Source.Width * q.Source.Height) / (float)(SpriteRect.Width * SpriteRect.Height);
        Assert.Equal(share, covered, tolerance);
        AssertCutNotStretched(log, ImageRect);
    }

    // The 100×50 sprite on rects of other shapes keeps its 2:1 aspect, centred.
    [Theory]
    [InlineData(400, 400, 400, 200)]
    [InlineData(100, 400, 100, 50)]
    [InlineData(400, 100, 200, 100)]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect_centred(float w, float h, float drawnW, float drawnH)
    {
        // The smaller of the two scales wins: on 400×400 the sprite could grow 4 times in width
        // and 8 in height, so it is drawn at 4 times, 400×200.
        AddImage(i => i.PreserveAspect = true, new Vector2(w, h));

        var q = Assert.Single(_ui.Draw().Quads);

        AssertBox(PixelBox(new RectF(-drawnW / 2, -drawnH / 2, drawnW, drawnH)), q.Box);
        Assert.Equal(SpriteRect, q.Source);
    }

    // The 100×50 sprite covering rects of other shapes: the whole rect is drawn with the texels of its
    // aspect, and what does not fit is cut away from the pivot.
    [Theory]
    [InlineData(400, 100, 0.5f, 0.5f, 8, 16, 100, 25)]  // wider: top and bottom cut evenly
    [InlineData(400, 100, 0.5f, 0f, 8, 4, 100, 25)]     // hung by its bottom (the transition cover): only the top is cut
    [InlineData(100, 100, 0.5f, 0.5f, 33, 4, 50, 50)]   // narrower: both sides cut evenly
    [InlineData(100, 100, 1f, 0.5f, 58, 4, 50, 50)]     // pivot at the right: only the left is cut
    [InlineData(200, 100, 0.5f, 0.5f, 8, 4, 100, 50)]   // the sprite's own aspect: nothing cut
    public void Aspect_fill_covers_the_rect_with_the_part_of_the_sprite_at_its_pivot(float w, float h, float px, float py, int sx, int sy, int sw, int sh)
    {
        // A 4:1 rect needs 100×25 texels, which leaves 25 rows to cut. The pivot says how many go
        // below: 25 × 0.5 = 12.5 puts the start at 16.5, taken as texel 16, while a pivot of 0
        // starts at 4.
        AddImage(i =>
        {
            i.AspectFill = true;
            i.Transform.Pivot = new Vector2(px, py);
        }, new Vector2(w, h));

        var q = Assert.Single(_ui.Draw().Quads);

        Assert.Equal(new RectInt(sx, sy, sw, sh), q.Source);
        // The pivot sits at the canvas centre, so the rect starts at minus its size times the
        // pivot; with a pivot Y of 0 it stands wholly above the centre.
        AssertBox(PixelBox(new RectF(-w * px, -h * py, w, h)), q.Box);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        // Two texels per canvas unit: a border of 10 canvas units is 20 texels.
        var sprite = Sprite.Create(new Texture(128, 64, "panel"), SpriteRect, new Vector2(0.5f), 2f);
        var image = _ui.Add<Image>("Panel", null, Vector2.Zero, new Vector2(400, 200));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(10, 5, 10, 5);

        var quads = _ui.Draw().Quads;

        // Three columns by three rows: four corners, four edges and the middle.
        Assert.Equal(9, quads.Count);
        var corner = quads.Single(q => q.Source == new RectInt(8, 4, 20, 10));
        AssertBox(PixelBox(new RectF(-200, -100, 10, 5)), corner.Box);
        // The borders take 20 texels on each side and 10 at top and bottom, leaving 60×30. On
        // screen the middle takes what the borders leave, 400 - 20 by 200 - 10 units.
        var middle = quads.Single(q => q.Source == new RectInt(28, 14, 60, 30));
        AssertBox(PixelBox(new RectF(-190, -95, 380, 190)), middle.Box);
        // The areas add up to the whole sprite, so no texels are lost or drawn twice.
        Assert.Equal(100 * 50, quads.Sum(q => q.Source.Width * q.Source.Height));
    }

    [Fact]
    public void Without_a_picture_images_are_plain_rectangles_and_raw_images_show_their_uv_part()
    {
        var group = _ui.Rect("Overlay", null, Vector2.Zero, new Vector2(200, 100));
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var plain = _ui.Add<Image>("Dim", group, Vector2.Zero, new Vector2(200, 100));
        plain.Color = new Color(0, 0, 0, 0.8f);
        var raw = _ui.Add<RawImage>("Photo", null, new Vector2(300, 0), new Vector2(100, 100));
        raw.Texture = new Texture(64, 32, "capture");
        raw.UvRect = new RectF(0.5f, 0, 0.5f, 1);

        var quads = _ui.Draw().Quads;

        Assert.Equal(2, quads.Count);
        Assert.Same(Texture.White, quads[0].Texture);
        // The group's alpha multiplies the image's own: 0.5 × 0.8 = 0.4.
        Assert.Equal(new Color(0, 0, 0, 0.4f), quads[0].Tint);
        AssertBox(PixelBox(new RectF(-100, -50, 200, 100)), quads[0].Box);
        // The right half of a 64×32 texture, from 0.5 × 64 = 32.
        Assert.Equal(new RectInt(32, 0, 32, 32), quads[1].Source);
        AssertBox(PixelBox(new RectF(250, -50, 100, 100)), quads[1].Box);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 90f)]
    public void A_text_is_placed_and_sized_in_window_pixels(float scale, float rotation)
    {
        var text = _ui.Add<Text>("Title", null, new Vector2(100, 50), new Vector2(400, 100));
        text.Value = "Brrr!";
        text.FontSize = 40;
        text.OutlineWidth = 4;
        text.OutlineColor = Color.Black;
        text.Transform.LocalScale = new Vector3(scale, scale, 1);
        text.Transform.LocalRotation = rotation;

        var t = Assert.Single(_ui.Draw().Texts);

        // Font size, outline and box all grow with both the window scale and the object's own
        // scale.
        var s = _ui.Scale * scale;
        Assert.Equal("Brrr!", t.Text);
        Assert.Equal(40 * s, t.PixelSize, 0.01);
        Assert.Equal(4 * s, t.OutlineWidth, 0.01);
        Assert.Equal(_ui.Pixel(100, 50).X, t.Box.Center.X, 0.01);
        Assert.Equal(_ui.Pixel(100, 50).Y, t.Box.Center.Y, 0.01);
        // The box keeps its unturned width and height even at 90 degrees; the turn is passed on
        // separately.
        Assert.Equal(400 * s, t.Box.Width, 0.01);
        Assert.Equal(100 * s, t.Box.Height, 0.01);
        Assert.Equal(-rotation * MathF.PI / 180, t.Rotation, 0.001); // a turn to the left is anticlockwise on screen
        Assert.False(text.RaycastTarget);
    }

    [Fact]
    public void A_world_sprite_is_140_canvas_units_a_world_unit_placed_by_its_pivot_and_flips_about_it()
    {
        // 280×140 texels at one per canvas unit: 2×1 world units, pivot at the lower left, placed at (1, -1).
        var sprite = Sprite.Create(new Texture(280, 140, "knife"), new RectInt(0, 0, 280, 140), Vector2.Zero, 1f);
        var knife = new SceneObject("Knife", _ui.Engine);
        knife.Transform.Position = new Vector3(1, -1, 0);
        var r = knife.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.RaycastTarget = true;
        // The camera shows ten world units from top to bottom, so this is the number of pixels in
        // one.
        var ppu = _ui.Engine.Window.Height / 10f;
        var centre = new Vector2(_ui.Engine.Window.Width / 2f, _ui.Engine.Window.Height / 2f);

        var q = Assert.Single(_ui.Draw().Quads);
        // The sprite covers world x from 1 to 3 and y from -1 to 0. Its lower edge, one unit below
        // the centre, is at a larger window Y.
        Assert.Equal(centre.X + 1 * ppu, q.Origin.X, 0.01);
        Assert.Equal(centre.Y + 1 * ppu, q.Origin.Y, 0.01);
        Assert.Equal(centre.X + 3 * ppu, q.Far.X, 0.01);
        Assert.Equal(centre.Y, q.Far.Y, 0.01);
        // Raycast takes a world point: 2.5 lies within 1 to 3 and 0.5 does not.
        Assert.True(r.Raycast(new Vector2(2.5f, -0.5f)));
        Assert.False(r.Raycast(new Vector2(0.5f, -0.5f)));

        r.FlipX = true;
        q = Assert.Single(_ui.Draw().Quads);
        Assert.Equal(centre.X + 1 * ppu, q.Origin.X, 0.01);
        // The pivot at x = 1 stays put and the sprite now reaches left to -1. Far lies left of
        // Origin, which mirrors the picture, and the two raycast answers swap.
        Assert.Equal(centre.X - 1 * ppu, q.Far.X, 0.01);
        Assert.True(r.Raycast(new Vector2(0.5f, -0.5f)));
        Assert.False(r.Raycast(new Vector2(2.5f, -0.5f)));
    }
}
