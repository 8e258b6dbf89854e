/*
 * Checks the frame loop's timekeeping: fixed steps, time scale, the limit on long frames, and
 * steady frames that allocate no memory. The tests drive the loop either through the host, which
 * supplies its own frame time, or by calling Engine.Frame with a chosen one, and then read probe
 * counters and the engine's Time. Fixed steps are 0.02 s of scaled time, and time short of a full
 * step is carried into the next frame.
 */
using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

public sealed class FrameTests : IDisposable
{
    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Steps are frames × frame time × scale / 0.02: 60 frames of 1/60 s at scale 0.5 give 0.5 /
    /// 0.02 = 25, and 4 frames of 0.05 s give 10.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1f, 60, 50)]
    [InlineData(1f / 60, 0.5f, 60, 25)]
    [InlineData(1f / 60, 0f, 60, 0)]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.05f, 1f, 4, 10)]
    public void Fixed_steps_of_two_hundredths_accumulate_scaled_time(float frameTime, float timeScale, int frames, int steps)
    {
        var probe = _assets.Add<QuietProbe>("Body");
        _assets.Host.Frame();
        // Counting from here leaves out steps of the first frame, which ran before the scale and
        // frame time were set.
        var before = probe.FixedUpdates;
        _assets.Engine.Time.TimeScale = timeScale;
        _assets.Host.FrameTime = frameTime;
        _assets.Host.Frames(frames);
        Assert.Equal(steps, probe.FixedUpdates - before);
    }

    [Fact]
    public void A_long_frame_runs_only_a_few_fixed_steps_and_drops_the_rest()
    {
        var probe = _assets.Add<QuietProbe>("Body");
        _assets.Engine.Time.TimeScale = 3;
        _assets.Engine.Frame(2f);
        var first = probe.FixedUpdates;
        Assert.Equal(GameTime.MaxFrameTime, _assets.Engine.Time.UnscaledDeltaTime, 1e-6);
        // This frame adds only 0.003 s of scaled time, less than one step, so any further fixed
        // step would have to come from a backlog of the long frame.
        _assets.Engine.Frame(0.001f);

        Assert.InRange(first, 1, _assets.Engine.Time.MaxFixedStepsPerFrame);
        Assert.Equal(first, probe.FixedUpdates);
    }

    [Fact]
    public void Time_runs_scaled_and_real_and_the_fixed_step_sees_its_own_delta()
    {
        var time = _assets.Engine.Time;
        var seen = new List<float>();
        var hook = _assets.Add<FixedDeltaHook>("Body");
        hook.Seen = seen;
        time.TimeScale = 0.5f;
        _assets.Host.Seconds(1);

        Assert.Equal(0.5f, time.Time, 1e-3);
        Assert.Equal(1f, time.RealtimeSinceStartup, 1e-3);
        // Outside FixedUpdate the delta is the scaled frame time; inside it, as the hook records,
        // it is 0.02 whatever the scale.
        Assert.Equal(0.5f / 60, time.DeltaTime, 1e-6);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
        Assert.Equal(60, time.FrameCount);
    }

    [Fact]
    public void A_steady_frame_with_waiting_sequences_allocates_nothing()
    {
        for (var i = 0; i < 4; i++) _assets.Add<QuietProbe>("Quiet" + i);
        var busy = _assets.Add<LifeProbe>("Busy");
        // Recording would add log entries each frame, and that memory would count against the
        // loop.
        busy.RecordUpdates = false;
        var spins = 0;
        IEnumerator Spin()
        {
            while (true)
            {
                spins++;
                yield return null;
                yield return Wait.EndOfFrame;
                yield return Wait.FixedStep;
            }
        }
        var ticks = 0;
        IEnumerator Tick() // as a loading bar does: a step every 0.05 s
        {
            while (true)
            {
                ticks++;
                yield return Wait.Seconds(0.05f);
                yield return Wait.Realtime(0.05f);
                yield return Wait.Frames(2);
            }
        }
        busy.StartSequence(Spin());
        busy.StartSequence(Tick());
        var host = _assets.Host;

        // The zero covers the waits as well, since both sequences keep resuming during the
        // measured rounds.
        Assert.Equal(0, Allocations.LargestRound(host));
        // Guards against a hollow pass: sequences that had stopped would allocate nothing either.
        Assert.True(spins > 300 && ticks > 50, $"{spins} spins, {ticks} ticks");
    }
}

public sealed class FixedDeltaHook : Component
{
    /// <summary>
    /// May stay null; steps that run before a list is assigned are then not recorded.
    /// </summary>
    public List<float>? Seen;

    protected internal override void FixedUpdate() => Seen?.Add(Engine.Time.DeltaTime);
}
