/*
 * Checks when iterator-based sequences start, resume, stop and fail. A test starts one on a
 * SequenceProbe, drives the host by frames or seconds, and compares the recorded steps. Most steps
 * carry the frame number, so an expected list fixes both the order and the exact frame of each
 * resume. StartSequence returns a handle whose IsDone tells whether the sequence has ended, for
 * whatever reason.
 */
using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    readonly TestAssets _assets = new();
    readonly List<string> _steps = new();

    public void Dispose() => _assets.Dispose();

    int Frame => _assets.Engine.Time.FrameCount;

    SequenceProbe Runner(string name = "Runner") => _assets.Add<SequenceProbe>(name);

    IEnumerator TwoNulls()
    {
        _steps.Add($"a {Frame}");
        yield return null;
        _steps.Add($"b {Frame}");
        yield return null;
        _steps.Add($"c {Frame}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_for_the_next_frame()
    {
        // StartSequence runs the iterator up to its first yield before it returns, so "a 0" is
        // there before any frame has run.
        var s = Runner().StartSequence(TwoNulls());
        Assert.Equal(["a 0"], _steps);
        // The iterator ends in frame 2, right after step c; the third frame shows that nothing
        // more is added.
        _assets.Host.Frames(3);
        Assert.Equal(["a 0", "b 1", "c 2"], _steps);
        Assert.True(s.IsDone);
        Assert.Equal(0, _assets.Engine.RunningSequenceCount);
    }

    [Fact]
    public void A_sequence_started_during_Update_resumes_in_the_next_frame_not_in_the_same_one()
    {
        _assets.Host.Frame();
        // The probe starts the sequence from its own Update in frame 2. Were it also resumed later
        // in that frame, the second step would read "b 2".
        Runner().StartInUpdate = TwoNulls;
        _assets.Host.Frames(4); // frame 2 runs the new component's Start, then its Update starts the sequence
        Assert.Equal(["a 2", "b 3", "c 4"], _steps);
    }

    /// <summary>
    /// Each wait is for 0.5 s. A scaled wait compares real seconds times the scale: 2 x 0.30 = 0.60
    /// is enough, 1 x 0.45 is not, and scale 0 never gets there. A realtime wait ignores the scale,
    /// so 0.30 s at scale 4 is still too short.
    /// </summary>
    public static TheoryData<string, float, float, bool> Waits => new()
    {
        { "scaled", 1f, 0.45f, false },
        { "scaled", 1f, 0.55f, true },
        { "scaled", 2f, 0.30f, true },
        { "scaled", 0f, 5.00f, false },
        { "realtime", 0f, 0.45f, false },
        { "realtime", 0f, 0.55f, true },
        { "realtime", 4f, 0.30f, false },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_for_seconds_count_scaled_or_real_time(string kind, float timeScale, float realSeconds, bool done)
    {
        _assets.Engine.Time.TimeScale = timeScale;
        var s = Runner().StartSequence(WaitThen(kind == "scaled" ? Wait.Seconds(0.5f) : Wait.Realtime(0.5f)));
        _assets.Host.Seconds(realSeconds);
        Assert.Equal(done, s.IsDone);
    }

    IEnumerator WaitThen(object? wait)
    {
        yield return wait;
        _steps.Add($"resumed {Frame}");
    }

    [Fact]
    public void A_scaled_wait_frozen_by_time_scale_zero_resumes_once_time_runs_again_and_has_passed()
    {
        // Time before the freeze still counts: 0.2 + 0 + 0.25 = 0.45 s is short of the 0.5 s wait,
        // and the last 0.1 s brings it to 0.55.
        var s = Runner().StartSequence(WaitThen(Wait.Seconds(0.5f)));
        _assets.Host.Seconds(0.2f);
        _assets.Engine.Time.TimeScale = 0;
        _assets.Host.Seconds(3);
        Assert.False(s.IsDone);
        _assets.Engine.Time.TimeScale = 1;
        _assets.Host.Seconds(0.25f);
        Assert.False(s.IsDone);
        _assets.Host.Seconds(0.1f);
        Assert.True(s.IsDone);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)] // no frames to wait is the next frame, as null is
    public void Waiting_frames_resumes_that_many_frames_later(int frames, int later)
    {
        _assets.Host.Frame();
        // One frame has run, so start is 1 and a wait of 3 frames must record "resumed 4". The
        // five frames below outlast the longest wait.
        var start = Frame;
        Runner().StartSequence(WaitThen(Wait.Frames(frames)));
        _assets.Host.Frames(5);
        Assert.Equal([$"resumed {start + later}"], _steps);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_in_the_same_frame_even_when_started_in_Update()
    {
        _assets.Engine.OnPreRender(1000, () => _steps.Add($"drawn {Frame}"));
        _assets.Host.Frame();
        // Drops the "drawn 1" of the warm-up frame, so the list starts with frame 2.
        _steps.Clear();
        Runner().StartInUpdate = () => WaitThen(Wait.EndOfFrame);
        _assets.Host.Frames(2);
        // The sequence starts in frame 2's Update, before drawing, and must resume after "drawn 2"
        // yet ahead of "drawn 3".
        Assert.Equal(["drawn 2", "resumed 2", "drawn 3"], _steps);
    }

    [Fact]
    public void Fixed_step_resumes_after_the_next_physics_step_and_never_while_time_is_frozen()
    {
        _assets.Host.FrameTime = 0.02f; // one fixed step per frame
        var calls = _assets.Calls;
        var probe = _assets.Add<LifeProbe>("Body");
        _assets.Engine.OnFixedStep(0, () => calls.Add("physics"));
        IEnumerator AfterStep()
        {
            yield return Wait.FixedStep;
            calls.Add("resumed");
        }
        _assets.Engine.Time.TimeScale = 0;
        var s = probe.StartSequence(AfterStep());
        // Scale 0 gives no fixed steps, so frames alone must not end the wait.
        _assets.Host.Frames(3);
        Assert.False(s.IsDone);

        _assets.Engine.Time.TimeScale = 1;
        // Empties the journal of the probe's setup calls and frozen frames, leaving just the next
        // frame to compare.
        _assets.Take();
        _assets.Host.Frame();
        // The wait ends between the physics callback and Update, so the resumed code sees the
        // step's results before Update runs.
        Assert.Equal(["Body.FixedUpdate", "physics", "resumed", "Body.Update", "Body.LateUpdate"], _assets.Take());
    }

    IEnumerator Outer()
    {
        _steps.Add($"outer {Frame}");
        // Yielding an iterator runs its first step in the same frame, hence "inner 0". Inner ends
        // when it is resumed after its second yield in frame 2, and the outer one goes on in that
        // same frame.
        yield return Inner();
        _steps.Add($"outer again {Frame}");
    }

    IEnumerator Inner()
    {
        _steps.Add($"inner {Frame}");
        yield return null;
        _steps.Add($"inner again {Frame}");
        yield return null;
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        Runner().StartSequence(Outer());
        _assets.Host.Frames(3);
        Assert.Equal(["outer 0", "inner 0", "inner again 1", "outer again 2"], _steps);
    }

    /// <summary>
    /// An awaitable finished by hand, so the test decides in which frame the wait may end.
    /// </summary>
    sealed class Flag : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Yielding_a_sequence_an_awaitable_or_a_condition_waits_until_it_is_done()
    {
        var runner = Runner();
        var flag = new Flag();
        var ready = false;
        IEnumerator Waiter()
        {
            yield return runner.StartSequence(WaitThen(Wait.Seconds(0.1f)));
            _steps.Add($"after sequence {Frame}");
            yield return flag;
            _steps.Add($"after flag {Frame}");
            yield return Wait.Until(() => ready);
            _steps.Add($"after condition {Frame}");
        }
        var s = runner.StartSequence(Waiter());

        _assets.Host.Seconds(0.2f);
        Assert.Equal(2, _steps.Count);
        // The waiter may go on in the frame where the inner sequence ends or in a later one, but
        // not earlier; the exact frame is left open.
        Assert.True(int.Parse(_steps[1]["after sequence ".Length..]) >= int.Parse(_steps[0]["resumed ".Length..]));
        _assets.Host.Frames(5);
        Assert.Equal(2, _steps.Count);
        // Each change is made between frames and must be noticed in the very next one, so the two
        // last steps are one frame apart.
        flag.IsDone = true;
        _assets.Host.Frame();
        ready = true;
        _assets.Host.Frame();
        Assert.Equal([$"after flag {Frame - 1}", $"after condition {Frame}"], _steps[2..]);
        Assert.True(s.IsDone);
    }

    [Theory]
    [InlineData("by name")]
    [InlineData("iterator made by the method")]
    [InlineData("iterator made by a local function")]
    [InlineData("handle")]
    [InlineData("all")]
    public void A_sequence_can_be_stopped_by_name_by_handle_or_with_all_of_its_component(string how)
    {
        var runner = Runner();
        IEnumerator Twinkle()
        {
            while (true)
            {
                runner.Steps.Add("blink");
                yield return null;
            }
        }
        // A second sequence on the same component serves as a control: it must outlive every kind
        // of stop except "all".
        var keep = runner.StartSequence("Forever")!;
        // The last arm serves three cases: the iterator made by the method, the handle and all.
        var stop = how switch
        {
            "by name" => runner.StartSequence("Blink", 100)!,
            "iterator made by a local function" => runner.StartSequence(Twinkle()),
            _ => runner.StartSequence(runner.Blink(100)),
        };
        _assets.Host.Frames(2);

        switch (how)
        {
            case "handle": runner.StopSequence(stop); break;
            case "all": runner.StopAllSequences(); break;
            // This sequence was started from an iterator, not by name, yet the local function's
            // name must find it.
            case "iterator made by a local function": runner.StopSequence("Twinkle"); break;
            default: runner.StopSequence("Blink"); break;
        }
        // Counted right after the stop, so even one more blink in the next three frames fails the
        // test.
        var blinks = runner.Steps.Count(s => s.StartsWith("blink", StringComparison.Ordinal));
        _assets.Host.Frames(3);

        Assert.True(stop.IsDone);
        Assert.Equal(blinks, runner.Steps.Count(s => s.StartsWith("blink", StringComparison.Ordinal)));
        Assert.Equal(how == "all", keep.IsDone);
    }

    [Theory]
    [InlineData("deactivate the object", true)]
    [InlineData("deactivate the parent", true)]
    [InlineData("destroy the object", true)]
    [InlineData("destroy the component", true)]
    [InlineData("disable the component", false)]
    public void Deactivating_or_destroying_stops_the_sequences_but_disabling_the_component_does_not(string action, bool stops)
    {
        // The runner sits under a parent so that deactivating the parent can be shown to stop a
        // child's sequences.
        var parent = new SceneObject("Parent", _assets.Engine);
        var runner = new SceneObject("Runner", parent).AddComponent<SequenceProbe>();
        var s = runner.StartSequence("Forever")!;
        _assets.Host.Frame();

        switch (action)
        {
            case "deactivate the object": runner.SceneObject.SetActive(false); break;
            case "deactivate the parent": parent.SetActive(false); break;
            case "destroy the object": SceneObject.Destroy(runner.SceneObject); break;
            case "destroy the component": SceneObject.Destroy(runner); break;
            case "disable the component": runner.Enabled = false; break;
        }
        _assets.Host.Frame();
        // Counted after the action has had a frame to take effect. The objects are then activated
        // again to show that a stopped sequence stays stopped, while one that was never stopped
        // adds a step in each of the three frames.
        var count = runner.Steps.Count;
        runner.SceneObject.SetActive(true);
        parent.SetActive(true);
        _assets.Host.Frames(3);

        Assert.Equal(stops, s.IsDone);
        Assert.Equal(stops ? count : count + 3, runner.Steps.Count);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var runner = Runner();
        runner.SceneObject.SetActive(false);
        // Starting on an inactive object gives back a handle that is already done, and not even
        // the first step runs.
        var s = runner.StartSequence(TwoNulls());
        Assert.True(s.IsDone);
        Assert.Empty(_steps);
    }

    public static TheoryData<string> Faults => new() { "first step", "after a wait", "nested", "condition" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_sequence_that_throws_is_logged_and_stopped_and_the_game_goes_on(string where)
    {
        // A unique marker ties the log entry found at the end to this very exception.
        var marker = Guid.NewGuid().ToString("N");
        IEnumerator Faulty()
        {
            // This throws while StartSequence is still running the first step, so the exception
            // must be caught there and not reach the caller.
            if (where == "first step") throw new InvalidOperationException(marker);
            yield return null;
            if (where == "after a wait") throw new InvalidOperationException(marker);
            if (where == "nested") yield return Nested();
            // The condition is false up to frame 2 and throws in frame 3, so it fails while being
            // polled, not when the wait is created.
            if (where == "condition") yield return Wait.Until(() => Frame > 2 ? throw new InvalidOperationException(marker) : false);
        }
        IEnumerator Nested()
        {
            yield return null;
            throw new InvalidOperationException(marker);
        }
        var runner = Runner();
        var healthy = runner.StartSequence("Forever")!;
        var s = runner.StartSequence(Faulty());
        var probe = _assets.Add<LifeProbe>("Alive");
        probe.RecordUpdates = false;

        _assets.Host.Frames(6);

        Assert.True(s.IsDone);
        Assert.False(healthy.IsDone);
        // Six updates in six frames: the fault must not cost other components a single frame.
        Assert.Equal(6, probe.Updates);
        Assert.True(_assets.Host.Log.Contains(marker));
    }
}
