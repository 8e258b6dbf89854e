namespace Brrrista.Platform.Graphics;

/// <summary>
/// A picture kept as a CPU pixel buffer, premultiplied alpha, row 0 at the bottom. Changes reach the
/// GPU when the host uploads <see cref="PendingUpload"/>; call <see cref="Apply()"/> after changing pixels.
/// </summary>
public sealed class Texture
{
    static readonly Lazy<Texture> SharedWhite = new(() =>
    {
        var t = new Texture(4, 4, "White");
        Array.Fill(t.Pixels, new Color32(255, 255, 255, 255));
        return t;
    });

    RectInt _pending;

    /// <summary>Creates a transparent texture; it starts with the whole of it pending upload.</summary>
    public Texture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
        _pending = Bounds;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>The pixels, premultiplied, index = y * Width + x with y = 0 the bottom row. Call Apply after writing.</summary>
    public Color32[] Pixels { get; }

    /// <summary>The whole texture as a rectangle.</summary>
    public RectInt Bounds => new(0, 0, Width, Height);

    /// <summary>The part changed since the last upload (empty when the GPU copy is current).</summary>
    public RectInt PendingUpload => _pending;

    /// <summary>Counts the calls to Apply, so a holder of derived data can tell that the pixels changed.</summary>
    public int Version { get; private set; }

    /// <summary>The host's GPU texture for this one (null until the host first uploads it).</summary>
    public object? GpuHandle { get; set; }

    /// <summary>A shared 4×4 white texture for plain coloured rectangles. Do not change its pixels.</summary>
    public static Texture White => SharedWhite.Value;

    /// <summary>Straight colour at (x, y); coordinates outside the texture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    /// <summary>Sets a straight colour at (x, y); writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c.ToColor32());

    /// <summary>Straight colour at (x, y) as bytes; coordinates outside the texture are clamped to its edge.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return Pixels[y * Width + x].Unpremultiplied();
    }

    /// <summary>Sets a straight colour at (x, y) as bytes; writes outside the texture are ignored.</summary>
    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c.Premultiplied();
    }

    /// <summary>A copy of all pixels as straight colours, in buffer order.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[Pixels.Length];
        for (var i = 0; i < result.Length; i++) result[i] = Pixels[i].Unpremultiplied();
        return result;
    }

    /// <summary>Replaces all pixels with straight colours, in buffer order (Width × Height of them).</summary>
    public void SetPixels32(Color32[] straight)
    {
        ArgumentNullException.ThrowIfNull(straight);
        if (straight.Length != Pixels.Length)
            throw new ArgumentException($"{straight.Length} pixels given for a {Width}×{Height} texture", nameof(straight));
        for (var i = 0; i < straight.Length; i++) Pixels[i] = straight[i].Premultiplied();
    }

    /// <summary>Fills a rectangle (clipped to the texture) with a straight colour.</summary>
    public void FillRect(RectInt rect, Color c)
    {
        var r = Clip(rect);
        if (r.IsEmpty) return;
        var value = c.ToColor32().Premultiplied();
        for (var y = r.Y; y < r.Y + r.Height; y++)
            Pixels.AsSpan(y * Width + r.X, r.Width).Fill(value);
    }

    /// <summary>Marks the whole texture for upload.</summary>
    public void Apply() => Apply(Bounds);

    /// <summary>Marks a part for upload, added to what is already pending.</summary>
    public void Apply(RectInt changed)
    {
        _pending = _pending.Union(Clip(changed));
        Version++;
    }

    /// <summary>Called by the host once the pending part is on the GPU.</summary>
    public void MarkUploaded() => _pending = default;

    /// <summary>The rectangle clipped to the texture (empty when they do not meet).</summary>
    public RectInt Clip(RectInt rect)
    {
        var x0 = Math.Max(rect.X, 0);
        var y0 = Math.Max(rect.Y, 0);
        var x1 = Math.Min((long)rect.X + rect.Width, Width);
        var y1 = Math.Min((long)rect.Y + rect.Height, Height);
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, (int)(x1 - x0), (int)(y1 - y0));
    }

    /// <summary>A copy with its own pixels and no GPU texture.</summary>
    public Texture Clone()
    {
        var copy = new Texture(Width, Height, Name);
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    /// <summary>Decodes a PNG (any colour type) into a texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG that can be read.</exception>
    public static Texture FromPng(byte[] png, string name = "") => PngCodec.Decode(png, name);

    /// <summary>Encodes the texture as an RGBA PNG: top row first, straight alpha.</summary>
    public byte[] EncodeToPng() => PngCodec.Encode(this);
}
