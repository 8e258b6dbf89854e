using System.Numerics;

namespace Brrrista.Platform.Graphics;

/// <summary>A rectangle of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> texture pixels per canvas unit.</summary>
public sealed class Sprite
{
    Sprite(Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit, string name, Vector2? size = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
        Size = size ?? new Vector2(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);
    }

    /// <summary>The texture the sprite is cut from (art drawn again for a bigger window changes it).</summary>
    public Texture Texture { get; private set; }

    /// <summary>The part of the texture, in pixels, rows counted from the bottom.</summary>
    public RectInt Rect { get; private set; }

    /// <summary>The point the sprite is placed and turned about, 0..1 across the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per canvas unit (for art, the scale it was rasterised at).</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>The art name ("home/button-play"), for logs and scene data.</summary>
    public string Name { get; set; }

    /// <summary>
    /// The size in canvas units, as it was made: a picture drawn again at another scale rounds its pixels
    /// differently, and what shows it must not move by that fraction of a pixel.
    /// </summary>
    public Vector2 Size { get; }

    /// <summary>
    /// Shows the whole of another texture of the same picture, drawn at pixelsPerUnit, in place of this
    /// one: every user of the sprite draws it from the next frame on, at the same size. Main thread only.
    /// </summary>
    internal void ShowTexture(Texture texture, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be a positive number");
        Texture = texture;
        Rect = texture.Bounds;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>
    /// This sprite when its texture may be written into; for shared art, the same sprite on a copy of
    /// the texture, so that painting it changes no other user of the picture. Whoever asks owns the copy.
    /// </summary>
    public Sprite ToWritable() => Texture.IsShared ? OnTexture(Texture.Clone()) : this;

    /// <summary>The same sprite, of the same size, cut from a copy of its texture.</summary>
    internal Sprite OnTexture(Texture copy) => new(copy, Rect, Pivot, PixelsPerUnit, Name, Size);

    /// <summary>Creates a sprite; the rect must lie inside the texture.</summary>
    public static Sprite Create(Texture t, RectInt rect, Vector2 pivot, float pixelsPerUnit, string name = "")
    {
        ArgumentNullException.ThrowIfNull(t);
        if (rect.IsEmpty || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > t.Width || rect.Y + rect.Height > t.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"not inside the {t.Width}×{t.Height} texture '{t.Name}'");
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be a positive number");
        return new Sprite(t, rect, pivot, pixelsPerUnit, name);
    }

    /// <summary>A sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture t, float pixelsPerUnit = 1f, string name = "") =>
        Create(t, t.Bounds, new Vector2(0.5f, 0.5f), pixelsPerUnit, name);
}
