using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Rendering;

/// <summary>Decides per point whether a graphic takes a hit (for shapes that are not their rect).</summary>
public interface IRaycastFilter
{
    /// <summary>True when the point (world units) should count as a hit on the graphic.</summary>
    bool IsRaycastLocationValid(Vector2 worldPoint);
}

/// <summary>Anything drawn: pictures, texts, sprites, particles. Drawn in hierarchy order.</summary>
public abstract class Graphic : Component
{
    Texture? _ownTexture;

    /// <summary>Tint, straight alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How the graphic mixes with what is under it (normal, additive, multiply).</summary>
    public BlendMode BlendMode { get; set; }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws the graphic.</summary>
    public abstract void Draw(RenderContext context);

    /// <summary>
    /// True when a world point hits the graphic: inside its rect, accepted by every filter on the object,
    /// and inside the shape of every enabled <see cref="Mask"/> above it.
    /// </summary>
    public virtual bool Raycast(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        if (!HitArea.Contains(local)) return false;
        var comps = SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IRaycastFilter { } f && comps[i].Enabled && !f.IsRaycastLocationValid(worldPoint)) return false;
        return InsideMasks(SceneObject, worldPoint);
    }

    /// <summary>True when a world point lies inside the shapes of every enabled mask on the object's parents.</summary>
    public static bool InsideMasks(SceneObject o, Vector2 worldPoint)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Mask>() is { Enabled: true } mask && !mask.Contains(worldPoint)) return false;
        return true;
    }

    /// <summary>The area that takes hits, in local units (the rect by default).</summary>
    protected virtual RectF HitArea => Transform.Rect;

    /// <summary>
    /// The sprite itself when it may be written into, else (shared art) the same sprite on this
    /// graphic's own copy of the texture, which the graphic owns from then on and frees when it goes.
    /// </summary>
    private protected Sprite MakeWritable(Sprite sprite)
    {
        var own = sprite.ToWritable();
        if (!ReferenceEquals(own, sprite)) Own(own.Texture);
        return own;
    }

    /// <summary>
    /// The texture itself when it may be written into, else (shared art) this graphic's own copy of it,
    /// which the graphic owns from then on and frees when it goes.
    /// </summary>
    private protected Texture MakeWritable(Texture texture)
    {
        if (!texture.IsShared) return texture;
        var own = texture.Clone();
        Own(own);
        return own;
    }

    /// <summary>A texture this graphic made for itself; freed on the GPU when the graphic is destroyed.</summary>
    private protected void Own(Texture texture)
    {
        if (ReferenceEquals(texture, _ownTexture)) return;
        _ownTexture?.Release();
        _ownTexture = texture;
    }

    // A copy of a graphic that painted its own texture paints on its own copy of that.
    protected internal override void OnCopied()
    {
        if (_ownTexture is not { } painted) return;
        _ownTexture = painted.Clone();
        ShowOwnCopy(painted, _ownTexture);
    }

    /// <summary>Shows the copy wherever the graphic showed the original (a copied graphic's own texture).</summary>
    private protected virtual void ShowOwnCopy(Texture original, Texture copy) { }

    /// <summary>The sprite moved onto the copy when it showed the original.</summary>
    private protected static Sprite? OnCopy(Sprite? sprite, Texture original, Texture copy) =>
        sprite is { } s && ReferenceEquals(s.Texture, original) ? s.OnTexture(copy) : sprite;

    protected internal override void OnDestroy()
    {
        _ownTexture?.Release();
        _ownTexture = null;
    }
}
