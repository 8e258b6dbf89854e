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
    /// <summary>Tint, straight alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws the graphic.</summary>
    public abstract void Draw(RenderContext context);

    /// <summary>True when a world point hits the graphic: inside its rect and accepted by every filter on the object.</summary>
    public virtual bool Raycast(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        if (!HitArea.Contains(local)) return false;
        var comps = SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IRaycastFilter { } f && comps[i].Enabled && !f.IsRaycastLocationValid(worldPoint)) return false;
        return true;
    }

    /// <summary>The area that takes hits, in local units (the rect by default).</summary>
    protected virtual RectF HitArea => Transform.Rect;
}
