using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The game side of one steady frame in the headless host: fixed steps, input, updates, sequences,
/// animation and the scene walk that issues the draw calls, into a renderer that draws nothing. What
/// the GPU renderer does with those calls is measured by <see cref="RendererBenchmarks"/>.
/// Splash: the splash as a player sees it while the home screen's pictures are still being drawn: its
/// bar's sequence waits on the home screen's load, its update follows the drawing, and the load checks
/// its pictures every frame. HomeScene: the home screen at rest after its start.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost _host = null!;

    [Params(SceneNames.Splash, SceneNames.Home)]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // No background drawing for the splash, so the home screen's load keeps waiting and the splash stays.
        _host = BenchHost.InScene(Scene, loadAllArt: Scene != SceneNames.Splash);
        _host.Frames(240); // warm up: the splash's bar steps are over, pools filled, methods compiled
        if (_host.Engine.Scenes.ActiveScene.Name != Scene)
            throw new InvalidOperationException($"the benchmark left {Scene} for {_host.Engine.Scenes.ActiveScene.Name}");
        if (Scene == SceneNames.Splash && SceneObject.Find("Main Camera")?.GetComponent<SplashScene>()?.progress is null)
            throw new InvalidOperationException("the splash has not started the home screen's load");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame, game side")]
    public void Frame() => _host.Frame();
}
