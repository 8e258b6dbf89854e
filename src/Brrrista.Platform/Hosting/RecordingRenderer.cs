using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Hosting;

/// <summary>
/// A renderer that draws nothing and remembers what the last window frame drew, so tests can check
/// what is shown. Render textures read back as their clear colour, at the right size. Mask shapes are
/// not shown, so they are not recorded; what is drawn inside masks says how many are open.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>One drawn quad or text.</summary>
    public readonly record struct DrawRecord(string What, Vector2 Center, Vector2 Size, Color Tint, bool IsText)
    {
        /// <summary>How it mixed with what was under it.</summary>
        public BlendMode Blend { get; init; }

        /// <summary>How many masks with a shape (a picture, or a turned rect) were open; upright rect masks use the scissor and do not count.</summary>
        public int MaskDepth { get; init; }
    }

    List<DrawRecord> _current = new(256);
    List<DrawRecord> _lastFrame = new(256);
    readonly Dictionary<RenderTexture, Color> _clears = new();
    RenderTexture? _target;
    BlendMode _blend;
    int _maskDepth;
    bool _inShape;

    /// <summary>When false, nothing is recorded (benchmarks).</summary>
    public bool Record { get; set; } = true;

    /// <summary>What the last complete window frame drew, in order.</summary>
    public IReadOnlyList<DrawRecord> LastFrame => _lastFrame;

    public int FramesDrawn { get; private set; }

    public void Begin(RenderTexture? target, Color? clear)
    {
        _target = target;
        _blend = BlendMode.Normal;
        if (target is not null && clear is { } c) _clears[target] = c;
        if (target is null && clear is not null) _current.Clear();
    }

    public void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint)
    {
        if (!Record || _target is not null || _inShape) return;
        var a = Vector2.Transform(Vector2.Zero, quadToTarget);
        var b = Vector2.Transform(Vector2.One, quadToTarget);
        _current.Add(new DrawRecord(texture.Name, (a + b) / 2, Vector2.Abs(b - a), tint, false) { Blend = _blend, MaskDepth = _maskDepth });
    }

    public void DrawText(in TextDraw text)
    {
        if (!Record || _target is not null || _inShape) return;
        _current.Add(new DrawRecord(text.Text, text.Box.Center, text.Box.Size, text.Color, true) { Blend = _blend, MaskDepth = _maskDepth });
    }

    public void SetClip(RectInt? clip) { }

    public void SetBlendMode(BlendMode mode) => _blend = mode;

    public void PushMask(float alphaThreshold)
    {
        _maskDepth++;
        _inShape = true;
    }

    public void EndMaskShape() => _inShape = false;

    public void PopMask() => _maskDepth = Math.Max(0, _maskDepth - 1);

    public void End()
    {
        if (_target is not null) return;
        (_lastFrame, _current) = (_current, _lastFrame);
        _current.Clear();
        FramesDrawn++;
    }

    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY)
    {
        var c = _clears.TryGetValue(source, out var clear) ? clear : Color.Clear;
        into.FillRect(new RectInt(toX, toY, from.Width, from.Height), c);
        into.Apply();
    }

    public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.55f, pixelSize * 1.2f);
}
