using BenchmarkDotNet.Attributes;
using Brrrista.Desktop;
using Brrrista.Game;
using Brrrista.Platform.Graphics;

namespace Brrrista.Benchmarks;

/// <summary>
/// What the main thread does when pictures drawn again for a bigger window come in, with the GPU renderer
/// in a real window (an X display is needed: benchmarks/run.sh starts Xvfb when there is none): one part
/// of the upload ahead of the home screen's background drawn for a window 1440 pixels high (a part a frame
/// at least), and a frame's swap of four pictures drawn again and uploaded (four are drawn at once), the
/// replaced ones freed on the GPU.
/// </summary>
[MemoryDiagnoser]
public class ArtSwapBenchmarks
{
    const float Small = 720f / 1400f, Big = 1440f / 1400f;

    static readonly string[] Pictures = ["home/background", "home/logo", "home/button-play", "home/button-rate"];

    BenchWindow _window = null!;
    MonoGameRenderer _renderer = null!;
    ArtLibrary _art = null!;
    Texture _background = null!;

    /// <summary>Parts of the background's upload: 182 rows of 2880 pixels each.</summary>
    const int BackgroundParts = 8;

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the swap of pictures drawn again uploads to the GPU and needs an X display: run benchmarks/run.sh, which starts Xvfb");
        _window = new BenchWindow(1280, 720);
        _window.RunOneFrame();
        _renderer = new MonoGameRenderer(_window.GraphicsDevice, File.ReadAllBytes(Path.Combine(GameBase.FindAssetsRoot(), "fonts/Comfortaa-Bold.ttf")));
        _background = new ArtLibrary(ArtRoot, BenchHost.ArtCache, Big).Get("home/background").Texture;
        _background.KeepPixels = true; // uploaded again and again
        var parts = (int)Math.Ceiling(_background.Height / (double)(GpuTextureCache.TexelsPerPart / _background.Width));
        if (parts != BackgroundParts) throw new InvalidOperationException($"the background goes up in {parts} parts, not {BackgroundParts}");
    }

    static string ArtRoot => Path.Combine(GameBase.FindAssetsRoot(), "art");

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _window.Dispose();
    }

    // The whole picture, part by part, freed again and a frame presented (MonoGame deletes what was freed
    // there): the time is per part.
    [Benchmark(Description = "one part of a 2880 × 1440 picture's upload ahead, GPU", OperationsPerInvoke = BackgroundParts)]
    public void UploadPart()
    {
        _renderer.NextFrame();
        while (!_renderer.UploadAhead(_background)) { }
        _background.Release();
        _window.GraphicsDevice.Present();
    }

    [IterationSetup(Target = nameof(SwapFour))]
    public void DrawFourAgain()
    {
        // A library as a small window left it, its pictures on the GPU; then the window grows and four are
        // drawn again in the background and uploaded ahead, frame by frame, as the desktop does.
        _art = new ArtLibrary(ArtRoot, BenchHost.ArtCache, Small) { UploadsAhead = true };
        var shown = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var name in Pictures)
        {
            var texture = _art.Get(name).Texture;
            while (!_renderer.UploadAhead(texture)) { }
            shown.Add(texture);
        }
        _art.FollowWindow(Big, shown);
        while (_art.RedrawnWaiting < Pictures.Length) Thread.Sleep(1);
        while (_art.TryTakeUpload(out var fresh))
            while (!_renderer.UploadAhead(fresh)) { }
    }

    [Benchmark(Description = "a frame's swap of four pictures drawn again, GPU")]
    public void SwapFour() => _art.SwapRedrawn();

    [IterationCleanup(Target = nameof(SwapFour))]
    public void FreeTheLibrary()
    {
        if (Pictures.Any(n => _art.Get(n).PixelsPerUnit != Big)) throw new InvalidOperationException("the four pictures were not swapped in");
        foreach (var name in Pictures) _art.Get(name).Texture.Release();
        _window.GraphicsDevice.Present();
    }
}
