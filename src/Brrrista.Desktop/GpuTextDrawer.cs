/*
 * Turns one text request into glyph quads in a shared batch. Draw takes a font, a step and a scale
 * from the font set, has the text laid out in lines, then sends those lines through DrawLines once
 * per outline copy and once for the fill. FontStashSharp calls back DrawQuad with each glyph, and
 * Place turns its corners when the text is rotated. The rotation reaches that callback through
 * fields, so texts must be drawn one at a time. Measure uses the same layout without drawing.
 */
using Brrrista.Platform.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Brrrista.Desktop;

/// <summary>
/// Lays texts out with the game's font and puts their glyph quads into the batch: aligned in their box,
/// wrapped, turned about the box's centre, with an outline of offset copies under them.
/// </summary>
internal sealed class GpuTextDrawer(GraphicsDevice device, QuadBatch batch, byte[] fontFile) : IFontStashRenderer2, IDisposable
{
    readonly FontSet _fonts = new(fontFile);

    // Where the glyph quads of the text being drawn go: rotation about the text box, then placement.
    Matrix3x2 _textTransform = Matrix3x2.Identity;
    /// <summary>
    /// While false, Place ignores _textTransform, which may still hold an earlier text's rotation.
    /// </summary>
    bool _textTransformed;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => device;

    public void Draw(in TextDraw text)
    {
        // The negated comparison also turns away a NaN size, which a plain "<= 0.5f" would let
        // through.
        if (string.IsNullOrEmpty(text.Text) || !(text.PixelSize > 0.5f)) return;
        var outline = text.OutlineWidth > 0 && text.OutlineColor.A > 0;
        if (text.Color.A <= 0 && !outline) return;

        var (font, step, scale) = _fonts.For(text.PixelSize, text.RestPixelSize);
        var box = text.Box;
        // The layout works in unscaled font units, so the wrap width is divided by the scale: a
        // box 300 wide at scale 0.5 wraps at 600.
        var layout = _fonts.Layout(text.Text, font, step, text.Wrap ? box.Width / scale : float.PositiveInfinity);
        _textTransformed = text.Rotation != 0;
        if (_textTransformed) _textTransform = Matrix3x2.CreateRotation(text.Rotation, box.Center);

        var blockHeight = layout.Height * scale;
        // Y grows downwards. With a box at 100, 50 high, and a block of 30, the top is 100, 120 or
        // 110; a block taller than its box spills over.
        var top = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y + box.Height - blockHeight,
            _ => box.Y + (box.Height - blockHeight) / 2,
        };
        if (outline)
        {
            // A ring of offset copies under the text; a second, inner ring fills the gap for wide outlines.
            var color = MonoGameRenderer.Premultiply(text.OutlineColor);
            var r = text.OutlineWidth;
            DrawRing(text, layout, font, scale, top, r, color);
            if (r > 2.5f) DrawRing(text, layout, font, scale, top, r * 0.5f, color);
        }
        if (text.Color.A > 0) DrawLines(text, layout, font, scale, top, NVector2.Zero, MonoGameRenderer.Premultiply(text.Color));
        _textTransformed = false;
    }

    void DrawRing(in TextDraw text, TextLayoutResult layout, DynamicSpriteFont font, float scale, float top, float radius, XColor color)
    {
        // Copies sit about 1.5 units apart along the circle, within 8 to 24: radius 3 gives 13,
        // radius 1 is raised from 5 to 8, and radius 6 is cut from 26 to 24.
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 1.5f), 8, 24);
        for (var k = 0; k < n; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * k / n);
            DrawLines(text, layout, font, scale, top, new NVector2(cos * radius, sin * radius), color);
        }
    }

    void DrawLines(in TextDraw text, TextLayoutResult layout, DynamicSpriteFont font, float scale, float top, NVector2 offset, XColor color)
    {
        var box = text.Box;
        var lineHeight = layout.LineHeight * scale;
        var scale2 = new XVector2(scale, scale);
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            // An empty line draws nothing but still counts in i, so the lines below it keep their
            // place.
            if (line.Length == 0) continue;
            var width = line.Width * scale;
            var x = text.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            var position = new XVector2(x + offset.X, top + i * lineHeight + offset.Y);
            // Rotation stays 0 here because Place turns the finished quads about the box's centre.
            font.DrawText(this, new StringSegment(text.Text, line.Start, line.Length), position, color, 0f, XVector2.Zero, scale2);
        }
    }

    public NVector2 Measure(string text, float pixelSize)
    {
        // Sizes of 0.5 or less are measured too, although Draw skips them.
        if (string.IsNullOrEmpty(text) || !(pixelSize > 0)) return NVector2.Zero;
        var (font, step, scale) = _fonts.For(pixelSize);
        var layout = _fonts.Layout(text, font, step, float.PositiveInfinity);
        return new NVector2(layout.Width * scale, layout.Height * scale);
    }

    // Glyph quads from FontStashSharp; vertices come top-left, top-right, bottom-left, bottom-right.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Reserve gives a quad's index and each quad has four vertices, so quad 5 starts at vertex
        // 20.
        var i = batch.Reserve(texture) * 4;
        var vertices = batch.Vertices;
        vertices[i] = Place(topLeft);
        vertices[i + 1] = Place(topRight);
        vertices[i + 2] = Place(bottomLeft);
        vertices[i + 3] = Place(bottomRight);
    }

    VertexPositionColorTexture Place(in VertexPositionColorTexture v)
    {
        if (!_textTransformed) return v;
        var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), _textTransform);
        return new VertexPositionColorTexture(new XVector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    /// <summary>
    /// Only the fonts are made here; the device and the batch belong to the caller.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
