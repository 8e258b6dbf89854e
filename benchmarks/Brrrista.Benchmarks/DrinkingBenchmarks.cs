using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brrrista.Game;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The drinking scene while a finger is held on the cup: the slush sinks in both cups, the slurp plays,
/// bubbles rise and the cup squashes; one operation is one frame of the game side. The level is put
/// back to full before the cup empties, so the drinking goes on for as long as the benchmark runs. Each
/// measurement is a single frame, so the median and the slowest frame (max) are frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 100, iterationCount: 3000, invocationCount: 1)]
[MedianColumn, Q3Column, MaxColumn]
public class DrinkingBenchmarks
{
    HeadlessHost _host = null!;
    DrinkSlushScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = InDrinkingScene();
        _scene = SceneObject.Find("Main Camera")!.GetComponent<DrinkSlushScene>()!;
        _host.Input.Press(_host.ScreenPointOf("Canvas/Content/CupHolder/Cup"));
        _host.Frames(120); // the slurp, the bubbles and the squash under way, methods compiled
        if (!_scene.bDrink) throw new InvalidOperationException("the press on the cup does not drink");
    }

    /// <summary>A run sent to the drinking scene with the drink the slush decoration leaves, until the child may drink.</summary>
    internal static HeadlessHost InDrinkingScene()
    {
        var host = BenchHost.InScene(SceneNames.DrinkSlush, beforeLoad: () =>
        {
            var slush = new Texture(476, 556, "decorated slush");
            slush.FillRect(slush.Bounds, new Color(0.8f, 0.2f, 0.3f, 1f));
            slush.Apply();
            GameData.FinishedSlushSprite = slush;
            GameData.strawImgIndex = 2;
            GameData.strawImgPos = new System.Numerics.Vector3(40, 260, 0);
            GameData.strawImgSize = new System.Numerics.Vector2(80, 680);
        });
        host.Until(() => SceneObject.Find("Main Camera")?.GetComponent<DrinkSlushScene>() is { bEnableDrink: true } && BlockClicks.Instance is { IsBlocking: false }, 300, "the scene's start");
        return host;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "drinking: one frame with a finger held on the cup, game side")]
    public void FrameDrinking()
    {
        if (_scene.rtSlush!.LocalPosition.Y < -0.8f * _scene.slushSizeY)
        {
            var full = new System.Numerics.Vector3(_scene.rtSlushPos, 0);
            _scene.rtSlush.LocalPosition = full;
            _scene.rtSCSlush!.LocalPosition = full;
        }
        _host.Frame();
    }

}
