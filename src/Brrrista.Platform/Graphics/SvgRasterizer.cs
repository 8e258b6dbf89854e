using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml;
using SkiaSharp;

namespace Brrrista.Platform.Graphics;

/// <summary>Turns SVG text into a texture with Svg.Skia. Thread-safe: each call has its own Skia objects.</summary>
public static class SvgRasterizer
{
    /// <summary>Largest texture side produced; bigger art is a mistake in the file, not something to allocate.</summary>
    public const int MaxSide = 8192;

    /// <summary>Changes whenever the same SVG text comes out in other pixels, so that cached pictures are drawn again.</summary>
    public const int Version = 2;

    /// <summary>
    /// Rasterises an SVG whose width and height are its size in canvas units, at scale pixels per unit:
    /// the texture is ceil(width × scale) × ceil(height × scale), premultiplied, row 0 at the bottom, and
    /// the art fills it to its edges.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not an SVG that can be drawn.</exception>
    public static Texture Rasterize(string svgText, float scale, string name)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        if (!(scale > 0) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "must be a positive number");

        using var svg = new Svg.Skia.SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{name}: not a readable SVG ({e.GetType().Name}: {e.Message})", e);
        }
        if (picture == null) throw new InvalidDataException($"{name}: not a readable SVG (nothing to draw)");

        // The picture's bounds are whole units; plain width and height attributes keep their fractions.
        var bounds = picture.CullRect;
        var (artWidth, artHeight) = DeclaredSize(svgText) ?? (bounds.Width, bounds.Height);
        var (width, height) = PixelSize(artWidth, artHeight, scale);
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"{name}: the SVG has no size (width {artWidth}, height {artHeight}); give it positive width and height attributes");
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"{name}: {width}×{height} pixels is too large (at most {MaxSide} a side); check its width and height");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Stretched by less than a pixel to the whole texture: art that reaches its edges (a dim, a
            // background) would otherwise end in a half-covered row that fades out when the sprite is stretched.
            canvas.Scale(width / artWidth, height / artHeight);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }

        var texture = new Texture(width, height, name);
        var source = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        for (var row = 0; row < height; row++)
        {
            // Skia's first row is the top; ours is the bottom.
            var from = MemoryMarshal.Cast<byte, Color32>(source.Slice(row * rowBytes, width * 4));
            from.CopyTo(texture.Pixels.AsSpan((height - 1 - row) * width, width));
        }
        return texture;
    }

    // What the art uses (gradients, curves, strokes, clip paths, group opacity), small.
    const string WarmUpSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <defs>
            <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ff8aa8"/><stop offset="1" stop-color="#c2185b"/></linearGradient>
            <radialGradient id="r" cx="0.4" cy="0.35" r="0.6"><stop offset="0" stop-color="#fff" stop-opacity="0.8"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient>
            <clipPath id="c"><circle cx="32" cy="32" r="28"/></clipPath>
          </defs>
          <g clip-path="url(#c)" opacity="0.9">
            <rect x="4" y="4" width="56" height="56" rx="12" fill="url(#l)" stroke="#8a1538" stroke-width="3"/>
            <path d="M10 40 C 20 10, 44 10, 54 40 Q 32 60 10 40 Z" fill="url(#r)"/>
            <ellipse cx="24" cy="22" rx="8" ry="5" fill="#fff" fill-opacity="0.6" transform="rotate(-20 24 22)"/>
            <polygon points="32,6 36,14 28,14" fill="#ffe082"/>
          </g>
        </svg>
        """;

    /// <summary>
    /// Draws a small picture of every kind the art uses and throws it away: the first real picture of a
    /// cold start then finds Skia loaded and its code compiled.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            _ = Rasterize(WarmUpSvg, 0.5f, "warm-up");
        }
        catch (Exception e) when (e is InvalidDataException or DllNotFoundException or TypeInitializationException)
        {
            // The real pictures report what is wrong.
        }
    }

    /// <summary>The root element's width and height when both are plain numbers (or px), else null.</summary>
    internal static (float Width, float Height)? DeclaredSize(string svgText)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(svgText), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg") return null;
            return ParseLength(reader.GetAttribute("width")) is { } w && ParseLength(reader.GetAttribute("height")) is { } h ? (w, h) : null;
        }
        catch (XmlException)
        {
            return null;
        }
    }

    static float? ParseLength(string? value)
    {
        if (value == null) return null;
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2].TrimEnd();
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;
    }

    /// <summary>The texture size for art of the given size in canvas units at a scale.</summary>
    public static (int Width, int Height) PixelSize(float width, float height, float scale) =>
        (Ceil(width * scale), Ceil(height * scale));

    // A hair of tolerance so 1400 × (720 / 1400) gives 720, not 721.
    static int Ceil(float v) => !(v > 0) ? 0 : v >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)Math.Ceiling(v - 1e-3));
}
