/*
 * Checks the rules for carrying the pitcher and the mould in the ice making scene, by dragging
 * them with simulated touches and reading the result from the scene objects. The usual path is
 * AtMakeIce, ChooseMould, then Carry or PourAt; AtTheFreezer goes on to fill the mould, so that it
 * can be dragged itself. The static DragItem.OneItemEnabledNo is the gate that decides which item
 * may be taken: 1 for the pitcher, 2 for the mould, -1 for either. Its return to 1 together with a
 * cleared bMovingBack is how tests know that a pour is over.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using static Brrrista.Game.Tests.Preparation.IceSteps;

namespace Brrrista.Game.Tests.Preparation;

/// <summary>The pitcher and the mould as things a child carries: the one-item gate, the targets, the way back.</summary>
public class DragItemTests
{
    /// <summary>
    /// The mould's children are its cavities, and the first child of a cavity is its water, which
    /// is active once poured. The second child is the ice.
    /// </summary>
    static int Filled(Transform mould) => mould.SceneObject.Children.Count(c => c.Children[0].ActiveSelf);

    static bool HasWater(Transform mould, int cavity) => mould.SceneObject.Children[cavity].Children[0].ActiveSelf;

    static Vector2 Mid(Vector2 a, Vector2 b) => (a + b) / 2f;

    /// <summary>
    /// A finger comes only to a whole pixel: the carried item is put, a hair away from where the finger
    /// brought it, so that its test point lies exactly as far from both points (as the item measures it).
    /// </summary>
    static void PutExactlyBetween(DragItem item, Vector2 a, Vector2 b)
    {
        // Signed difference of the two distances: negative when the test point is nearer to a,
        // positive when nearer to b, and zero only for an exact tie.
        float Gap()
        {
            var at = Flat(item.TestPoint!.Position);
            return Vector2.Distance(at, a) - Vector2.Distance(at, b);
        }
        // The test point sits off the item's own position, so the item is placed at the midpoint
        // less that offset.
        var offset = Flat(item.TestPoint!.Position - item.Transform.Position);
        var mid = Mid(a, b) - offset;
        item.Transform.Position = new Vector3(mid, item.Transform.Position.Z);
        // Ulp by ulp, along whichever axis brings the two distances closest, until they are the same number.
        for (var i = 0; i < 400 && Gap() != 0f; i++)
        {
            var here = item.Transform.Position;
            var best = here;
            var bestGap = MathF.Abs(Gap());
            // Each neighbouring position is written to the item itself, because the gap is
            // measured at the test point, whose world position follows from the item's with its
            // own rounding.
            foreach (var step in (ReadOnlySpan<Vector3>)[new(MathF.BitIncrement(here.X), here.Y, here.Z), new(MathF.BitDecrement(here.X), here.Y, here.Z), new(here.X, MathF.BitIncrement(here.Y), here.Z), new(here.X, MathF.BitDecrement(here.Y), here.Z)])
            {
                item.Transform.Position = step;
                // Only a strict improvement counts. If none of the four steps helps, best stays
                // equal to here and the diagonal step below moves on.
                if (MathF.Abs(Gap()) < bestGap)
                {
                    best = step;
                    bestGap = MathF.Abs(Gap());
                }
            }
            if (best == here) best = new Vector3(MathF.BitIncrement(here.X), MathF.BitIncrement(here.Y), here.Z); // out of a dead end
            item.Transform.Position = best;
        }
        // Without an exact tie the test would only show that the nearer cavity wins.
        Assert.Equal(0f, Gap());
    }

    [Theory]
    [InlineData(0, 1)] // side by side
    [InlineData(2, 3)] // the lower row
    public void A_drop_as_near_two_cavities_as_each_other_pours_into_the_earlier(int earlier, int later)
    {
        using var host = AtMakeIce();
        var mould = ChooseMould(host, 2);
        var pitcher = PitcherItem(host);
        Carry(host, Jug, pitcher, Mid(CavityAt(mould, earlier), CavityAt(mould, later)));
        // Must come straight before the release, since another finger move could carry the pitcher
        // off the tie.
        PutExactlyBetween(pitcher, CavityAt(mould, earlier), CavityAt(mould, later));
        host.Release();
        host.Until(() => DragItem.OneItemEnabledNo == 1 && !pitcher.bMovingBack, 400, "the pour to end");
        Assert.True(HasWater(mould, earlier));
        Assert.False(HasWater(mould, later));
        Assert.Equal(1, Filled(mould));
    }

    [Theory]
    [InlineData(new[] { 0 }, 2)]     // the cavity below is within reach: it gets the water
    [InlineData(new[] { 0, 2 }, -1)] // none left within reach: the pitcher goes back without pouring
    public void A_drop_on_a_filled_cavity_pours_there_no_more(int[] filledFirst, int pouredInto)
    {
        using var host = AtMakeIce();
        var mould = ChooseMould(host, 1);
        foreach (var c in filledFirst) PourAt(host, CavityAt(mould, c));
        var pitcher = PitcherItem(host);
        var home = pitcher.Transform.Position;
        // Played keeps the sounds of the earlier pours too, so the count before the drop is what
        // tells whether this drop poured.
        var pours = host.Played.Count(p => p == "sounds/WaterSound");

        PourAt(host, CavityAt(mould, 0));
        // With cavity 0 filled, the drop adds one and two are full; with 0 and 2 filled, nothing
        // is added and two stay full.
        Assert.Equal(filledFirst.Length + (pouredInto >= 0 ? 1 : 0), Filled(mould));
        if (pouredInto >= 0) Assert.True(HasWater(mould, pouredInto));
        else Assert.Equal(pours, host.Played.Count(p => p == "sounds/WaterSound"));
        host.Until(() => Vector3.Distance(pitcher.Transform.Position, home) < 0.001f, 120, "the pitcher back home");
        Assert.Equal(1, DragItem.OneItemEnabledNo);
    }

    [Fact]
    public void A_pitcher_put_down_away_from_the_mould_flies_home_with_its_shadow_and_pours_nothing()
    {
        using var host = AtMakeIce();
        var mould = ChooseMould(host, 3);
        var pitcher = PitcherItem(host);
        var home = pitcher.Transform.Position;
        Carry(host, Jug, pitcher, new Vector2(0f, -1f));
        Assert.Equal(0f, pitcher.Shadow!.Color.A);
        host.Release();
        host.Seconds(0.8f);
        Assert.Equal(home, pitcher.Transform.Position);
        Assert.Equal(1f, pitcher.Shadow.Color.A);
        Assert.Equal(0, Filled(mould));
    }

    [Fact]
    public void The_pitcher_cannot_be_lifted_above_the_shelf()
    {
        using var host = AtMakeIce();
        ChooseMould(host, 1);
        var pitcher = PitcherItem(host);
        Carry(host, Jug, pitcher, new Vector2(2f, 6f));
        // The carry aims at a height of 6, so the limit has to stop it. The lower bound shows that
        // the pitcher did rise to the limit, and the upper one leaves a little room for rounding.
        Assert.InRange(pitcher.TopLimitMove!.Position.Y, 3.6f, 3.7001f);
        host.Release();
    }

    [Fact]
    public void A_touch_on_the_pitcher_while_it_pours_does_not_cut_the_pour_short()
    {
        using var host = AtMakeIce();
        var mould = ChooseMould(host, 4);
        var pitcher = PitcherItem(host);
        var jug = host.Object(Jug);
        Carry(host, Jug, pitcher, CavityAt(mould, 0));
        host.Release();
        host.Seconds(0.2f); // gliding onto the cavity
        // Finds the jug anew at each call, as it moves during the pour. The distance is in window
        // pixels, with positive y pointing down.
        void DragTheJug(Vector2 by)
        {
            var at = host.ScreenPointOfWorld(Brrrista.Platform.Hosting.HeadlessHost.WorldCenterOf(jug));
            host.Press(at);
            for (var i = 1; i <= 8; i++) host.MoveTo(at + by * (i / 8f));
            host.Release();
        }
        DragTheJug(new Vector2(-120, 40));
        host.Seconds(0.5f);
        DragTheJug(new Vector2(80, 60));
        host.Until(() => DragItem.OneItemEnabledNo == 1 && !pitcher.bMovingBack, 300, "the pour to end");
        Assert.True(HasWater(mould, 0));
        // Active water alone does not show a finished pour; it must also have reached its full
        // scale.
        Assert.Equal(Vector3.One, mould.SceneObject.Children[0].Children[0].Transform.LocalScale);
        Assert.False(SoundManager.Instance!.WaterSound!.IsPlaying, "the water's sound ends with its stream");
    }

    public enum Way { BackKey, FocusLost }

    [Theory]
    [InlineData(Way.BackKey)]
    [InlineData(Way.FocusLost)]
    public void A_pitcher_carried_over_a_cavity_goes_home_when_the_drag_is_cut_short(Way way)
    {
        using var host = AtMakeIce();
        var mould = ChooseMould(host, 1);
        var pitcher = PitcherItem(host);
        var home = pitcher.Transform.Position;
        Carry(host, Jug, pitcher, CavityAt(mould, 0));
        if (way == Way.BackKey)
        {
            host.Back();
            host.WaitForPopUp(CuttingSteps.PopUp);
            host.Seconds(2f);
            Assert.Equal(0f, host.Engine.Time.TimeScale);
            // The carrying finger is still down behind the pop-up and has to lift before "no" can
            // be tapped.
            host.Release();
            host.Tap(CuttingSteps.No);
        }
        else
        {
            host.Focus(false);
            host.Frames(5);
            host.Focus(true);
            // The finger lifts only after focus is back, over the cavity, and this late lift must
            // not count as a drop.
            host.Release();
        }
        // Long enough for time to restart after "no" and for the flight home.
        host.Seconds(2f);
        Assert.Equal(home, pitcher.Transform.Position);
        Assert.Equal(0, Filled(mould));
        Assert.Equal(1, DragItem.OneItemEnabledNo);
    }

    /// <summary>Fills the mould and waits until it may be pushed into the freezer.</summary>
    static (HeadlessHost Host, Transform Mould) AtTheFreezer()
    {
        var host = AtMakeIce();
        var mould = ChooseMould(host, 6);
        FillEveryCavity(host, mould);
        return (host, mould);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)] // the pitcher's turn: the mould stays
    [InlineData(2, true)]
    [InlineData(-1, true)] // anything may be taken
    public void Only_the_item_the_gate_names_can_be_taken(int gate, bool moves)
    {
        var (host, mould) = AtTheFreezer();
        // The host comes out of a tuple, so it is bound again here to be disposed when the test
        // ends.
        using var _ = host;
        DragItem.OneItemEnabledNo = gate; // no touch sets it to these: the scene's own steps do
        var at = mould.Position;
        // The target is about 1.58 units away (0.5 across, 1.5 up), so a distance above 1 clearly
        // separates a mould that was taken from one that stayed.
        Carry(host, mould.SceneObject, mould.SceneObject.GetComponent<DragItem>()!, Flat(at) + new Vector2(0.5f, 1.5f), holdFrames: 20);
        Assert.Equal(moves, Vector3.Distance(mould.Position, at) > 1f);
        host.Release();
    }

    [Fact]
    public void The_mould_snaps_into_the_freezer_while_the_finger_is_still_down_and_freezes()
    {
        var (host, mould) = AtTheFreezer();
        using var _ = host;
        var item = mould.SceneObject.GetComponent<DragItem>()!;
        Carry(host, mould.SceneObject, item, Flat(Scene(host).MoldEndPosition2!.Position), holdFrames: 20);
        // Checked before the release, since afterwards a snap on the drop would look the same.
        Assert.True(item.bIskoriscen, "the mould went in before the finger lifted");
        host.Release();

        host.Until(() => host.Played.Contains("sounds/FreezerDoorClose"), 120, "the door to close");
        var closed = host.Engine.Time.Time;
        host.Until(() => mould.SceneObject.Children[0].Children[1].ActiveSelf, 400, "the ice");
        // About three seconds from the closing door to the ice. Both times are read on the frame
        // where the wait notices the event, hence the tolerance.
        Assert.InRange(host.Engine.Time.Time - closed, 2.95f, 3.1f);
        host.Until(() => host.Played.Contains("sounds/FreezerDoorOpen"), 300, "the door to open");
        var opened = host.Engine.Time.Time;
        host.Until(() => LevelTransition.nextLevelName == "CutFruit", 600, "the fruit cutting");
        Assert.InRange(host.Engine.Time.Time - opened, 4.9f, 5.2f);
        // Once frozen, no cavity may still show its water.
        Assert.All(mould.SceneObject.Children, c => Assert.False(c.Children[0].ActiveSelf));
    }
}
