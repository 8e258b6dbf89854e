using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Painting;

/// <summary>
/// A brush picture brought to the size it paints at: one alpha value (0 … 255) per pixel of a square,
/// read from the picture's alpha with bilinear sampling so that a soft edge stays soft at any size.
/// </summary>
internal sealed class BrushShape
{
    public BrushShape(Texture? brush, int size, bool useAlpha)
    {
        Size = Math.Max(1, size);
        Alpha = new byte[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var a = brush is null ? RoundAlpha(x, y) : Sample(brush, (x + 0.5f) / Size, (y + 0.5f) / Size);
                Alpha[y * Size + x] = useAlpha ? a : (byte)(a > 0 ? 255 : 0);
            }
        }
    }

    /// <summary>Side in surface pixels.</summary>
    public int Size { get; }

    /// <summary>Alpha per pixel, row 0 at the bottom.</summary>
    public byte[] Alpha { get; }

    // Without a picture the brush is a soft round dab.
    byte RoundAlpha(int x, int y)
    {
        var r = Size * 0.5f;
        var dx = x + 0.5f - r;
        var dy = y + 0.5f - r;
        var d = MathF.Sqrt(dx * dx + dy * dy) / r;
        return (byte)(255 * Math.Clamp((1f - d) * 2.5f, 0f, 1f));
    }

    static byte Sample(Texture t, float u, float v)
    {
        var fx = u * t.Width - 0.5f;
        var fy = v * t.Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var top = t.AlphaAt(x0, y0) * (1 - tx) + t.AlphaAt(x0 + 1, y0) * tx;
        var bottom = t.AlphaAt(x0, y0 + 1) * (1 - tx) + t.AlphaAt(x0 + 1, y0 + 1) * tx;
        return (byte)Math.Clamp(MathF.Round(top * (1 - ty) + bottom * ty), 0, 255);
    }
}
