using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The game side of a frame of the home screen while the scene-change cover slides down over it and up
/// again, as in every change of scene: 69 of every 80 frames the cover moves, the rest it rests closed
/// or is put away by its animation's end event. Drawn into a renderer that draws nothing.
/// </summary>
[MemoryDiagnoser]
public class TransitionBenchmarks
{
    /// <summary>Frames between two turns: the slide down takes 36 and the lift 33 at 60 frames a second.</summary>
    const int FramesPerTurn = 40;

    HeadlessHost _host = null!;
    SceneObject _cover = null!;
    Animator _animator = null!;
    int _frame;
    bool _closing;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHost.InScene(SceneNames.Home);
        _host.Frames(120);
        _cover = SceneObject.FindIncludingInactive("TransitionImageC")!;
        _animator = _cover.GetComponent<Animator>()!;
        for (var i = 0; i < 4 * FramesPerTurn; i++) Frame(); // warm up: both slides played twice
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame, game side, cover sliding")]
    public void Frame()
    {
        if (_frame++ % FramesPerTurn == 0) Turn();
        _host.Frame();
    }

    // As a change of scene does: the request shows the cover and closes it, the next scene's start opens it.
    void Turn()
    {
        _closing = !_closing;
        if (_closing) _cover.SetActive(true);
        _animator.SetBool("bClose", _closing);
    }
}
