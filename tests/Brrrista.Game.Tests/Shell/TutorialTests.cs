/*
 * Checks the hand that shows the player what to do: where it stands, when it shows, taps, slides
 * and hides, and how it comes back or stops. The nested Hints class builds a home-screen host with
 * the hint prefab and three pairs of points; a test starts a hint on it, advances frames and reads
 * the Tutorial's state. bActive holds while the hand is out, and phase is the index of the pair in
 * use. lastTutorial is empty until a hint ends, then names its kind, and is empty again once the
 * hint comes back or is stopped, so many waits hang on it.
 */
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

public class TutorialTests
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// Five frames are about 0.083 s, the most a chain of waits may lag behind its nominal time.
    /// </summary>
    const float Late = 5 * Frame; // each chained wait may end up to a frame late

    /// <summary>The hint prefab on the home screen with three start and end points, posing as a scene of the drink.</summary>
    sealed class Hints : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Tutorial Tut;
        public readonly Transform Hand;
        public readonly Animator HandAnim;
        public readonly Animator Holder;
        public readonly CanvasGroup Group;
        public readonly Transform[] Starts = new Transform[3];
        public readonly Transform[] Ends = new Transform[3];
        public string Scene;

        public Hints(string scene)
        {
            Scene = scene;
            Host = GameHost.StartAtHome();
            var content = Host.Object("Canvas/Content");
            var holder = Host.Engine.Scenes.InstantiatePrefab("Tutorial");
            Tut = holder.GetComponent<Tutorial>()!;
            // The lambda reads the field at each call, so the Tutorial takes the given name for
            // the current scene although home is the one loaded.
            Tut.SceneNameOverride = () => Scene;
            for (var i = 0; i < 3; i++)
            {
                Starts[i] = new SceneObject("Start" + i, content).Transform;
                // Starts lie at x = -700, -200 and 300, and each end is 300 to the right of its
                // start and 550 above it. No two points coincide, so the hand's position tells
                // which phase is showing.
                Starts[i].LocalPosition = new Vector3(-700 + 500 * i, -250, 0);
                Ends[i] = new SceneObject("End" + i, content).Transform;
                Ends[i].LocalPosition = new Vector3(-400 + 500 * i, 300, 0);
                // A pair's place in these two lists is its phase number, so both must be filled in
                // the same order.
                Tut.tutStartPos.Add(Starts[i]);
                Tut.tutEndPos.Add(Ends[i]);
            }
            Hand = Tut.animTutorial!.Transform;
            HandAnim = Tut.animTutorial;
            // Two animators work together: this one shows and hides the hint as a whole through
            // the group's alpha, while HandAnim plays the press and the tap.
            Holder = Tut.animTutorialHolder!;
            Group = Holder.GetComponent<CanvasGroup>()!;
            Host.Frame();
        }

        public float Now => Host.Engine.Time.Time;

        /// <summary>Seconds of game time until the condition holds.</summary>
        public float SecondsUntil(Func<bool> condition, float maxSeconds, string what)
        {
            var from = Now;
            // The limit is in frames: 2 s give about 120, and the two extra make up for the cast
            // cutting off a fraction and for the frame in which the condition turns true.
            Host.Until(condition, (int)(maxSeconds / Frame) + 2, what);
            return Now - from;
        }

        public bool HandOn(Transform point) => HandOn(point.Position);

        /// <summary>
        /// Depth is ignored, and the tolerance is far below the distance of one slide step, so a
        /// hand that has just left a point no longer counts as on it.
        /// </summary>
        public bool HandOn(Vector3 point) => Vector2.Distance(Flat(Hand.Position), Flat(point)) < 1e-4f;

        public void Dispose() => Host.Dispose();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// A time may be early only by rounding but late by up to five frames: an expected 1.2 s passes
    /// from 1.199 to about 1.283 s.
    /// </summary>
    static void AssertAbout(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + Late);

    /// <summary>
    /// A row gives the scene, the phase asked for, the kind of hint expected and the extra delay
    /// before the hand shows. A null kind marks a phase for which that scene has no hint.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.CupDecoration, 0, "TapOnPosition", 1f)]
    [InlineData(SceneNames.CutFruit, 0, "MoveToPosition", 0f)]
    [InlineData(SceneNames.DrinkSlush, 0, "TapOnPosition", 0f)]
    [InlineData(SceneNames.MakeIce, 0, "TapOnPosition", 1f)]
    [InlineData(SceneNames.MakeIce, 1, "MoveToPosition", 1f)]
    [InlineData(SceneNames.MakeIce, 2, "MoveToPosition", 1f)]
    [InlineData(SceneNames.MixSlush, 0, "MoveToPosition", 0f)]
    [InlineData(SceneNames.MixSlush, 1, "MoveToPosition", 0f)]
    [InlineData(SceneNames.SlushDecoration, 0, "TapOnPosition", 0f)]
    [InlineData(SceneNames.SlushDecoration, 1, "TapOnPosition", 0f)]
    [InlineData(SceneNames.SlushDecoration, 2, "MoveToPosition", 0f)]
    [InlineData(SceneNames.MixSlush, 2, null, 0f)]
    [InlineData(SceneNames.CupDecoration, 1, null, 0f)]
    [InlineData(SceneNames.DrinkSlush, -1, null, 0f)]
    [InlineData(SceneNames.Home, 0, null, 0f)]
    public void Each_scene_shows_its_own_hint_per_phase_and_ignores_the_rest(string scene, int asked, string? kind, float delay)
    {
        using var h = new Hints(scene);
        if (kind is null)
        {
            // An unlisted phase neither starts a hint nor disturbs the running one.
            h.Tut.ShowPointerAndTapOnPosition(2);
            var started = h.Now;
            h.Host.Seconds(0.5f);
            // Asked half a second into a running tap. Phase 2 must stay, and the tap must still
            // end 2.1 s after its own start, which shows that it was neither restarted nor
            // prolonged.
            h.Tut.ShowTutorial(asked);
            Assert.Equal(2, h.Tut.phase);
            Assert.True(h.Tut.bActive);
            h.Host.Until(() => h.Tut.lastTutorial != "", 200, "the running tap to end");
            Assert.Equal("TapOnPosition", h.Tut.lastTutorial);
            AssertAbout(2.1f, h.Now - started);
            return;
        }
        h.Tut.ShowTutorial(asked);
        Assert.Equal(asked, h.Tut.phase);
        // The hand shows 0.1 s after the request plus the scene's own delay, so 1.1 s for the ice
        // phases and 0.1 s where the delay is zero.
        AssertAbout(0.1f + delay, h.SecondsUntil(() => h.Tut.bActive, 2, "the hand to show"));
        Assert.True(h.HandOn(h.Starts[asked]));
        h.Host.Until(() => h.Tut.lastTutorial != "", 300, "the hint to end");
        Assert.Equal(kind, h.Tut.lastTutorial);
        Assert.False(h.Tut.bActive);
    }

    [Fact]
    public void The_hand_is_drawn_above_the_scene_with_its_fingertip_on_the_point_and_lets_touches_through()
    {
        using var h = new Hints(SceneNames.DrinkSlush);
        var button = h.Host.Object("Canvas/Content/ButtonRate");
        var clicks = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Puts the hint's point on a real button, so that the hand covers it and the tap below has
        // to pass through the hand.
        h.Starts[0].Position = button.Transform.Position;
        h.Tut.ShowTutorial(0);
        h.Host.Seconds(1.6f); // after the taps: upright and unpressed

        var drawn = h.Host.Renderer.LastFrame.ToList();
        // What is drawn later lies on top, so the hand's last draw has to come after the last home
        // picture.
        var hand = drawn.FindLastIndex(d => d.What == "ui/hand");
        Assert.True(hand > drawn.FindLastIndex(d => d.What.StartsWith("home/", StringComparison.Ordinal)), "the hand is drawn under the scene");
        // The picture is 220 × 260 with the fingertip 60 across and 20 down from its top-left corner.
        var quad = drawn[hand];
        // Screen pixels per picture unit, taken from the drawn width. A hand drawn 110 pixels wide
        // gives 0.5, which puts the fingertip 30 across and 10 down from the top-left corner.
        var perUnit = quad.Size.X / 220f;
        var fingertip = quad.Center - quad.Size / 2 + new Vector2(60, 20) * perUnit;
        var point = h.Host.ScreenPointOfWorld(Flat(h.Starts[0].Position));
        Assert.True(Vector2.Distance(point, fingertip) < 1f, $"fingertip at {fingertip}, point at {point}");

        h.Host.Tap("Canvas/Content/ButtonRate");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_slide_presses_then_moves_along_its_line_and_ends_exactly_on_the_end_point()
    {
        using var h = new Hints(SceneNames.CutFruit);
        h.Starts[0].LocalScale = new Vector3(-0.8f, 0.8f, 1); // a mirrored, smaller hand
        var start = h.Starts[0].Position;
        var end = h.Ends[0].Position;
        h.Tut.ShowTutorial(0);
        h.Host.Until(() => h.Tut.bActive, 20);
        // The hand takes over the start point's scale, sign included, so a scene can mirror or
        // shrink it through the point alone.
        Assert.Equal(h.Starts[0].LocalScale, h.Hand.LocalScale);

        var moveStart = h.SecondsUntil(() => !h.HandOn(start), 2, "the slide to begin");
        AssertAbout(1.2f, moveStart); // 0.2 s after showing: press; 1 s later: slide
        Assert.Equal("pointerDown", h.HandAnim.CurrentState);

        var line = end - start;
        var travel = h.SecondsUntil(() =>
        {
            // The hand's position projected on the line, as a fraction: 0 at the start, 0.5
            // halfway, 1 at the end. The range check catches overshoot, and the distance to the
            // projected point catches any drift sideways.
            var along = Vector3.Dot(h.Hand.Position - start, line) / line.LengthSquared();
            Assert.InRange(along, 0f, 1f + 1e-5f);
            Assert.True(Vector3.Distance(start + along * line, h.Hand.Position) < 1e-3f, "off the line");
            return h.HandOn(end);
        }, 2, "the hand to reach the end");
        // One step covers 0.026 of the way, and 1 / 0.026 is 38.5, hence 39 steps with the last
        // cut short at the end point. Counted from the first step, 38 intervals of 0.02 s make
        // 0.76 s.
        Assert.InRange(travel, 0.74f, 0.8f); // 39 physics steps of 1.3 × 0.02, the first one already away from the start

        // The hand rests on the end point for about half a second before the slide counts as
        // ended: it is still there after 0.25 s and finishes 0.25 s later.
        h.Host.Seconds(0.25f);
        Assert.True(h.HandOn(end));
        Assert.True(h.Tut.bActive);
        AssertAbout(0.25f, h.SecondsUntil(() => h.Tut.lastTutorial == "MoveToPosition", 1, "the slide to end"));
        Assert.Equal("HideTutorial", h.Holder.CurrentState);
    }

    [Fact]
    public void A_tap_shows_rests_taps_and_hides_on_time()
    {
        using var h = new Hints(SceneNames.DrinkSlush);
        var asked = h.Now;
        h.Tut.ShowTutorial(0);
        h.Host.Until(() => h.Tut.bActive, 20, "the hand to show");
        AssertAbout(0.1f, h.Now - asked);
        Assert.Equal("default", h.HandAnim.CurrentState);
        Assert.Equal("ShowTutorial", h.Holder.CurrentState);
        h.Host.Frames(6);
        Assert.Equal(1f, h.Group.Alpha); // faded in within 0.05 s

        h.Host.Until(() => h.HandAnim.CurrentState == "pointerTap", 120, "the tap");
        // The times are all counted from the request: shown at 0.1 s, tap at 0.9 s, hiding at 1.9
        // s, ended at 2.1 s.
        AssertAbout(0.9f, h.Now - asked);
        Assert.True(h.HandOn(h.Starts[0]));
        h.Host.Until(() => h.Holder.CurrentState == "HideTutorial", 120, "the hand to hide");
        AssertAbout(1.9f, h.Now - asked);
        // Hiding takes another 0.2 s, and the hint still counts as active until that is over.
        Assert.True(h.Tut.bActive);
        h.Host.Until(() => !h.Tut.bActive, 60, "the tap to end");
        AssertAbout(2.1f, h.Now - asked);
        Assert.Equal("TapOnPosition", h.Tut.lastTutorial);
        Assert.Equal(0f, h.Group.Alpha);
    }

    [Fact]
    public void Asking_while_a_hint_shows_hides_it_first_and_starts_a_tenth_later()
    {
        using var h = new Hints(SceneNames.SlushDecoration);
        h.Tut.ShowTutorial(0);
        h.Host.Seconds(0.6f);
        Assert.True(h.Tut.bActive);

        h.Tut.ShowTutorial(1);
        // The phase changes at once, while the hand stays on the old point until it is hidden.
        // Code that reads phase therefore sees the new hint before the player does.
        Assert.Equal(1, h.Tut.phase);
        h.Host.Frames(4);
        Assert.Equal("HideTutorial", h.Holder.CurrentState);
        Assert.True(h.HandOn(h.Starts[0]));
        // The new hint needs 0.2 s from the request, 0.1 s to hide the old one and the usual 0.1 s
        // to show. Four frames have already passed, so about 0.133 s are left.
        AssertAbout(0.2f - 4 * Frame, h.SecondsUntil(() => h.HandOn(h.Starts[1]), 1, "the new hint"));
        Assert.Equal("ShowTutorial", h.Holder.CurrentState);
        Assert.Equal("default", h.HandAnim.CurrentState);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("slide")]
    [InlineData("repeating")]
    public void A_finished_hint_comes_back_three_and_a_half_seconds_after_it_ended_again_and_again(string hint)
    {
        using var h = new Hints(SceneNames.MakeIce);
        // Taken from pair 2 while the hint runs on phase 1, so a repeat that began at the listed
        // start instead of the given one would be noticed.
        var given = h.Starts[2].Position;
        var (start, kind) = hint switch
        {
            "tap" => (h.Starts[1].Position, "TapOnPosition"),
            "slide" => (h.Starts[1].Position, "MoveToPosition"),
            _ => (given, "MoveRepeating"),
        };
        if (hint == "tap") h.Tut.ShowPointerAndTapOnPosition(1, 1f);
        else if (hint == "slide") h.Tut.ShowPointerAndMoveToPosition(1, 1f);
        else h.Tut.ShowPointerAndMoveRepeating(1, given, 1f);

        // The second round shows that a hint that came back schedules its next return as well.
        for (var round = 0; round < 2; round++)
        {
            h.Host.Until(() => h.Tut.lastTutorial == kind, 600, "the hint to end");
            AssertAbout(3.5f, h.SecondsUntil(() => h.Tut.lastTutorial == "", 4, "the hint to come back"));
            Assert.Equal(1, h.Tut.phase);
            // The hint was asked for with a delay of 1 s, but a return shows the hand after 0.1 s
            // only.
            AssertAbout(0.1f, h.SecondsUntil(() => h.Tut.bActive, 1, "the hand to show")); // no delay the second time
            Assert.True(h.HandOn(start));
        }
        if (hint == "repeating") Assert.Equal(given, h.Tut.RepStartPosition);
    }

    [Fact]
    public void The_pause_is_counted_across_a_stop_so_a_hint_shown_anew_may_come_back_sooner()
    {
        using var h = new Hints(SceneNames.DrinkSlush);
        h.Tut.ShowTutorial(0);
        h.Host.Until(() => h.Tut.lastTutorial != "", 200);
        h.Host.Seconds(2.1f);
        h.Tut.StopTutorial();
        h.Tut.ShowTutorial(0);
        h.Host.Until(() => h.Tut.lastTutorial != "", 200);
        // The 2.1 s waited before the stop still count, so the second hint returns after about 1.5
        // s instead of 3.5 s. A plain subtraction would give 1.4 s, which this check would reject
        // as too early.
        AssertAbout(1.5f, h.SecondsUntil(() => h.Tut.lastTutorial == "", 4, "the hint to come back"));
    }

    [Fact]
    public void A_repeating_slide_goes_there_and_back_twice_first_from_the_given_start()
    {
        using var h = new Hints(SceneNames.MixSlush);
        var given = new Vector3(h.Starts[2].Position.X, h.Starts[2].Position.Y, 0);
        var start = h.Starts[0];
        var end = h.Ends[0];
        h.Tut.ShowPointerAndMoveRepeating(0, given, 0);
        h.Host.Until(() => h.Tut.bActive, 20);
        Assert.True(h.HandOn(given));

        var visits = new List<string>();
        void Note(string where)
        {
            // Notes a place only when it differs from the last one, so a hand resting on a point
            // for many frames counts as one visit.
            if (visits.Count == 0 || visits[^1] != where) visits.Add(where);
        }
        // A frame holds at most two physics steps of 1.3 × 0.02 of the longest way: the hand never jumps.
        var longest = MathF.Max(Vector3.Distance(given, end.Position), Vector3.Distance(start.Position, end.Position));
        var last = h.Hand.Position;
        h.Host.Until(() =>
        {
            Assert.InRange(Vector2.Distance(Flat(last), Flat(h.Hand.Position)), 0f, 2 * 0.026f * longest + 1e-4f);
            last = h.Hand.Position;
            if (h.HandOn(given)) Note("given");
            else if (h.HandOn(end)) Note("end");
            else if (h.HandOn(start)) Note("start");
            return h.Tut.lastTutorial != "";
        }, 600, "the repeating slide to end");
        // Only the first way starts at the given point; the ways back lead to the listed start,
        // and the second round leaves from there.
        Assert.Equal(["given", "end", "start", "end", "start"], visits);
        Assert.Equal("MoveRepeating", h.Tut.lastTutorial);
        Assert.Equal(given, h.Tut.RepStartPosition);
    }

    [Theory]
    [InlineData(0.05f)] // before the hand shows
    [InlineData(0.6f)]  // showing, before the press
    [InlineData(1.7f)]  // in the middle of the slide
    [InlineData(4f)]    // waiting to come back
    public void StopTutorial_ends_everything_and_nothing_comes_back(float after)
    {
        using var h = new Hints(SceneNames.MixSlush);
        h.Tut.ShowTutorial(1);
        // This slide shows at 0.1 s, moves from 1.3 s to about 2.08 s, ends at 2.58 s and would
        // return at 6.08 s, which places the four stop times in its different stages.
        h.Host.Seconds(after);
        h.Tut.StopTutorial();
        Assert.False(h.Tut.bActive);
        Assert.Equal("", h.Tut.lastTutorial);
        var at = h.Hand.Position;
        var pause = h.Tut.lefttTimeToRepeat;
        // Longer than a whole cycle of about 6.1 s, so any timer that survived the stop would have
        // moved the hand, the countdown or the flags by now.
        h.Host.Seconds(10f);
        Assert.Equal(pause, h.Tut.lefttTimeToRepeat); // no periodic call left behind
        Assert.False(h.Tut.bActive);
        Assert.Equal("", h.Tut.lastTutorial);
        Assert.Equal(0f, h.Group.Alpha);
        Assert.Equal(at, h.Hand.Position);
    }

    [Fact]
    public void SwitchState_hides_a_showing_hint_for_good_and_shows_the_current_phase_anew()
    {
        using var h = new Hints(SceneNames.SlushDecoration);
        h.Tut.SwitchState(); // no phase yet: nothing to show
        h.Host.Seconds(0.5f);
        Assert.False(h.Tut.bActive);

        h.Tut.ShowTutorial(2);
        h.Host.Seconds(1.6f);
        Assert.True(h.Tut.bActive);
        // On a showing hint the call ends it at once and leaves no return scheduled, but the phase
        // is kept, which is why the second call can show the same hint again.
        h.Tut.SwitchState();
        Assert.False(h.Tut.bActive);
        var at = h.Hand.Position;
        h.Host.Seconds(10f);
        Assert.Equal(0f, h.Group.Alpha);
        Assert.Equal(at, h.Hand.Position);
        Assert.Equal("", h.Tut.lastTutorial);

        h.Tut.SwitchState();
        AssertAbout(0.1f, h.SecondsUntil(() => h.Tut.bActive, 1, "the hint to show again"));
        Assert.True(h.HandOn(h.Starts[2]));
        h.Host.Until(() => h.Tut.lastTutorial != "", 300);
        Assert.Equal("MoveToPosition", h.Tut.lastTutorial);
    }

    [Theory]
    [InlineData(0.8f)] // pressed, before the slide
    [InlineData(1.7f)] // in the middle of the slide
    [InlineData(4f)]   // waiting to come back
    public void Hints_freeze_while_the_time_scale_is_zero(float freezeAt)
    {
        using var h = new Hints(SceneNames.CutFruit);
        var asked = h.Now;
        h.Tut.ShowTutorial(0);
        h.Host.Seconds(freezeAt);
        // Copies the four values before the freeze, so the comparison after 5 s of frames with the
        // time scale at zero covers position, animation, fade and stage together.
        var (at, state, alpha, kind) = (h.Hand.Position, h.HandAnim.CurrentState, h.Group.Alpha, h.Tut.lastTutorial);
        h.Host.Engine.Time.TimeScale = 0;
        h.Host.Seconds(5f);
        Assert.Equal((at, state, alpha, kind), (h.Hand.Position, h.HandAnim.CurrentState, h.Group.Alpha, h.Tut.lastTutorial));

        // Game time stood still, so the hint keeps its whole schedule: shown, pressed, slid, hidden, back 3.5 s later.
        h.Host.Engine.Time.TimeScale = 1;
        // With the freeze at 4 s the slide ended long before, so this wait is met at once and only
        // the rest of the pause is left.
        h.Host.Until(() => h.Tut.lastTutorial == "MoveToPosition", 300, "the slide to end");
        h.Host.Until(() => h.Tut.lastTutorial == "", 300, "the hint to come back");
        // 2.58 s is 0.1 to show, 1.2 until the slide, 0.78 of sliding and 0.5 of rest and hiding;
        // 3.5 s of pause bring the return to 6.08 s. The allowance is doubled because the hint and
        // the pause can each run late.
        Assert.InRange(h.Now - asked, 2.58f + 3.5f - 1e-3f, 2.58f + 3.5f + 2 * Late);
    }
}
