using System.Numerics;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Rendering;

/// <summary>What a graphic needs to draw itself: the renderer, its placement and the inherited alpha.</summary>
public sealed class RenderContext
{
    internal RenderContext() { }

    public IRenderer Renderer { get; internal set; } = null!;

    /// <summary>World units to target pixels for the camera being drawn.</summary>
    public Matrix3x2 WorldToTarget { get; internal set; }

    /// <summary>Target size in pixels.</summary>
    public Vector2 TargetSize { get; internal set; }

    /// <summary>Product of the alphas of the enclosing canvas groups.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>Target pixels per canvas unit (the canvas scale factor for this target).</summary>
    public float PixelsPerCanvasUnit { get; internal set; }

    /// <summary>Draws part of a texture stretched over a rect given in an object's local units.</summary>
    public void DrawTextureRect(Texture tex, RectInt source, RectF localRect, in Matrix3x2 localToWorld, Color tint)
    {
        if (localRect.Width == 0 || localRect.Height == 0) return;
        var quad = Matrix3x2.CreateScale(localRect.Width, localRect.Height)
                   * Matrix3x2.CreateTranslation(localRect.X, localRect.Y)
                   * localToWorld * WorldToTarget;
        Renderer.DrawQuad(tex, source, quad, tint with { A = tint.A * GroupAlpha });
    }
}
