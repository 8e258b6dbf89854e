using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Ui;

/// <summary>
/// A sprite in the world (not UI): 140 canvas units make one world unit, placed by the sprite's
/// pivot at the object's transform. Not a pointer target unless told so: world objects take the
/// pointer through their colliders.
/// </summary>
public sealed class SpriteRenderer : Graphic
{
    /// <summary>Canvas units per world unit.</summary>
    public const float CanvasUnitsPerWorldUnit = 140f;

    /// <summary>Makes a renderer that the pointer passes through.</summary>
    public SpriteRenderer() => RaycastTarget = false;

    /// <summary>The picture.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// The sprite, ready to paint on: art is first copied for this renderer alone (so no other user of
    /// the picture changes), and the renderer shows and owns the copy. Null when there is no sprite.
    /// </summary>
    public Sprite? WritableSprite() => Sprite is { } s ? Sprite = MakeWritable(s) : null;

    private protected override void ShowOwnCopy(Texture original, Texture copy) => Sprite = OnCopy(Sprite, original, copy);

    /// <summary>Mirrors the sprite about its pivot, left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite about its pivot, top to bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>Kept from scene data for reference; drawing follows the hierarchy.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The sprite's rect in the object's local units (world units at scale 1), flips applied.</summary>
    public RectF LocalBounds
    {
        get
        {
            if (Sprite is not { } s) return default;
            var size = s.Size / CanvasUnitsPerWorldUnit;
            var r = new RectF(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
            if (FlipX) r = r with { X = -r.XMax };
            if (FlipY) r = r with { Y = -r.YMax };
            return r;
        }
    }

    public override void Draw(RenderContext context)
    {
        if (Sprite is not { } s) return;
        var size = s.Size / CanvasUnitsPerWorldUnit;
        var r = new RectF(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        // A negative extent mirrors the quad about the pivot and the picture with it.
        if (FlipX) r = new RectF(-r.X, r.Y, -r.Width, r.Height);
        if (FlipY) r = new RectF(r.X, -r.Y, r.Width, -r.Height);
        context.DrawTextureRect(s.Texture, s.Rect, r, Transform.LocalToWorld, Color);
    }

    protected override RectF HitArea => LocalBounds;
}
