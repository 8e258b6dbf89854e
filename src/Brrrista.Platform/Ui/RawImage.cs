using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Ui;

/// <summary>A texture (a capture, a painted picture) stretched over the object's rect.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture; none draws a plain rectangle of the colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// The texture, ready to paint on: art is first copied for this image alone (so no other user of the
    /// picture changes), and the image shows and owns the copy. Null when there is no texture.
    /// </summary>
    public Texture? WritableTexture() => Texture is { } t ? Texture = MakeWritable(t) : null;

    private protected override void ShowOwnCopy(Texture original, Texture copy)
    {
        if (ReferenceEquals(Texture, original)) Texture = copy;
    }

    /// <summary>The part of the texture shown, 0..1 from its lower-left corner.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    public override void Draw(RenderContext context)
    {
        var rect = Transform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tex = Texture ?? Texture.White;
        var source = Texture is null ? tex.Bounds : SourceOf(tex, UvRect);
        if (source.IsEmpty) return;
        context.DrawTextureRect(tex, source, rect, Transform.LocalToWorld, Color);
    }

    /// <summary>The texel rect a UV rect covers.</summary>
    public static RectInt SourceOf(Texture texture, RectF uv)
    {
        var x0 = (int)MathF.Round(uv.XMin * texture.Width);
        var x1 = (int)MathF.Round(uv.XMax * texture.Width);
        var y0 = (int)MathF.Round(uv.YMin * texture.Height);
        var y1 = (int)MathF.Round(uv.YMax * texture.Height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
}
