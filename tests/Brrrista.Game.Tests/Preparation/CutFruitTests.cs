/*
 * Plays the fruit cutting scene through a headless host with simulated touches, and checks how
 * cuts, the knife, the home pop-up and the hint hand affect one another. Tests start a fresh host,
 * usually through AtCutFruit, which returns only once the knife can be dragged, and then press,
 * pull and lift with the CuttingSteps helpers. Results are read from the scene component (cutNo,
 * fruitNo, startPos) and from statics such as Knife.bEnableDrag and LevelTransition.nextLevelName.
 * A pop-up must accept touches before it is answered, so the tests wait on BlockClicks before they
 * tap.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using static Brrrista.Game.Tests.Preparation.CuttingSteps;

namespace Brrrista.Game.Tests.Preparation;

public class CutFruitTests
{
    [Theory]
    [InlineData(2, 2, 3)] // orange: two fruits with three cut lines
    [InlineData(4, 5, 1)] // blueberries: five with one
    [InlineData(1, 3, 2)]
    public void Each_flavour_needs_its_fruits_times_its_cut_lines_and_then_blending_follows(int flavor, int fruits, int cutsPerFruit)
    {
        using var host = AtCutFruit(flavor);
        var scene = Scene(host);
        Assert.Equal(cutsPerFruit, scene.maxCuts);
        var cuts = 0;
        // The scene announces its end by naming the next level. Flavour 2 has two fruits with
        // three lines, so the loop must run exactly six times, and the bound inside stops it if
        // the scene never ends.
        while (LevelTransition.nextLevelName != SceneNames.MixSlush)
        {
            CutOnce(host);
            cuts++;
            Assert.True(cuts <= fruits * cutsPerFruit, "the scene should have ended");
            // Either outcome ends the wait, because after the last cut the next level is named and
            // no further cut is due.
            host.Until(() => Knife.bEnableDrag || LevelTransition.nextLevelName == SceneNames.MixSlush, 400, "the next cut or the end");
        }
        Assert.Equal(fruits * cutsPerFruit, cuts);
        Assert.Equal(fruits, scene.fruitNo);
        Assert.Contains("sounds/KnifeCutSound", host.Played);
    }

    [Fact]
    public void The_knife_stays_on_its_line_above_the_top_and_cuts_when_pulled_below_the_bottom()
    {
        using var host = AtCutFruit(2);
        var scene = Scene(host);
        var knife = KnifeObject(host).Transform;
        var top = scene.startPos;
        var from = OnKnife(host);
        host.Press(from);
        var at = Pull(host, from, -2f, sideways: 1.5f); // up and aside
        Assert.Equal(1, scene.cutNo);
        Assert.True(Vector3.Distance(knife.Position, top) < 0.01f, $"the knife left the top of its line: {knife.Position} vs {top}");

        // The finger starts two units above the press point, so 6.5 down leaves it 4.5 below that
        // point, a little further than the 4 units of an ordinary cut.
        Pull(host, at, 6.5f); // the same drag, far below the board
        Assert.Equal(2, scene.cutNo);
        Assert.Equal("cut1", scene.animFruit!.CurrentState);
        host.Release();
    }

    [Fact]
    public void A_drag_that_goes_on_past_a_cut_no_longer_moves_the_knife()
    {
        using var host = AtCutFruit(2);
        var scene = Scene(host);
        var at = PressAndPull(host, 4f);
        Assert.Equal(2, scene.cutNo);
        // The finger is kept moving while the knife travels, because a still finger sends no drag
        // events and would prove nothing.
        WaitWiggling(host, at, () => Knife.bEnableDrag);
        // Read only after the wait, so that it is compared with the line the knife now stands on.
        var top = scene.startPos;
        Pull(host, at, 1f, holdFrames: 60); // the same finger, still down
        Assert.Equal(2, scene.cutNo);
        Assert.True(Vector3.Distance(KnifeObject(host).Transform.Position, top) < 0.01f);
        host.Release();

        CutOnce(host); // a new drag cuts
        Assert.Equal(3, scene.cutNo);
    }

    [Fact]
    public void Touching_the_knife_while_it_glides_to_the_next_line_does_nothing()
    {
        using var host = AtCutFruit(2);
        var scene = Scene(host);
        PressAndPull(host, 4f);
        host.Release();
        // Makes sure the knife really is between lines; otherwise the next press would be an
        // ordinary cut.
        Assert.False(Knife.bEnableDrag);
        var at = PressAndPull(host, 4f, holdFrames: 5); // while it glides
        // The press began while dragging was off and is held until it is on again, so the small
        // pull that follows tests whether such an old press can take hold of the knife.
        WaitWiggling(host, at, () => Knife.bEnableDrag);
        Pull(host, at, 0.5f);
        host.Release();
        Assert.Equal(2, scene.cutNo);
        Assert.True(Vector3.Distance(KnifeObject(host).Transform.Position, scene.startPos) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // home again within a second of "no": the earlier "no" must not unfreeze it
    public void The_home_pop_up_freezes_the_fruit_in_flight_and_no_lets_it_land(bool askAgainAtOnce)
    {
        using var host = AtCutFruit(4); // one cut line: every cut sends a fruit away and brings the next
        var scene = Scene(host);
        CutOnce(host);
        host.Until(() => scene.Fruit!.Position.X > 1f, 200, "the cut fruit to fly off");
        host.Tap(HomeButton);
        host.Frames(3);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        var frozenAt = scene.Fruit!.Position;
        host.Seconds(2f);
        Assert.Equal(frozenAt, scene.Fruit.Position);

        if (askAgainAtOnce)
        {
            host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
            host.Tap(No);
            // Waits only until touches are accepted, not until time runs, so that home is tapped
            // again before the first "no" has restarted the clock.
            host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
            host.Tap(HomeButton);
            host.WaitForPopUp(PopUp);
            // Two seconds outlast the 1.1 within which a "no" restarts time, so a restart left
            // over from the first answer would show here.
            host.Seconds(2f);
            Assert.Equal(0f, host.Engine.Time.TimeScale);
            Assert.Equal(frozenAt, scene.Fruit.Position);
        }

        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
        host.Tap(No);
        host.Seconds(1.1f);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        WaitForKnife(host);
        CutOnce(host);
        // fruitNo starts at 1 and each fruit has a single line here, so two cuts bring it to 3.
        Assert.Equal(3, scene.fruitNo);
    }

    [Fact]
    public void Leaving_by_the_home_button_mid_flight_leaves_time_running_and_a_new_visit_cuts_again()
    {
        using var host = AtCutFruit(4);
        var scene = Scene(host);
        CutOnce(host);
        host.Until(() => scene.Fruit!.Position.X > 1f, 200, "the cut fruit to fly off");
        host.Tap(HomeButton);
        ConfirmHomeAndCloseTheAd(host);
        // The pop-up had set the time scale to 0, and leaving through "yes" must set it running
        // again just as "no" does.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(Knife.bEnableDrag);

        EnterCutFruit(host, 4);
        // The scene is looked up again because the earlier reference belongs to the first visit.
        // The count must start over at 1 although the host, and with it the static state, is the
        // same.
        Assert.Equal(1, Scene(host).cutNo);
        CutOnce(host);
        WaitForKnife(host);
        Assert.Equal(2, Scene(host).fruitNo);
    }

    [Theory]
    [InlineData(false)] // while the hand slides
    [InlineData(true)]  // while it waits to come again
    public void The_hint_hand_keeps_off_the_home_pop_up_and_comes_back_after_no_until_the_first_cut(bool betweenHints)
    {
        using var host = AtCutFruit(1);
        host.Until(() => HintHand.Shows(host), 240, "the first hint");
        // lastTutorial becomes non-empty when a hint has ended, which marks the pause between two
        // hints.
        if (betweenHints) host.Until(() => Tutorial.Instance!.lastTutorial != "", 300, "the first hint to end");
        host.Tap(HomeButton);
        host.WaitForPopUp(PopUp);
        HintHand.StaysAway(host, 2f, "the hint hand is drawn over the pop-up");

        SayNo(host);
        host.Until(() => HintHand.Shows(host), 60, "the hint after no");

        CutOnce(host);
        host.Tap(HomeButton);
        host.WaitForPopUp(PopUp);
        SayNo(host);
        // Six seconds is longer than the 240 frames allowed for the first hint, so a hint that was
        // only delayed would still be caught.
        HintHand.StaysAway(host, 6f, "a child who has cut gets the hint again");
    }

    [Fact]
    public void Back_with_a_finger_on_the_knife_while_the_hint_shows_puts_the_hint_away_without_a_warning()
    {
        using var host = AtCutFruit(1);
        host.Until(() => HintHand.Shows(host), 240, "the first hint");
        var from = OnKnife(host);
        host.Press(from);
        host.Back(); // mid-gesture: the hand is put away behind the pop-up
        Pull(host, from, 1f); // whatever the finger does next stops a hint that no longer shows
        host.Release();
        host.Frames(10);

        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains("TutorialHolder", StringComparison.Ordinal));
        SayNo(host);
        host.Until(() => HintHand.Shows(host), 120, "the hint after no, from a hand that came back hidden");
    }

    [Fact]
    public void The_home_button_works_while_the_fruit_flies_in_and_the_knife_waits_for_its_line()
    {
        // AtCutFruit would wait for the knife, so the scene is loaded by hand to reach the moment
        // before it is ready.
        using var host = GameHost.StartAtHome();
        GameData.selectedFlavor = 1;
        LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.CutFruit);
        GameHost.WaitForScene(host, SceneNames.CutFruit, 300);
        host.Seconds(1.5f); // the cover is off; the fruit is on its way
        Assert.False(Knife.bEnableDrag);
        host.Tap(HomeButton);
        host.WaitForPopUp(PopUp);

        SayNo(host);
        WaitForKnife(host);
        CutOnce(host);
        Assert.Equal(2, Scene(host).cutNo);
    }

    /// <summary>Answers "no" once the pop-up takes touches and waits until time runs again.</summary>
    static void SayNo(Brrrista.Platform.Hosting.HeadlessHost host)
    {
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
        host.Tap(No);
        host.Seconds(1.1f);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Needs a finger already down at the given point. It shifts the finger one pixel to and fro
    /// until the condition holds, and fails after 300 moves.
    /// </summary>
    static void WaitWiggling(Brrrista.Platform.Hosting.HeadlessHost host, Vector2 at, Func<bool> until)
    {
        for (var i = 0; i < 300 && !until(); i++) host.MoveTo(at + new Vector2(i % 2, 0));
        Assert.True(until());
    }
}
