/*
 * Drives the row of flavour containers by press, move and release, and checks where it comes to
 * rest and when a lever pours. The tests open the scene through OpenForPlay, which returns once
 * the row is at rest with a lever active, then make a gesture and read the slider, the scroll
 * position and the cup's fill. Tests that pour, or must show that nothing pours, store container
 * levels in a data folder before the run starts, so that an empty container cannot be mistaken for
 * a refused lever.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Ui;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

public class SlushyFlavorsSliderTests
{
    static float CentreX(HeadlessHost host) => host.Window.Width / 2f;

    static void AssertCentred(HeadlessHost host, int flavor)
    {
        // The slider's own idea of the centre, the lever it lets pour and the container's place on
        // screen must agree. In a window 640 wide the container's X has to lie between 318 and
        // 322.
        Assert.Equal(flavor, Slider(host).selectedFlavor);
        Assert.Same(host.Object(Handle(flavor)).GetComponent<Image>(), Slider(host).activeHandle);
        Assert.InRange(host.ScreenPointOf(Item(flavor)).X, CentreX(host) - 2, CentreX(host) + 2);
    }

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(7, 7)]
    [InlineData(10, 10)]
    public void Opens_centred_on_container_two_or_on_the_flavour_chosen(int chosen, int centred)
    {
        // The choice is set just before the scene loads, because the row is placed on opening; -1
        // falls back to container 2.
        using var host = OpenForPlay(() => GameData.selectedFlavor = chosen);
        AssertCentred(host, centred);
    }

    // From container 2: a finger moving left brings later containers to the middle. A slow drag that
    // stops before the release has no speed left and snaps to the nearest; a quick one glides on first;
    // one that reaches an end snaps to the end container at once, whatever its speed.
    [Theory]
    [InlineData(-150f, 12, true, 3, 3)]
    [InlineData(150f, 12, true, 1, 1)]
    [InlineData(-150f, 2, false, 4, 9)]
    [InlineData(-900f, 3, false, 10, 10)]
    [InlineData(400f, 2, false, 1, 1)]
    public void Comes_to_rest_with_one_container_centred_after_a_drag(float pixels, int steps, bool holdStill, int least, int most)
    {
        using var host = OpenForPlay();
        DragRow(host, pixels, steps, holdStill);
        // The drag must have taken the active lever away. Otherwise WaitForRest could return at
        // once on the rest from before the drag, and the checks below would prove nothing.
        Assert.Null(Slider(host).activeHandle);
        WaitForRest(host);
        var rest = Slider(host).selectedFlavor;
        Assert.InRange(rest, least, most);
        AssertCentred(host, rest);
    }

    [Fact]
    public void A_fling_at_an_end_snaps_there_at_once()
    {
        using var host = OpenForPlay();
        DragRow(host, -900f, 3);
        var frames = host.Until(() => Slider(host).bSnapToPlace, 60, "the snap to begin");
        Assert.Equal(10, Slider(host).itemNo);
        // Either the row is already at its end when the snap begins, or the snap began within a
        // frame of the release.
        Assert.True(Scroll(host).HorizontalNormalizedPosition >= 0.98f || frames <= 1);
    }

    [Fact]
    public void Only_the_centred_lever_pours_and_a_drag_away_from_it_stops_the_pour()
    {
        using var runs = new GameRuns();
        // Containers 1 to 3 all hold slush, so when container 3's lever gives nothing, the reason
        // is its place and not its level.
        StoreLevels(runs.DataDir, "99;99;99;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        var fill = Fill(host);

        HoldHandle(host, 3, 30); // the next container's lever, off the middle
        Assert.Equal(0, fill.fillQuantity);
        Assert.Equal(2, Slider(host).selectedFlavor);

        var lever = host.ScreenPointOf(Handle(2));
        host.Press(lever);
        host.Frames(30);
        Assert.True(fill.bAddSlushy);
        // Thirty frames give about 12, or 0.4 a frame, which agrees with the 22 to 26 expected
        // elsewhere for sixty frames.
        Assert.InRange(fill.fillQuantity, 11, 13);
        Assert.Equal("HandleDown", host.Object(Handle(2)).GetComponent<Animator>()!.CurrentState);
        Assert.True(host.Object(Cup + "/PourStream").ActiveSelf);
        Assert.Contains("sounds/LeverPull", host.Played);
        Assert.True(SoundManager.Instance!.FillCup!.IsPlaying, "the filling sound plays while the slush pours");

        host.MoveTo(lever + new System.Numerics.Vector2(-60, 0)); // the finger slides off into a drag of the row
        host.Frames(10);
        Assert.False(fill.bAddSlushy);
        Assert.False(host.Object(Cup + "/PourStream").ActiveSelf);
        Assert.Equal("HandleUp", host.Object(Handle(2)).GetComponent<Animator>()!.CurrentState);
        Assert.False(SoundManager.Instance.FillCup.IsPlaying);
        // Taken while the finger is still down, to show that neither the release nor the row
        // settling again resumes the pour.
        var poured = fill.fillQuantity;
        host.Release();
        WaitForRest(host);
        host.Frames(60);
        Assert.Equal(poured, fill.fillQuantity);
    }

    // A child pulls the lever down: a pull that stays on the lever pours just as a still hold does; a pull
    // that leaves the lever, or a swipe that moves the row, lets go of it. Moves in canvas units.
    [Theory]
    [InlineData("hold still", 0f, 0f, true, false)]
    [InlineData("pull down on the lever", 0f, -110f, true, false)]
    [InlineData("wiggle on the lever", 40f, -60f, true, false)]
    [InlineData("pull down off the lever", 0f, -400f, false, false)]
    [InlineData("swipe sideways", -200f, -20f, false, true)]
    public void A_pull_that_stays_on_the_lever_pours_and_one_that_leaves_it_or_moves_the_row_lets_go(string gesture, float dx, float dy, bool pours, bool rowMoves)
    {
        // The gesture's name only labels the case in the test results.
        _ = gesture;
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "99;99;99;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        var fill = Fill(host);
        // The canvas is 1400 units high, so in a window 360 high a unit is about 0.26 pixels and a
        // pull of 110 units is about 28 pixels.
        var scale = host.Window.Height / 1400f;
        var lever = host.ScreenPointOf(Handle(2));
        var row = Scroll(host).HorizontalNormalizedPosition;

        host.Press(lever);
        const int steps = 10;
        // Canvas Y grows upwards and window Y downwards, hence -dy: a dy of -110 moves the finger
        // down. The ten moves and the fifty frames after them make up the sixty frames of pouring
        // counted below.
        for (var i = 1; i <= steps; i++) host.MoveTo(lever + new System.Numerics.Vector2(dx, -dy) * scale * (i / (float)steps));
        host.Frames(50);

        Assert.Equal(pours, fill.bAddSlushy);
        Assert.Equal(pours, Slider(host).bHandleDown);
        if (pours) Assert.InRange(fill.fillQuantity, 22, 26); // as a hold of sixty frames
        Assert.Equal(rowMoves, MathF.Abs(Scroll(host).HorizontalNormalizedPosition - row) > 0.01f);
        host.Release();
        host.Frames(2);
        Assert.False(fill.bAddSlushy, "lifting the finger ends the pour");
        Assert.Equal("HandleUp", host.Object(Handle(2)).GetComponent<Animator>()!.CurrentState);
    }

    // Container 1 is empty and container 3 holds slush: a tap on either lever, off the middle, neither
    // chooses nor pours; only that container wobbles, with a soft bump, and stands upright again.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_tap_on_a_lever_off_the_middle_wobbles_its_container_and_does_nothing_else(int tapped)
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;99;99;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        // The snap sound may already have played while the row settled, so the tap is judged by
        // one more than this count.
        var bumps = host.Played.Count(s => s == "sounds/ContainerSnap");
        var container = host.Object(Item(tapped)).Transform;

        host.Tap(Handle(tapped));
        var tilt = 0f;
        for (var i = 0; i < 20; i++)
        {
            host.Frame();
            // The largest tilt to either side is kept, since a single frame could catch the
            // container upright in mid-wobble.
            tilt = MathF.Max(tilt, MathF.Abs(container.LocalRotation));
        }
        Assert.InRange(tilt, 2f, 6f);
        Assert.Equal(0f, host.Object(Item(2)).Transform.LocalRotation);
        Assert.Equal(bumps + 1, host.Played.Count(s => s == "sounds/ContainerSnap"));
        host.Frames(40);
        Assert.Equal(0f, container.LocalRotation);

        Assert.Equal(0, Fill(host).fillQuantity);
        // These matter most for the empty container 1: its lever must neither sound empty nor send
        // the child off to cut fruit.
        Assert.DoesNotContain("sounds/EmptyFlavor", host.Played);
        Assert.NotEqual(SelectFlavorSceneNames.CutFruit, LevelTransition.nextLevelName);
        Assert.Equal([0, 99, 99], GameData.FlavorsContainersList[..3]);
        AssertCentred(host, 2);
    }

    [Fact]
    public void A_container_running_empty_stops_the_pour_though_the_lever_is_held()
    {
        using var runs = new GameRuns();
        // A single level is left in container 2. It is worth 7 in the cup, which at about 0.4 a
        // frame is poured in some 18 frames, well within the sixty for which the lever is held.
        StoreLevels(runs.DataDir, "0;1;0;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        var top = host.Object(Item(2) + "/Top").GetComponent<Image>()!;
        Assert.Equal("flavour/container-top-filled", top.Sprite!.Name);
        // The slush sits 3 units higher at level 1 than at level 0, where it is expected at -300
        // below.
        Assert.Equal(-297f, host.Object(Item(2) + "/SlushyMask/Slushy").Transform.AnchoredPosition.Y);

        host.Press(host.ScreenPointOf(Handle(2)));
        host.Frames(60);
        Assert.False(Fill(host).bAddSlushy);
        Assert.Equal(7, Fill(host).fillQuantity);
        // The finger is still down here, so the lever has gone up because the container ran out
        // and not because of a release.
        Assert.False(Slider(host).bHandleDown);
        Assert.Equal("HandleUp", host.Object(Handle(2)).GetComponent<Animator>()!.CurrentState);
        Assert.Equal(0, GameData.FlavorsContainersList[1]);
        Assert.Equal("flavour/container-top-empty", top.Sprite!.Name);
        Assert.Equal(-300f, host.Object(Item(2) + "/SlushyMask/Slushy").Transform.AnchoredPosition.Y);
        host.Release();
    }

    [Fact]
    public void A_lever_that_was_centred_before_does_nothing_once_its_container_has_moved_aside()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;99;99;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        // A slow drag held still before the release has no speed left, so it moves the row by
        // exactly one container, from 2 to 3.
        DragRow(host, -150f, 12, holdStill: true);
        WaitForRest(host);
        Assert.Equal(3, Slider(host).selectedFlavor);

        // The lever is pressed where it now stands, left of the middle. Container 2 still holds
        // 99, so only its place can keep it from pouring.
        HoldHandle(host, 2, 30);
        Assert.Equal(0, Fill(host).fillQuantity);
        Assert.Equal([0, 99, 99], GameData.FlavorsContainersList[..3]);
    }

    [Fact]
    public void A_flick_back_from_beyond_the_last_container_still_comes_to_rest_on_it()
    {
        using var host = OpenForPlay(() => GameData.selectedFlavor = 10);
        var from = host.ScreenPointOf(Item(10) + "/Glass");
        host.Press(from);
        for (var i = 1; i <= 10; i++) host.MoveTo(from + new System.Numerics.Vector2(-30f * i, 0)); // pulled past the end
        // Holding still lets the speed of the pull die away, so the release carries only the two
        // short moves back, 10 pixels each.
        host.Frames(20);
        host.MoveTo(from + new System.Numerics.Vector2(-290f, 0));
        host.MoveTo(from + new System.Numerics.Vector2(-280f, 0)); // and flicked back a little
        // Above 1 the row is still beyond its end. The release therefore happens out of range with
        // speed towards the earlier containers, and must still settle on 10.
        Assert.True(Scroll(host).HorizontalNormalizedPosition > 1f);
        host.Release();
        WaitForRest(host);
        AssertCentred(host, 10);
    }
}
