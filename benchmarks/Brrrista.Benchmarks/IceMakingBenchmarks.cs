using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brrrista.Game;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The ice making while the child plays: holding a scroll button, the shelf of moulds rolling one way
/// and then the other; and carrying the pitcher round over the chosen mould, the finger moving a step a
/// frame. One operation is one frame of the game side; each measurement is a single frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 100, iterationCount: 3000, invocationCount: 1)]
[MedianColumn, Q3Column, MaxColumn]
public class IceMakingBenchmarks
{
    const int StepsPerRound = 60;
    HeadlessHost _host = null!;
    MakeIceScene _scene = null!;
    Vector2 _next, _prev;
    readonly Vector2[] _round = new Vector2[StepsPerRound];
    int _frame;

    void Open()
    {
        _host = BenchHost.InScene(SceneNames.MakeIce, beforeLoad: () => GameData.selectedFlavor = 1);
        _scene = SceneObject.Find("Main Camera")!.GetComponent<MakeIceScene>()!;
        _host.Until(() => _scene.phase == 1, 600, "the shelf to roll past");
        _next = _host.ScreenPointOf("Canvas/Content/ButtonScrollNext");
        _prev = _host.ScreenPointOf("Canvas/Content/ButtonScrollPrev");
    }

    [GlobalSetup(Target = nameof(RollingShelf))]
    public void SetupShelf()
    {
        Open();
        for (var i = 0; i < 240; i++) RollingShelf();
    }

    [Benchmark(Description = "one frame holding a scroll button, the shelf of moulds rolling, game side")]
    public void RollingShelf()
    {
        // Four seconds one way and four back: the button is let go and pressed again at each turn.
        var phase = _frame++ % 480;
        if (phase == 0) _host.Input.Press(_next);
        else if (phase == 240) _host.Input.Release();
        else if (phase == 241) _host.Input.Press(_prev);
        else if (phase == 479) _host.Input.Release();
        _host.Frame();
    }

    [GlobalSetup(Target = nameof(CarryingPitcher))]
    public void SetupPitcher()
    {
        Open();
        var mould = SceneObject.Find("Canvas/Content/Shelf/Viewport/Content/Item2/Mold")!;
        _host.Tap(mould.Path);
        _host.Until(() => DragItem.OneItemEnabledNo == 1, 600, "the mould on the table");
        var jug = _host.ScreenPointOf("Canvas/Content/Pitcher/Pour/Jug");
        var over = _host.ScreenPointOfWorld(new Vector2(_scene.MoldEndPosition!.Position.X, _scene.MoldEndPosition.Position.Y + 2.5f));
        for (var i = 0; i < StepsPerRound; i++)
        {
            var a = i * MathF.Tau / StepsPerRound;
            _round[i] = over + 120f * new Vector2(MathF.Cos(a), 0.5f * MathF.Sin(a));
        }
        _host.Press(jug);
        for (var i = 1; i <= 20; i++) _host.MoveTo(Vector2.Lerp(jug, _round[0], i / 20f));
        for (var i = 0; i < 240; i++) CarryingPitcher();
    }

    [Benchmark(Description = "one frame carrying the pitcher round over the mould, game side")]
    public void CarryingPitcher()
    {
        _host.Input.MoveTo(_round[_frame++ % StepsPerRound]);
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
