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
/// The blending scene while the child turns the handle: both dishes poured by dragging, every piece in
/// the jar tumbling under the kicks, the slush rising, the finger going round the crank one step a
/// frame. One operation is one frame of the game side. The mixing is held short of its end so that it
/// goes on for as long as the benchmark runs. Each measurement is a single frame, so the median and the
/// slowest frame (max) are frames, not averages over many.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 100, iterationCount: 3000, invocationCount: 1)]
[MedianColumn, Q3Column, MaxColumn]
public class BlendingBenchmarks
{
    const int StepsPerTurn = 45;
    HeadlessHost _host = null!;
    BlenderHandle _handle = null!;
    readonly Vector2[] _circle = new Vector2[StepsPerTurn];
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHost.InScene(SceneNames.MixSlush, beforeLoad: () => GameData.selectedFlavor = 2);
        _host.Until(() => BlockClicks.Instance is { IsBlocking: false } && EscapeButtonManager.EscapeButonFunctionStack.Count == 1, 300, "the scene's start");
        Pour("Canvas/Content/DishFruit");
        Pour("Canvas/Content/DishIce");
        _handle = SceneObject.Find("Canvas/Content/BlenderHead/Handle")!.GetComponent<BlenderHandle>()!;
        _host.Until(() => _handle.Enabled, 600, "the handle");

        var t = _handle.Transform;
        var pivot = _host.ScreenPointOfWorld(new Vector2(t.Position.X, t.Position.Y));
        var grip = _host.ScreenPointOfWorld(t.TransformPoint(new Vector2(0, -150)));
        var r = Vector2.Distance(pivot, grip);
        var a0 = MathF.Atan2(grip.Y - pivot.Y, grip.X - pivot.X);
        for (var i = 0; i < StepsPerTurn; i++)
        {
            var a = a0 + i * MathF.Tau / StepsPerTurn;
            _circle[i] = pivot + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        _host.Press(grip);
        for (var i = 0; i < 240; i++) Frame(); // the kicks begin, pools fill, methods compile
        var pieces = SceneObject.Find("Canvas/Content/Jar/ContentHoder")!.Children.Count;
        Console.WriteLine($"// {pieces} pieces in the jar, mixed {_handle.mixingTime:0.0} s");
    }

    void Pour(string dish)
    {
        var d = SceneObject.Find(dish)!.GetComponent<DishScript>()!;
        var from = _host.ScreenPointOf(dish);
        var snap = d.SnapPosition!.Position;
        var to = _host.ScreenPointOfWorld(new Vector2(snap.X, snap.Y));
        _host.Press(from);
        for (var i = 1; i <= 40; i++) _host.MoveTo(Vector2.Lerp(from, to, Math.Min(1f, i / 20f)) + new Vector2(i % 2, 0));
        _host.Release();
        if (!d.bIskoriscen) throw new InvalidOperationException($"{dish} did not tip over the jar");
        _host.Until(() => !DishScript.bAnimationActive, 600, "the pour");
        _host.Seconds(0.7f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame turning the handle over a jar of pieces, game side")]
    public void Frame()
    {
        if (_handle.mixingTime > _handle.requiredMixingTime - 2f)
        {
            _handle.mixingTime = 1f;
            _handle.addForceTime = 1.5f;
        }
        _host.Input.MoveTo(_circle[_step++ % StepsPerTurn]);
        _host.Frame();
    }
}
