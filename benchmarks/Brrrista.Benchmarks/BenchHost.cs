using Brrrista.Game;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>The real game in the headless host, as the benchmarks measure it.</summary>
internal static class BenchHost
{
    public static readonly string ArtCache = Path.Combine(Path.GetTempPath(), "brrrista-bench-art-cache");

    public static HeadlessHost Make(string? artCache = null, bool loadAllArt = true)
    {
        var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: 1280, height: 720, loadAllArt: loadAllArt, artCache: artCache ?? ArtCache);
        host.Renderer.Record = false;
        return host;
    }
}
