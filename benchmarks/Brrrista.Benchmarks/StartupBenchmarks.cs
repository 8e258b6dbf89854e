/*
 * Times a headless start and the loading of all art. Setup first fills the shared cache that
 * StartToFirstFrame and ArtCached read, while ArtCold gets a new empty folder for each iteration,
 * deleted afterwards.
 */
using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Platform.Graphics;

namespace Brrrista.Benchmarks;

/// <summary>Start-up to the first frame, and drawing all the art with and without the disk cache.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class StartupBenchmarks
{
    string _artRoot = "";
    string _coldCache = "";

    [GlobalSetup]
    public void Setup()
    {
        _artRoot = Path.Combine(GameBase.FindAssetsRoot(), "art");
        // a warm cache for the cached runs
        var lib = new ArtLibrary(_artRoot, BenchHost.ArtCache, 720 / 1400f);
        lib.StartLoadingAll();
        foreach (var n in lib.Names) lib.Get(n);
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet defaults to one call per iteration, so no ArtCold
    /// call finds an earlier one's files.
    /// </summary>
    [IterationSetup(Target = nameof(ArtCold))]
    public void FreshCache()
    {
        _coldCache = Directory.CreateTempSubdirectory("brrrista-cold-").FullName;
    }

    [IterationCleanup(Target = nameof(ArtCold))]
    public void DropCache() => Directory.Delete(_coldCache, recursive: true);

    [Benchmark(Description = "start-up to first frame (headless, cached art)")]
    public void StartToFirstFrame()
    {
        // Disposing the host falls inside the measured time.
        using var host = BenchHost.Make();
        GameBase.Start(host.Engine);
        host.Frame();
    }

    [Benchmark(Description = "draw all art at 720p, cold")]
    public int ArtCold() => LoadAll(_coldCache);

    [Benchmark(Description = "draw all art at 720p, from the cache")]
    public int ArtCached() => LoadAll(BenchHost.ArtCache);

    int LoadAll(string cache)
    {
        // Same root and scale (about 0.514) as Setup, so ArtCached requests the art Setup loaded.
        var lib = new ArtLibrary(_artRoot, cache, 720 / 1400f);
        lib.StartLoadingAll();
        var pixels = 0;
        // Sums widths, not areas; returning the sum keeps the work from being optimised away.
        foreach (var n in lib.Names) pixels += lib.Get(n).Texture.Width;
        return pixels;
    }
}
