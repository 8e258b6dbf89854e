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

    /// <summary>
    /// A run started as a player's is, then sent straight to one scene (the game state it needs set by
    /// <paramref name="beforeLoad"/>, as the scenes before it would leave it).
    /// </summary>
    public static HeadlessHost InScene(string scene, bool loadAllArt = true, Action? beforeLoad = null)
    {
        var host = Make(loadAllArt: loadAllArt);
        GameBase.Start(host.Engine);
        host.Frames(3);
        beforeLoad?.Invoke();
        host.Engine.Scenes.LoadSceneNow(scene);
        return host;
    }
}
