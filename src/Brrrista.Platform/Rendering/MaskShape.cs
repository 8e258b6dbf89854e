using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Rendering;

/// <summary>The shape of a mask, drawn the same way for the GPU's stencil and for the pointer's probe.</summary>
internal static class MaskShape
{
    /// <summary>Draws the shape: the object's enabled graphics except texts, or its rect when it has none.</summary>
    public static void Draw(SceneObject o, RenderContext ctx)
    {
        var comps = o.Components;
        var drawn = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { Enabled: true } g || g.IsDestroyed || g is Text) continue;
            g.Draw(ctx);
            drawn = true;
        }
        if (!drawn) ctx.DrawTextureRect(Texture.White, Texture.White.Bounds, o.Transform.Rect, o.Transform.LocalToWorld, Color.White);
    }

    /// <summary>True when the shape is the object's plain rect (no picture), so a scissor can stand in for the stencil.</summary>
    public static bool IsPlainRect(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic { Enabled: false }:
                case Text:
                case Image { Sprite: null, Type: ImageType.Simple }:
                case RawImage { Texture: null }:
                    continue;
                case Graphic g when !g.IsDestroyed:
                    return false;
            }
        }
        return true;
    }
}

/// <summary>
/// A renderer that draws nothing and answers whether one target point is covered by a drawn quad whose
/// texel there is more opaque than a reference: the mask rule of the GPU's alpha test, on the CPU.
/// </summary>
internal sealed class AlphaProbe : IRenderer
{
    Vector2 _point;
    byte _reference;

    public bool Hit { get; private set; }

    public void Reset(Vector2 targetPoint, byte reference)
    {
        _point = targetPoint;
        _reference = reference;
        Hit = false;
    }

    public void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint)
    {
        if (Hit || source.IsEmpty || !Matrix3x2.Invert(quadToTarget, out var toQuad)) return;
        if (!source.TryTexelAt(Vector2.Transform(_point, toQuad), out var x, out var y)) return;
        texture.KeepPixels = true; // read from now on: its pixels stay on the CPU
        Hit = texture.AlphaAt(x, y) > _reference;
    }

    public void Begin(RenderTexture? target, Color? clear) { }
    public void DrawText(in TextDraw text) { }
    public void SetClip(RectInt? clip) { }
    public void SetBlendMode(BlendMode mode) { }
    public void PushMask(float alphaThreshold) { }
    public void EndMaskShape() { }
    public void PopMask() { }
    public void End() { }
    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY) { }
    public Vector2 MeasureText(string text, float pixelSize) => Vector2.Zero;
}
