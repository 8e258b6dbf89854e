using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Ui;

/// <summary>How an <see cref="Image"/> covers its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, given by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>How a filled <see cref="Image"/> grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie sweeping round the centre.</summary>
    Radial360,
}

/// <summary>
/// A UI picture: a sprite drawn over the object's rect, simple, nine-sliced or filled. With no sprite
/// it is a plain rectangle of its colour (overlays, bars).
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    /// <summary>The picture; none draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple, sliced or filled.</summary>
    public ImageType Type { get; set; }

    /// <summary>Direction a filled image grows in.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>
    /// Where the fill starts: 0 = left/bottom, 1 = right/top; for a radial fill 0 = bottom, 1 = right,
    /// 2 = top, 3 = left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the sprite inside the rect keeping its aspect, centred (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Covers the whole rect keeping the sprite's aspect and cuts off what does not fit, on the sides away
    /// from the rect's pivot (evenly for a centred pivot; simple images): a background on a stretched rect
    /// fills a window of any shape.
    /// </summary>
    public bool AspectFill { get; set; }

    /// <summary>Nine-slice border of the sprite in canvas units: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>
    /// The sprite, ready to paint on: art is first copied for this image alone (so no other user of the
    /// picture changes), and the image shows and owns the copy. Null when there is no sprite.
    /// </summary>
    public Sprite? WritableSprite() => Sprite is { } s ? Sprite = MakeWritable(s) : null;

    private protected override void ShowOwnCopy(Texture original, Texture copy) => Sprite = OnCopy(Sprite, original, copy);

    /// <summary>Sizes the rect to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) Transform.SetSize(s.Size);
    }

    public override void Draw(RenderContext context)
    {
        var rect = Transform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = Sprite;
        if (sprite is not null && PreserveAspect && !AspectFill && Type != ImageType.Sliced) rect = FitAspect(rect, sprite.Size);
        var m = Transform.LocalToWorld;
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && Border != Vector4.Zero:
                DrawSliced(context, sprite, rect, m);
                break;
            case ImageType.Filled:
                DrawFilled(context, sprite, rect, m);
                break;
            case ImageType.Simple when sprite is not null && AspectFill:
                context.DrawTextureRect(sprite.Texture, CoverSource(sprite.Rect, rect, Transform.Pivot), rect, m, Color);
                break;
            default:
                context.DrawTextureRect(sprite?.Texture ?? Texture.White, sprite?.Rect ?? Texture.White.Bounds, rect, m, Color);
                break;
        }
    }

    /// <summary>
    /// The part of a sprite's texels that has the aspect of the rect it is to cover, kept at
    /// <paramref name="focus"/> (0..1 from the lower left: the pivot).
    /// </summary>
    public static RectInt CoverSource(RectInt source, RectF rect, Vector2 focus)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || source.Width <= 0 || source.Height <= 0) return source;
        var aspect = rect.Width / rect.Height;
        focus = Vector2.Clamp(focus, Vector2.Zero, Vector2.One);
        if (source.Width > source.Height * aspect)
        {
            var w = Math.Clamp((int)MathF.Round(source.Height * aspect), 1, source.Width);
            return new RectInt(source.X + (int)MathF.Round((source.Width - w) * focus.X), source.Y, w, source.Height);
        }
        var h = Math.Clamp((int)MathF.Round(source.Width / aspect), 1, source.Height);
        return new RectInt(source.X, source.Y + (int)MathF.Round((source.Height - h) * focus.Y), source.Width, h);
    }

    /// <summary>The largest rect of the sprite's aspect that fits inside, centred.</summary>
    public static RectF FitAspect(RectF rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Height <= 0) return rect;
        var aspect = spriteSize.X / spriteSize.Y;
        var c = rect.Center;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(c.X - w / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, c.Y - h / 2, rect.Width, h);
    }

    void DrawSliced(RenderContext ctx, Sprite sprite, RectF rect, in Matrix3x2 m)
    {
        var src = sprite.Rect;
        var ppu = sprite.PixelsPerUnit;
        // Texel borders, kept inside the sprite.
        var l = Math.Clamp((int)MathF.Round(Border.X * ppu), 0, src.Width);
        var r = Math.Clamp((int)MathF.Round(Border.Z * ppu), 0, src.Width - l);
        var b = Math.Clamp((int)MathF.Round(Border.Y * ppu), 0, src.Height);
        var t = Math.Clamp((int)MathF.Round(Border.W * ppu), 0, src.Height - b);
        // On a rect smaller than the borders the corners shrink together rather than overlap.
        float lw = l / ppu, rw = r / ppu, bh = b / ppu, th = t / ppu;
        if (lw + rw > rect.Width)
        {
            var s = rect.Width / (lw + rw);
            lw *= s;
            rw *= s;
        }
        if (bh + th > rect.Height)
        {
            var s = rect.Height / (bh + th);
            bh *= s;
            th *= s;
        }
        Span<float> xs = [rect.XMin, rect.XMin + lw, rect.XMax - rw, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bh, rect.YMax - th, rect.YMax];
        Span<int> sx = [src.X, src.X + l, src.X + src.Width - r, src.X + src.Width];
        Span<int> sy = [src.Y, src.Y + b, src.Y + src.Height - t, src.Y + src.Height];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var sw = sx[i + 1] - sx[i];
                var sh = sy[j + 1] - sy[j];
                if (sw <= 0 || sh <= 0) continue;
                var local = RectF.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                ctx.DrawTextureRect(sprite.Texture, new RectInt(sx[i], sy[j], sw, sh), local, m, Color);
            }
    }

    void DrawFilled(RenderContext ctx, Sprite? sprite, RectF rect, in Matrix3x2 m)
    {
        var a = _fillAmount;
        if (a <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1) DrawPart(ctx, sprite, rect, m, 1 - a, 0, 1, 1);
                else DrawPart(ctx, sprite, rect, m, 0, 0, a, 1);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1) DrawPart(ctx, sprite, rect, m, 0, 1 - a, 1, 1);
                else DrawPart(ctx, sprite, rect, m, 0, 0, 1, a);
                break;
            default:
                DrawRadial(ctx, sprite, rect, m, a);
                break;
        }
    }

    /// <summary>
    /// A pie drawn with axis-aligned pieces only, so that every piece is an exact texel rect of the
    /// sprite (a sheared quad would shear the picture, not cut it). The sweep passes the four quarters
    /// of the rect in turn: whole quarters are one piece each, the quarter the edge of the pie lies in
    /// is a staircase of thin strips, about three pixels each. Angles are measured in the rect's own
    /// 0..1 square, so a fill of 1/8 reaches a corner whatever the aspect.
    /// </summary>
    void DrawRadial(RenderContext ctx, Sprite? sprite, RectF rect, in Matrix3x2 m, float amount)
    {
        var start = (FillOrigin & 3) switch
        {
            0 => new Vector2(0, -1),
            1 => new Vector2(1, 0),
            2 => new Vector2(0, 1),
            _ => new Vector2(-1, 0),
        };
        var sweep = amount * 4;
        var full = (int)MathF.Floor(sweep);
        var partial = sweep - full;
        var c = new Vector2(0.5f, 0.5f);
        var eu = start;
        var pixels = m * ctx.WorldToTarget;
        var pxPerX = new Vector2(pixels.M11, pixels.M12).Length() * rect.Width;
        var pxPerY = new Vector2(pixels.M21, pixels.M22).Length() * rect.Height;
        for (var k = 0; k < 4; k++)
        {
            var ev = FillClockwise ? new Vector2(eu.Y, -eu.X) : new Vector2(-eu.Y, eu.X);
            if (k < full)
            {
                DrawQuarterPart(ctx, sprite, rect, m, c, eu, ev, 0, 1, 1);
            }
            else
            {
                if (partial > 0)
                {
                    var tan = MathF.Tan(partial * MathF.PI / 2);
                    var lengthPx = 0.5f * (eu.X != 0 ? pxPerX : pxPerY);
                    var strips = Math.Clamp((int)MathF.Ceiling(lengthPx / 3), 1, 64);
                    for (var i = 0; i < strips; i++)
                    {
                        var v = MathF.Min(1, (i + 0.5f) / strips * tan);
                        DrawQuarterPart(ctx, sprite, rect, m, c, eu, ev, i / (float)strips, (i + 1) / (float)strips, v);
                    }
                }
                break;
            }
            eu = ev;
        }
    }

    // Part of a quarter: from u0 to u1 along the sweep's start direction, 0 to v towards its end.
    void DrawQuarterPart(RenderContext ctx, Sprite? sprite, RectF rect, in Matrix3x2 m, Vector2 c, Vector2 eu, Vector2 ev, float u0, float u1, float v)
    {
        var p = c + 0.5f * u0 * eu;
        var q = c + 0.5f * (u1 * eu + v * ev);
        DrawPart(ctx, sprite, rect, m, MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
    }

    // Draws the part of the image between fractions of the rect, cut on whole texels of the sprite so
    // the picture is cut, never stretched.
    void DrawPart(RenderContext ctx, Sprite? sprite, RectF rect, in Matrix3x2 m, float fx0, float fy0, float fx1, float fy1)
    {
        Texture tex;
        RectInt source;
        if (sprite is null)
        {
            tex = Texture.White;
            source = tex.Bounds;
        }
        else
        {
            var s = sprite.Rect;
            var tx0 = (int)MathF.Round(fx0 * s.Width);
            var tx1 = (int)MathF.Round(fx1 * s.Width);
            var ty0 = (int)MathF.Round(fy0 * s.Height);
            var ty1 = (int)MathF.Round(fy1 * s.Height);
            if (tx1 <= tx0 || ty1 <= ty0) return;
            tex = sprite.Texture;
            source = new RectInt(s.X + tx0, s.Y + ty0, tx1 - tx0, ty1 - ty0);
            fx0 = tx0 / (float)s.Width;
            fx1 = tx1 / (float)s.Width;
            fy0 = ty0 / (float)s.Height;
            fy1 = ty1 / (float)s.Height;
        }
        if (fx1 <= fx0 || fy1 <= fy0) return;
        var local = new RectF(rect.X + fx0 * rect.Width, rect.Y + fy0 * rect.Height, (fx1 - fx0) * rect.Width, (fy1 - fy0) * rect.Height);
        ctx.DrawTextureRect(tex, source, local, m, Color);
    }
}
