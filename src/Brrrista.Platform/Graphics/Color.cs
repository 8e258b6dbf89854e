using System.Runtime.InteropServices;

namespace Brrrista.Platform.Graphics;

/// <summary>A colour as four floats from 0 to 1 (straight, not premultiplied).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    /// <summary>Linear interpolation, t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        if (s.Length == 6) v = (v << 8) | 0xff;
        return new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }

    public Color32 ToColor32() => new(Color32.ToByte(R), Color32.ToByte(G), Color32.ToByte(B), Color32.ToByte(A));
}

/// <summary>A colour as four bytes in R, G, B, A order: the layout of texture pixel buffers.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>A value from 0 to 1 as a byte from 0 to 255, rounded; values outside are clamped.</summary>
    public static byte ToByte(float unit) => (byte)Math.Clamp((int)MathF.Round(unit * 255f), 0, 255);

    /// <summary>The same colour with its channels multiplied by alpha.</summary>
    public Color32 Premultiplied()
    {
        if (A == 255) return this;
        return new Color32((byte)((R * A + 127) / 255), (byte)((G * A + 127) / 255), (byte)((B * A + 127) / 255), A);
    }

    /// <summary>Undoes <see cref="Premultiplied"/> (lossy for very low alpha).</summary>
    public Color32 Unpremultiplied()
    {
        if (A == 255 || A == 0) return A == 0 ? default : this;
        return new Color32(
            (byte)Math.Min(255, (R * 255 + A / 2) / A),
            (byte)Math.Min(255, (G * 255 + A / 2) / A),
            (byte)Math.Min(255, (B * 255 + A / 2) / A), A);
    }
}
