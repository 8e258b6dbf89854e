using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>Cost and allocations of one frame in steady state: the splash scene, and a scene under the transition cover.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost _host = null!;

    [Params("Splash", "TransitionScene", "HomeScene")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHost.Make();
        GameBase.Start(_host.Engine);
        _host.Frames(3);
        _host.Engine.Scenes.LoadSceneNow(Scene);
        _host.Frames(2);
        if (Scene == "Splash")
        {
            // keep the splash on screen: its bar stops where it is, the rest goes on moving
            SceneObject.Find("Main Camera")!.GetComponent<SplashScene>()!.StopAllSequences();
        }
        if (Scene == "TransitionScene")
        {
            var cover = SceneObject.FindIncludingInactive("TransitionImageC")!;
            cover.SetActive(true);
            _host.Frame();
            cover.GetComponent<Animator>()!.Play("DefaultClosed");
        }
        _host.Frames(240); // warm up: pools filled, methods compiled
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => _host.Frame();
}
