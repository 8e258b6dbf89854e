using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Painting;

/// <summary>How a brush takes its colour.</summary>
public enum BrushMode
{
    /// <summary>The brush's own colour.</summary>
    Default,

    /// <summary>The colour of a pattern picture laid over the surface, repeated.</summary>
    Pattern,
}

/// <summary>
/// Finger painting into a texture of its own. The finger's path over this object's rect becomes a
/// continuous stroke of brush dabs in a pixel buffer (4 bytes per pixel, R, G, B, A, straight colour,
/// row 0 at the bottom), held inside a drawing mask and a locked area when asked; the rows touched
/// reach the texture, and through it the screen, once per frame. A <see cref="RawImage"/> on this
/// object shows the texture.
/// </summary>
public sealed class TexturePainter : Component
{
    /// <summary>Dabs along a stroke are this fraction of the brush size apart, close enough for an unbroken line.</summary>
    public const float DabSpacing = 0.2f;

    /// <summary>Mask pixels at least this opaque are paintable.</summary>
    public const byte MaskThreshold = 128;

    Texture? _texture;
    int _width, _height;
    BrushShape? _brush;
    Color32 _colour = new(0, 0, 0, 255);
    BrushMode _mode;
    Texture? _pattern;
    bool _canDrawOnBlack = true, _usesLockMasks = true;
    bool[] _maskInside = [], _lockArea = [];
    readonly Stack<(int X, int Y)> _fillSeeds = new();
    bool _maskRead, _lockMade, _initialised;
    RectInt _dirty;
    bool _wholeDirty;
    bool _stroking;
    Vector2 _lastPixel;
    int _brushSize = 24;
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The painting buffer: 4 bytes per pixel (R, G, B, A), empty until a drawing surface is set.</summary>
    public byte[] Pixels { get; private set; } = [];

    /// <summary>The texture the painting is shown in (the drawing surface's size); null until a surface is set.</summary>
    public Texture? Texture => _texture;

    /// <summary>Strokes are painted from the pointer only while this is on.</summary>
    public bool DrawingEnabled { get; set; }

    /// <summary>Kept for scene data; this painter keeps no undo steps.</summary>
    public bool UndoEnabled { get; set; }

    /// <summary>Kept for scene data; the painter follows the primary pointer only.</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>Painting lands only inside the locked area (see <see cref="CreateAreaLockMask"/>).</summary>
    public bool UseLockArea { get; set; }

    /// <summary>Dabs add their colour to what is there instead of covering it.</summary>
    public bool AdditiveColors { get; set; }

    /// <summary>Painting lands only where the drawing mask is opaque ("mask texture mode").</summary>
    public bool UseMaskTexture { get; set; }

    /// <summary>The picture of the drawing mask; read by <see cref="SetDrawingMask"/>.</summary>
    public Texture? MaskTexture { get; set; }

    /// <summary>Set when the buffer changed; <see cref="UpdateTexture"/> then loads it into the texture. Setting it from outside reloads the whole buffer.</summary>
    public bool TextureNeedsUpdate
    {
        get => _wholeDirty || !_dirty.IsEmpty;
        set
        {
            _wholeDirty = value;
            if (!value) _dirty = default;
        }
    }

    /// <summary>Brush side in surface pixels; takes effect at the next <see cref="SetBitmapBrush"/>.</summary>
    public int BrushSize
    {
        get => _brushSize;
        set => _brushSize = Math.Clamp(value, 1, 512);
    }

    /// <summary>Uses the texture as the drawing surface: a texture of the same size to paint in, and the buffer filled from it.</summary>
    public void SetDrawingSurface(Texture? surface)
    {
        if (surface is null)
        {
            Warn("surface", "TexturePainter: no drawing surface given; painting stays off");
            return;
        }
        if (_texture is null || _texture.Width != surface.Width || _texture.Height != surface.Height)
        {
            _width = surface.Width;
            _height = surface.Height;
            _texture = new Texture(_width, _height, "painting");
            Pixels = new byte[_width * _height * 4];
            _maskInside = new bool[_width * _height];
            _lockArea = new bool[_width * _height];
            _maskRead = _lockMade = false;
        }
        for (var i = 0; i < surface.Pixels.Length; i++)
        {
            var c = surface.Pixels[i].Unpremultiplied();
            var o = i * 4;
            (Pixels[o], Pixels[o + 1], Pixels[o + 2], Pixels[o + 3]) = (c.R, c.G, c.B, c.A);
        }
        if (GetComponent<RawImage>() is { } view) view.Texture = _texture;
        _wholeDirty = true;
        UpdateTexture();
    }

    /// <summary>Makes the painter ready to paint: a default brush if none was set.</summary>
    public void Initialise()
    {
        _initialised = true;
        _brush ??= new BrushShape(null, _brushSize, true);
        _stroking = false;
    }

    /// <summary>Sets the brush: its picture (its alpha is the dab's shape), how it colours, and what it respects.</summary>
    public void SetBitmapBrush(Texture? brush, BrushMode mode, bool additive, bool canDrawOnBlack, Color color, bool usesLockMasks, bool useBrushAlpha, Texture? pattern = null)
    {
        if (brush is null) Warn("brush", "TexturePainter: no brush picture given; a round brush paints instead");
        if (mode == BrushMode.Pattern && pattern is null)
        {
            Warn("pattern", "TexturePainter: a pattern brush without a pattern paints with its colour");
            mode = BrushMode.Default;
        }
        if (brush is not null) brush.KeepPixels = true; // read here, so its pixels must stay on the CPU
        _brush = new BrushShape(brush, _brushSize, useBrushAlpha);
        _mode = mode;
        _pattern = pattern;
        AdditiveColors = additive;
        _canDrawOnBlack = canDrawOnBlack;
        _colour = color.ToColor32();
        _usesLockMasks = usesLockMasks;
    }

    /// <summary>Reads the drawing mask: its opaque pixels, brought to the surface's size, are the paintable ones.</summary>
    public void SetDrawingMask(Texture? mask)
    {
        if (mask is null)
        {
            Warn("mask", "TexturePainter: no drawing mask given; the whole surface is paintable");
            return;
        }
        MaskTexture = mask;
        if (!IsSetUp("SetDrawingMask")) return;
        mask.KeepPixels = true;
        for (var y = 0; y < _height; y++)
        {
            var my = Math.Min(mask.Height - 1, (int)((y + 0.5f) * mask.Height / _height));
            for (var x = 0; x < _width; x++)
            {
                var mx = Math.Min(mask.Width - 1, (int)((x + 0.5f) * mask.Width / _width));
                _maskInside[y * _width + x] = mask.Pixels[my * mask.Width + mx].A >= MaskThreshold;
            }
        }
        _maskRead = true;
    }

    /// <summary>Mask texture mode: painting is confined by the drawing mask.</summary>
    public void MaskTextureMode() => UseMaskTexture = true;

    /// <summary>
    /// The area of the drawing mask that holds this pixel (inside or outside the mask, whichever it is)
    /// becomes the only paintable area, and the lock is switched on.
    /// </summary>
    public void CreateAreaLockMask(int x, int y)
    {
        if (!IsSetUp("CreateAreaLockMask")) return;
        if (!_maskRead)
        {
            Warn("lock", "TexturePainter: an area lock needs a drawing mask first; nothing is locked");
            return;
        }
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            Log.Warning($"TexturePainter: the area lock's pixel ({x}, {y}) lies outside the {_width}×{_height} surface; nothing is locked");
            return;
        }
        AreaFill.Fill(_maskInside, _width, _height, x, y, _lockArea, _fillSeeds);
        _lockMade = true;
        UseLockArea = true;
    }

    /// <summary>Loads the changed part of the buffer into the texture, if anything changed; the host uploads it with the frame.</summary>
    public void UpdateTexture()
    {
        if (!TextureNeedsUpdate || _texture is null) return;
        var rect = _wholeDirty ? _texture.Bounds : _texture.Clip(_dirty);
        _wholeDirty = false;
        _dirty = default;
        if (rect.IsEmpty) return;
        var target = _texture.Pixels;
        var buffer = Pixels;
        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            var i = y * _width + rect.X;
            for (var x = 0; x < rect.Width; x++, i++)
            {
                var o = i * 4;
                target[i] = new Color32(buffer[o], buffer[o + 1], buffer[o + 2], buffer[o + 3]).Premultiplied();
            }
        }
        _texture.Apply(rect);
    }

    /// <summary>One dab of the brush centred on a surface pixel (as a tap leaves).</summary>
    public void PaintDab(Vector2 pixel)
    {
        if (!CanPaint()) return;
        Stamp(pixel);
    }

    /// <summary>A continuous line of dabs from one surface pixel to another; the first point is not dabbed again.</summary>
    public void PaintStroke(Vector2 fromPixel, Vector2 toPixel)
    {
        if (!CanPaint()) return;
        var step = Math.Max(1f, _brush!.Size * DabSpacing);
        var length = Vector2.Distance(fromPixel, toPixel);
        var dabs = (int)MathF.Ceiling(length / step);
        for (var i = 1; i <= dabs; i++) Stamp(Vector2.Lerp(fromPixel, toPixel, i / (float)dabs));
    }

    /// <summary>The surface pixel under a world point, through this object's rect.</summary>
    public Vector2 SurfacePixelOf(Vector2 world)
    {
        var rect = Transform.Rect;
        var local = Transform.InverseTransformPoint(world);
        var u = rect.Width > 0 ? (local.X - rect.XMin) / rect.Width : 0;
        var v = rect.Height > 0 ? (local.Y - rect.YMin) / rect.Height : 0;
        return new Vector2(u * _width, v * _height);
    }

    protected internal override void Update()
    {
        if (!DrawingEnabled || _texture is null || !Input.PointerDown)
        {
            _stroking = false;
        }
        else
        {
            var p = SurfacePixelOf(Input.PointerWorldPosition);
            if (_stroking) PaintStroke(_lastPixel, p);
            else PaintDab(p);
            _stroking = true;
            _lastPixel = p;
        }
        UpdateTexture();
    }

    bool CanPaint()
    {
        if (!IsSetUp("painting")) return false;
        if (!_initialised) Initialise();
        return true;
    }

    bool IsSetUp(string what)
    {
        if (_texture is not null) return true;
        Warn("setup:" + what, $"TexturePainter: {what} before a drawing surface was set; nothing happens");
        return false;
    }

    void Stamp(Vector2 centre)
    {
        var brush = _brush!;
        var size = brush.Size;
        var x0 = (int)MathF.Round(centre.X - size * 0.5f);
        var y0 = (int)MathF.Round(centre.Y - size * 0.5f);
        var bx0 = Math.Max(0, -x0);
        var by0 = Math.Max(0, -y0);
        var bx1 = Math.Min(size, _width - x0);
        var by1 = Math.Min(size, _height - y0);
        if (bx1 <= bx0 || by1 <= by0) return;
        var masked = UseMaskTexture && _maskRead;
        var locked = UseLockArea && _usesLockMasks && _lockMade;
        var additive = AdditiveColors;
        var touched = false;
        for (var by = by0; by < by1; by++)
        {
            var y = y0 + by;
            for (var bx = bx0; bx < bx1; bx++)
            {
                var strength = brush.Alpha[by * size + bx];
                if (strength == 0) continue;
                var x = x0 + bx;
                var i = y * _width + x;
                if (masked && !_maskInside[i]) continue;
                if (locked && !_lockArea[i]) continue;
                var o = i * 4;
                if (!_canDrawOnBlack && IsBlack(o)) continue;
                var c = _mode == BrushMode.Pattern ? PatternColour(x, y) : _colour;
                var a = strength * c.A / 255;
                if (a == 0) continue;
                if (additive) Add(o, c, a);
                else Cover(o, c, a);
                touched = true;
            }
        }
        if (!touched) return;
        var changed = new RectInt(x0 + bx0, y0 + by0, bx1 - bx0, by1 - by0);
        _dirty = _dirty.Union(changed);
    }

    bool IsBlack(int o) => Pixels[o + 3] == 255 && Pixels[o] <= 8 && Pixels[o + 1] <= 8 && Pixels[o + 2] <= 8;

    Color32 PatternColour(int x, int y)
    {
        var p = _pattern!;
        return p.Pixels[(y % p.Height) * p.Width + (x % p.Width)].Unpremultiplied();
    }

    // Straight-alpha "over": the dab covers what is there by its alpha.
    void Cover(int o, Color32 c, int a)
    {
        var buffer = Pixels;
        int dstA = buffer[o + 3];
        var keep = dstA * (255 - a) / 255;
        var outA = a + keep;
        if (outA == 0) return;
        buffer[o] = (byte)((c.R * a + buffer[o] * keep) / outA);
        buffer[o + 1] = (byte)((c.G * a + buffer[o + 1] * keep) / outA);
        buffer[o + 2] = (byte)((c.B * a + buffer[o + 2] * keep) / outA);
        buffer[o + 3] = (byte)outA;
    }

    // Additive: the dab's colour, weighted by its alpha, is added and saturates at white.
    void Add(int o, Color32 c, int a)
    {
        var buffer = Pixels;
        buffer[o] = (byte)Math.Min(255, buffer[o] + c.R * a / 255);
        buffer[o + 1] = (byte)Math.Min(255, buffer[o + 1] + c.G * a / 255);
        buffer[o + 2] = (byte)Math.Min(255, buffer[o + 2] + c.B * a / 255);
        buffer[o + 3] = (byte)Math.Min(255, buffer[o + 3] + a);
    }

    void Warn(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }
}
