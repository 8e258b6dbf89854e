using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Painting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The cup decoration while the child paints: one stroke segment of the painter (dabs along 60 pixels
/// of the 512 × 512 surface, inside the cup's mask and locked area) with the changed part copied into
/// the texture the host uploads; one whole frame of the scene with the finger moving across the cup;
/// and the picture of the cup that "Next" takes (the capture camera drawn in software by the headless
/// renderer, the cup cut out). The GPU side of a painting upload is in <see cref="RendererBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class DecorationBenchmarks
{
    HeadlessHost _host = null!;
    TexturePainter _painter = null!;
    CaptureImage _capture = null!;
    Vector2 _cup;
    float _unit;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHost.InScene(SceneNames.CupDecoration);
        _host.Seconds(2.5f); // the scene's start and the painter's set-up
        _host.Tap("Canvas/Content/ButtonPaint");
        _host.Seconds(1f);
        _painter = SceneObject.Find("Canvas/Content/Cup/CupMask/PaintedTex")!.GetComponent<TexturePainter>()!;
        if (!_painter.DrawingEnabled) throw new InvalidOperationException("the painting pop-up did not switch drawing on");
        _capture = CaptureImage.Instance!;
        _cup = _host.ScreenPointOf("Canvas/Content/Cup");
        _unit = _host.Window.Height / 1400f;
        _host.Input.Press(Finger(0));
        _host.Frames(60); // the stroke's first frames
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // A zigzag over the cup, 24 canvas units further each frame.
    Vector2 Finger(int step)
    {
        var t = step % 60;
        var x = (t < 30 ? t : 60 - t) * 24 - 360;
        var y = (step / 60 % 8) * 60 - 240;
        return _cup + new Vector2(x, -y) * _unit;
    }

    [Benchmark(Description = "painter: a 60-pixel stroke segment and its texture update")]
    public void StrokeSegment()
    {
        var y = 120 + _step++ % 300;
        _painter.PaintStroke(new Vector2(196, y), new Vector2(256, y + 8));
        _painter.UpdateTexture();
        _painter.Texture!.MarkUploaded();
    }

    [Benchmark(Description = "one frame while painting, game side")]
    public void FrameWhilePainting()
    {
        _host.Input.MoveTo(Finger(_step++));
        _host.Frame();
    }

    [Benchmark(Description = "the cup's picture (ScreenshotCup)")]
    public void CaptureCup() => _capture.ScreenshotCup();
}
