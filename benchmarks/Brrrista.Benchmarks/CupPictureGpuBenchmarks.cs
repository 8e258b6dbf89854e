using BenchmarkDotNet.Attributes;
using Brrrista.Game.Scenes.Finish;

namespace Brrrista.Benchmarks;

/// <summary>
/// The picture of the cup that the cup decoration's "Next" takes, as the desktop takes it: the capture
/// camera drawn by the GPU renderer into a render target and the cup's rectangle read back. The headless
/// renderer's side is in <see cref="DecorationBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class CupPictureGpuBenchmarks
{
    GpuHome _scene = null!;
    CaptureImage _capture = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GpuHome(1280, 720, "the cup's picture on the GPU", "CupDecoration");
        _capture = CaptureImage.Instance ?? throw new InvalidOperationException("the cup decoration has no capture copy");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "the cup's picture (ScreenshotCup), GPU, 1280×720")]
    public void CaptureCup()
    {
        _capture.ScreenshotCup();
        _scene.Frame(); // the picture goes up as the next scene would show it
    }
}
