using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Hosting;

/// <summary>
/// A renderer that draws nothing into the window but remembers what the last window frame drew, so
/// tests can check what is shown; mask shapes are not shown, so they are not recorded, and what is drawn
/// inside masks says how many are open. Render textures are drawn for real, on the CPU (texts left
/// out), so a capture reads back its picture with the masks and blend modes applied.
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
    readonly SoftwareRasterizer _raster = new();
    readonly Stack<RenderTexture?> _targets = new();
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
        _targets.Push(_target);
        _target = target;
        if (target is not null)
        {
            _raster.Begin(target, clear);
            return;
        }
        _blend = BlendMode.Normal;
        _maskDepth = 0;
        _inShape = false;
        if (clear is not null) _current.Clear();
    }

    public void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint)
    {
        if (_target is not null)
        {
            _raster.DrawQuad(texture, source, quadToTarget, tint);
            return;
        }
        if (!Record || _inShape) return;
        var a = Vector2.Transform(Vector2.Zero, quadToTarget);
        var b = Vector2.Transform(Vector2.One, quadToTarget);
        _current.Add(new DrawRecord(texture.Name, (a + b) / 2, Vector2.Abs(b - a), tint, false) { Blend = _blend, MaskDepth = _maskDepth });
    }

    public void DrawText(in TextDraw text)
    {
        if (!Record || _target is not null || _inShape) return;
        _current.Add(new DrawRecord(text.Text, text.Box.Center, text.Box.Size, text.Color, true) { Blend = _blend, MaskDepth = _maskDepth });
    }

    public void SetClip(RectInt? clip)
    {
        if (_target is not null) _raster.SetClip(clip);
    }

    public void SetBlendMode(BlendMode mode)
    {
        if (_target is not null) _raster.SetBlendMode(mode);
        else _blend = mode;
    }

    public void PushMask(float alphaThreshold)
    {
        if (_target is not null)
        {
            _raster.PushMask(alphaThreshold);
            return;
        }
        _maskDepth++;
        _inShape = true;
    }

    public void EndMaskShape()
    {
        if (_target is not null) _raster.EndMaskShape();
        else _inShape = false;
    }

    public void PopMask()
    {
        if (_target is not null) _raster.PopMask();
        else _maskDepth = Math.Max(0, _maskDepth - 1);
    }

    public void End()
    {
        var wasTarget = _target is not null;
        _target = _targets.TryPop(out var outer) ? outer : null;
        if (wasTarget)
        {
            _raster.End();
            return;
        }
        (_lastFrame, _current) = (_current, _lastFrame);
        _current.Clear();
        FramesDrawn++;
    }

    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY) => _raster.ReadPixels(source, from, into, toX, toY);

    public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.55f, pixelSize * 1.2f);
}
