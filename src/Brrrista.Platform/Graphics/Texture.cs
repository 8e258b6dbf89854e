namespace Brrrista.Platform.Graphics;

/// <summary>
/// A picture kept as a CPU pixel buffer, premultiplied alpha, row 0 at the bottom. Changes reach the
/// GPU when the host uploads <see cref="PendingRects"/>; call <see cref="Apply(RectInt)"/> with the
/// changed part after changing pixels. Painting and filling write whole rows at once through
/// <see cref="WriteRow"/>, in the buffer's own premultiplied form. A <see cref="IsShared"/> texture
/// (art) refuses writes: the writer takes its own copy first (<see cref="Sprite.ToWritable"/>).
/// A texture that is only drawn can let its CPU pixels go once they are on the GPU (<see cref="KeepPixels"/>).
/// </summary>
public sealed class Texture
{
    static readonly Lazy<Texture> SharedWhite = new(() =>
    {
        var t = new Texture(4, 4, "White");
        Array.Fill(t.Pixels, new Color32(255, 255, 255, 255));
        t.IsShared = true;
        return t;
    });

    readonly DirtyRects _pending = new();
    Color32[]? _pixels;
    Func<bool, Color32[]>? _reload;
    readonly Lock _reloadGate = new();

    /// <summary>Creates a transparent texture; it starts with the whole of it pending upload.</summary>
    public Texture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
        _pending.Add(Bounds);
        Core.LiveObjects.Textures.Made(this);
    }

    // The picture of a render texture: drawn straight from the GPU target, with no pixels here.
    internal Texture(Rendering.RenderTexture target)
    {
        Width = target.Width;
        Height = target.Height;
        Name = target.Name;
        _pixels = [];
        RenderTarget = target;
        IsShared = true;
        Core.LiveObjects.Textures.Made(this);
    }

    /// <summary>
    /// The render texture this picture shows (see <see cref="Rendering.RenderTexture.Texture"/>), or null
    /// for a picture of CPU pixels. Such a picture has no pixels here: read it back with the renderer's ReadPixels.
    /// </summary>
    public Rendering.RenderTexture? RenderTarget { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>The pixels, premultiplied, index = y * Width + x with y = 0 the bottom row. Call Apply after writing.</summary>
    /// <exception cref="InvalidOperationException">The pixels were let go after the upload (<see cref="KeepPixels"/> off) and cannot be had again.</exception>
    public Color32[] Pixels => _pixels ?? Reload(warn: true);

    /// <summary>
    /// True (the default) to keep the CPU pixels after they reach the GPU. Whoever paints, fills or reads
    /// a texture keeps it on; art that is only drawn turns it off, so its pixels live on the GPU alone.
    /// Turning it on again brings the pixels back where the texture knows where they came from.
    /// </summary>
    public bool KeepPixels
    {
        get;
        set
        {
            field = value;
            if (value && _pixels is null && _reload is not null) Reload(warn: false);
        }
    } = true;

    /// <summary>False once the pixels were let go after an upload; reading them then brings them back or fails.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>
    /// Where pixels that were let go can be had again (the art library reads its disk cache): with it a
    /// read after the upload costs a reload rather than an error. The source is told whether the read was
    /// unasked (KeepPixels off), which it may log as a missing flag.
    /// </summary>
    internal void SetPixelSource(Func<bool, Color32[]> reload) => _reload = reload;

    /// <summary>Lets the CPU pixels go now unless they are kept; they come back from the pixel source when read.</summary>
    internal void DropPixels()
    {
        if (!KeepPixels && _reload is not null) _pixels = null;
    }

    /// <summary>Brings let-go pixels back from the pixel source, as a prefetch does (no warning).</summary>
    internal void RestorePixels()
    {
        if (_pixels is null && _reload is not null) Reload(warn: false);
    }

    Color32[] Reload(bool warn)
    {
        lock (_reloadGate)
        {
            if (_pixels is { } p) return p;
            if (_reload is null)
                throw new InvalidOperationException($"texture \"{Name}\" ({Width}×{Height}) let its pixels go once they were on the GPU; set KeepPixels before its first upload to paint on it or read it");
            var pixels = _reload(warn);
            if (pixels.Length != Width * Height)
                throw new InvalidOperationException($"texture \"{Name}\" ({Width}×{Height}) got {pixels.Length} pixels back from its source");
            _pixels = pixels;
            return pixels;
        }
    }

    /// <summary>The whole texture as a rectangle.</summary>
    public RectInt Bounds => new(0, 0, Width, Height);

    /// <summary>One rectangle holding every part changed since the last upload (empty when the GPU copy is current).</summary>
    public RectInt PendingUpload => _pending.Bounds;

    /// <summary>
    /// The parts changed since the last upload, apart (at most <see cref="MaxPendingRects"/>, never
    /// overlapping one another): the host uploads each of them, once a frame.
    /// </summary>
    public ReadOnlySpan<RectInt> PendingRects => _pending.Rects;

    /// <summary>The most changed parts kept apart; more are merged with their nearest.</summary>
    public const int MaxPendingRects = DirtyRects.Capacity;

    /// <summary>
    /// True for a picture many users draw (every picture of the art library): writing into it throws.
    /// Take your own copy to paint on: <see cref="Sprite.ToWritable"/>, <see cref="Clone"/>, or the
    /// graphics' WritableSprite and WritableTexture.
    /// </summary>
    public bool IsShared { get; internal set; }

    /// <summary>Counts the calls to Apply, so a holder of derived data can tell that the pixels changed.</summary>
    public int Version { get; private set; }

    /// <summary>The host's GPU copy of this texture (null until the host first uploads it).</summary>
    public IGpuCopy? GpuCopy { get; set; }

    /// <summary>
    /// Frees the GPU copy now: the owner of a texture calls it when it is done with it, so GPU memory
    /// does not grow from drink to drink. Drawing the texture again uploads it again.
    /// </summary>
    public void Release()
    {
        GpuCopy?.Release();
        GpuCopy = null;
        _pending.Clear();
        _pending.Add(Bounds);
    }

    /// <summary>A shared 4×4 white texture for plain coloured rectangles. Do not change its pixels.</summary>
    public static Texture White => SharedWhite.Value;

    /// <summary>Straight colour at (x, y); coordinates outside the texture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    /// <summary>Sets a straight colour at (x, y); writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c.ToColor32());

    /// <summary>Alpha at (x, y), 0..255; coordinates outside the texture are clamped to its edge.</summary>
    public byte AlphaAt(int x, int y) => RenderTarget is not null ? (byte)255 : Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)].A;

    /// <summary>Row y (0 = bottom) as it is stored: premultiplied, Width pixels, no copy.</summary>
    public ReadOnlySpan<Color32> ReadRow(int y)
    {
        ThrowIfNoPixels();
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return Pixels.AsSpan(y * Width, Width);
    }

    /// <summary>
    /// Row y (0 = bottom) to write straight into: premultiplied pixels, Width of them, no copy and no
    /// conversion. Call <see cref="Apply(RectInt)"/> with the changed part when done.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture is shared art (<see cref="IsShared"/>).</exception>
    public Span<Color32> WriteRow(int y)
    {
        ThrowIfShared();
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return Pixels.AsSpan(y * Width, Width);
    }

    void ThrowIfNoPixels()
    {
        if (RenderTarget is not null)
            throw new InvalidOperationException($"the picture '{Name}' is a render texture with no pixels on this side; read it back with the renderer's ReadPixels");
    }

    void ThrowIfShared()
    {
        ThrowIfNoPixels();
        if (IsShared)
            throw new InvalidOperationException($"the picture '{Name}' is shared by everyone who shows it; paint on your own copy (Sprite.ToWritable, Image.WritableSprite, RawImage.WritableTexture)");
    }

    /// <summary>Straight colour at (x, y) as bytes; coordinates outside the texture are clamped to its edge.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        ThrowIfNoPixels();
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return Pixels[y * Width + x].Unpremultiplied();
    }

    /// <summary>Sets a straight colour at (x, y) as bytes; writes outside the texture are ignored.</summary>
    public void SetPixel32(int x, int y, Color32 c)
    {
        ThrowIfShared();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c.Premultiplied();
    }

    /// <summary>A copy of all pixels as straight colours, in buffer order.</summary>
    public Color32[] GetPixels32()
    {
        ThrowIfNoPixels();
        var result = new Color32[Pixels.Length];
        for (var i = 0; i < result.Length; i++) result[i] = Pixels[i].Unpremultiplied();
        return result;
    }

    /// <summary>Replaces all pixels with straight colours, in buffer order (Width × Height of them).</summary>
    public void SetPixels32(Color32[] straight)
    {
        ArgumentNullException.ThrowIfNull(straight);
        ThrowIfShared();
        if (straight.Length != Pixels.Length)
            throw new ArgumentException($"{straight.Length} pixels given for a {Width}×{Height} texture", nameof(straight));
        for (var i = 0; i < straight.Length; i++) Pixels[i] = straight[i].Premultiplied();
    }

    /// <summary>Fills a rectangle (clipped to the texture) with a straight colour.</summary>
    public void FillRect(RectInt rect, Color c)
    {
        ThrowIfShared();
        var r = Clip(rect);
        if (r.IsEmpty) return;
        var value = c.ToColor32().Premultiplied();
        for (var y = r.Y; y < r.Y + r.Height; y++)
            Pixels.AsSpan(y * Width + r.X, r.Width).Fill(value);
    }

    /// <summary>Marks the whole texture for upload.</summary>
    public void Apply() => Apply(Bounds);

    /// <summary>Marks a part for upload, added to what is already pending (kept apart unless it meets a pending part).</summary>
    public void Apply(RectInt changed)
    {
        _pending.Add(Clip(changed));
        Version++;
    }

    /// <summary>Called by the host once the pending parts are on the GPU; without <see cref="KeepPixels"/> the CPU pixels go.</summary>
    public void MarkUploaded()
    {
        _pending.Clear();
        if (!KeepPixels) _pixels = null;
    }

    /// <summary>The rectangle clipped to the texture (empty when they do not meet).</summary>
    public RectInt Clip(RectInt rect)
    {
        var x0 = Math.Max(rect.X, 0);
        var y0 = Math.Max(rect.Y, 0);
        var x1 = Math.Min((long)rect.X + rect.Width, Width);
        var y1 = Math.Min((long)rect.Y + rect.Height, Height);
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, (int)(x1 - x0), (int)(y1 - y0));
    }

    /// <summary>A copy with its own pixels and no GPU texture; never shared, so it can be painted on.</summary>
    public Texture Clone()
    {
        ThrowIfNoPixels();
        var copy = new Texture(Width, Height, Name);
        (_pixels ?? Reload(warn: false)).CopyTo(copy.Pixels, 0); // a copy is an expected read: no warning
        return copy;
    }

    /// <summary>Decodes a PNG (any colour type) into a texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG that can be read.</exception>
    public static Texture FromPng(byte[] png, string name = "") => PngCodec.Decode(png, name);

    /// <summary>Decodes a PNG shrunk to fit maxSide pixels on its longer side (averaged; never enlarged).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG that can be read.</exception>
    public static Texture FromPng(byte[] png, string name, int maxSide) => PngCodec.Decode(png, name, maxSide);

    /// <summary>
    /// Decodes the middle part of a PNG that has the shape of width × height, shrunk to that size (averaged;
    /// never enlarged): a wider picture loses some of its sides, a taller one some of its top and bottom.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG that can be read.</exception>
    public static Texture FromPngCovering(byte[] png, string name, int width, int height) => PngCodec.DecodeCovering(png, name, width, height);

    /// <summary>Bytes of a PNG's start that <see cref="TryReadPngSize"/> needs.</summary>
    public const int PngSizeHeaderLength = PngCodec.SizeHeaderLength;

    /// <summary>The size a PNG file says it has, from its first bytes, before anything is decoded; false when they are no PNG's.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> start, out int width, out int height) => PngCodec.TryReadSize(start, out width, out height);

    /// <summary>Encodes the texture as an RGBA PNG: top row first, straight alpha.</summary>
    public byte[] EncodeToPng() => PngCodec.Encode(this);
}
