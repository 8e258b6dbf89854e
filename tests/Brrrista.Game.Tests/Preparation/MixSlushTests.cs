/*
 * Plays the blending scene through a headless game: carrying the fruit and ice dishes to the jar,
 * letting them pour, and turning the handle until the slush is done. The tests reach a starting
 * point with AtMixSlush or AtTheHandle, then act by finger moves and read the dishes, the jar's
 * children and the scene's flags. A pour sets the static DishScript.bAnimationActive, which both
 * dishes share, so a second dish can be lifted only after the first has finished. The scene's two
 * report flags are named the other way round from the dishes that set them.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Physics;
using static Brrrista.Game.Tests.Preparation.BlendingSteps;

namespace Brrrista.Game.Tests.Preparation;

public class MixSlushTests
{
    [Fact]
    public void Both_dishes_pour_their_pieces_into_the_jar_and_each_report_brings_its_hint()
    {
        using var host = AtMixSlush();
        Pour(host, FruitDish);
        var jar = host.Object(Jar);
        Assert.True(jar.Children.Count >= 6, $"{jar.Children.Count} pieces in the jar");
        foreach (var p in jar.Children) Assert.InRange(p.Transform.Position.Y, -1.4f, 0.6f);
        // The fruit dish sets bIceIn and the ice dish sets bFruitsIn, so after the fruit alone
        // only bIceIn is true.
        Assert.True(Scene(host).bIceIn && !Scene(host).bFruitsIn); // the fruit dish reports 0
        Assert.Equal(0, Tutorial.Instance!.phase);                    // and the start hint comes again
        Assert.True(Dish(host, FruitDish).bIskoriscen);

        Pour(host, IceDish);
        Assert.True(Scene(host).bFruitsIn);
        Assert.True(jar.Children.Count >= 12, $"{jar.Children.Count} pieces in the jar");
        Assert.Contains("sounds/InsertFruit", host.Played);
        Assert.Contains("sounds/InsertIce", host.Played);
    }

    [Fact]
    public void The_ice_dish_first_shows_the_hint_for_the_fruit_dish()
    {
        using var host = AtMixSlush();
        Pour(host, IceDish);
        // Phase 1 is the hint for the fruit dish; pouring the fruit first leaves phase 0 instead.
        Assert.Equal(1, Tutorial.Instance!.phase);
    }

    [Fact]
    public void A_dish_dropped_away_from_the_jar_flies_home_with_its_shadow_and_can_be_dragged_again()
    {
        using var host = AtMixSlush();
        var dish = Dish(host, FruitDish);
        var home = dish.StartPosition;
        // The target is in world units, 140 canvas units to one, so -3.5 is 490 canvas units left
        // of the middle, well beside the jar.
        PressAndCarry(host, FruitDish, new Vector2(-3.5f, 0f));
        Assert.Equal(0f, dish.Shadow!.Color.A);
        Assert.True(Vector3.Distance(home, dish.Transform.Position) > 1.5f);
        host.Release();
        host.Seconds(0.6f);
        Assert.Equal(home, dish.Transform.Position);
        // The dish must hang under Content again after its flight, not just stand at the right
        // place.
        Assert.Equal("Content", dish.Transform.Parent!.SceneObject.Name);
        Assert.Equal(1f, dish.Shadow.Color.A, 0.01f);
        Assert.False(dish.bIskoriscen);

        Pour(host, FruitDish);
        Assert.True(dish.bIskoriscen);
    }

    // Where the dish is let go, in canvas units (the jar's mouth is 200 up, 240 to each side of the middle).
    [Theory]
    [InlineData(FruitDish, 0f, 260f, "lift", true)]     // over the jar's mouth
    [InlineData(FruitDish, 180f, 20f, "lift", true)]    // over the far side of its body
    [InlineData(IceDish, -100f, -120f, "lift", true)]   // low over its body
    [InlineData(FruitDish, -420f, 100f, "lift", false)] // beside the jar
    [InlineData(FruitDish, 0f, 260f, "back key", false)] // the question opens with the dish over the jar
    public void A_dish_let_go_over_the_jar_pours_from_its_place_and_one_let_go_elsewhere_flies_back(string dish, float x, float y, string how, bool pours)
    {
        using var host = AtMixSlush();
        var d = Dish(host, dish);
        // Canvas units become world units here: 260 up is 260 / 140 = 1.86, and -420 is 3 units to
        // the left.
        PressAndCarry(host, dish, new Vector2(x, y) / 140f);
        // The pop-up opens while the finger still holds the dish, so the release that follows must
        // send it home although it is over the jar's mouth.
        if (how == "back key")
        {
            host.Back();
            host.WaitForPopUp(CuttingSteps.PopUp);
        }
        host.Release();
        host.Seconds(0.6f);

        Assert.Equal(pours, d.bIskoriscen);
        var expected = pours ? d.SnapPosition!.Position : d.StartPosition;
        Assert.True(Vector3.Distance(expected, d.Transform.Position) < 0.01f, $"the dish stands at {d.Transform.Position}, not {expected}");
        if (pours)
        {
            // Pieces reach the jar in the course of the pour, so the jar is looked at only after
            // the shared flag has dropped.
            host.Until(() => !DishScript.bAnimationActive, 400, "the pour to end");
            Assert.NotEmpty(host.Object(Jar).Children);
        }
    }

    [Fact]
    public void A_dish_never_rises_above_its_height_limit()
    {
        using var host = AtMixSlush();
        var dish = Dish(host, IceDish);
        // The finger goes far above the limit and stays there for 60 frames, giving the dish time
        // to follow. The narrow range then shows both that it rose to its limit and that it
        // stopped there.
        PressAndCarry(host, IceDish, new Vector2(4f, 4.8f), holdFrames: 60);
        Assert.InRange(dish.Transform.Position.Y, 2.3f, 2.4f);
        host.Release();
    }

    [Fact]
    public void While_one_dish_pours_the_other_cannot_be_lifted()
    {
        using var host = AtMixSlush();
        var fruit = Dish(host, FruitDish);
        var ice = Dish(host, IceDish);
        var snap = fruit.SnapPosition!.Position;
        // Let go exactly at its snap position, the dish starts to pour at once, which the flag
        // confirms before the other dish is tried.
        PressAndCarry(host, FruitDish, new Vector2(snap.X, snap.Y));
        host.Release();
        Assert.True(DishScript.bAnimationActive);

        var iceHome = ice.Transform.Position;
        PressAndCarry(host, IceDish, new Vector2(0f, 0f));
        Assert.False(ice.bDrag);
        Assert.Equal(iceHome, ice.Transform.Position);
        host.Release();
    }

    [Fact]
    public void Pieces_that_stay_above_the_jar_go_back_with_the_dish()
    {
        using var host = AtMixSlush();
        var dish = Dish(host, FruitDish);
        // One piece is stuck to its dish (it takes no part in physics), so it never falls into the jar.
        var stuck = dish.collidersDishContent[7];
        stuck.GetComponent<Rigidbody2D>()!.Simulated = false;
        Pour(host, FruitDish);
        // A piece that reached the jar's side is moved under ContentHoder; the stuck one stays
        // under AnimationHolder and so travels home with the dish.
        Assert.Equal("AnimationHolder", stuck.Transform.Parent!.SceneObject.Name);
        Assert.True(Vector2.Distance(Flat(stuck.Transform.Position), Flat(dish.StartPosition)) < 1.5f);
        // Kinematic again, the piece is moved by its dish and not by gravity.
        Assert.True(stuck.GetComponent<Rigidbody2D>()!.IsKinematic);
        Assert.Contains(dish.collidersDishContent, c => c.Transform.Parent!.SceneObject.Name == "ContentHoder");
    }

    [Fact]
    public void Holding_the_handle_still_never_mixes_and_keeps_the_blender_quiet()
    {
        using var host = AtTheHandle();
        var handle = Handle(host);
        var (pivot, grip) = HandlePoints(host);
        host.Press(grip);
        Circle(host, pivot, grip, 2); // the drag begins
        // Beginning the drag may already add some mixing time, so the starting value is read after
        // it and the sounds are cleared after it too.
        var started = handle.mixingTime;
        host.Audio.ClearEvents();
        // Five seconds of mixing give half the slush, so 15 would have finished it if merely
        // holding the handle counted.
        host.Seconds(15f);
        Assert.Equal(started, handle.mixingTime);
        Assert.False(Scene(host).blenderHandle!.IsDestroyed);
        Assert.DoesNotContain("sounds/Blender", host.Played);
        Assert.False(SoundManager.Instance!.Blender!.IsPlaying);
        Assert.False(GameData.bFillFlavor);
        host.Release();
    }

    [Fact]
    public void Back_and_forth_counts_like_circles_and_half_the_time_gives_half_the_slush()
    {
        using var host = AtTheHandle();
        var handle = Handle(host);
        var slush = handle.imgSlush!;
        var (pivot, grip) = HandlePoints(host);
        // The height of the full slush, against which the half-filled jar is measured below.
        var full = handle.slushRect.Y;
        host.Press(grip);
        Circle(host, pivot, grip, 150);
        var afterCircles = handle.mixingTime;
        // The offset runs 0, 6 … 54, then 60, 54 … 6 and starts again, so from one move to the
        // next the finger shifts by 6 pixels and does not rest at the turns.
        for (var i = 0; i < 150; i++) host.MoveTo(grip + new Vector2(i % 20 < 10 ? i % 10 * 6 : 60 - i % 10 * 6, 0)); // to and fro
        Assert.Equal(afterCircles * 2f, handle.mixingTime, 0.02f);
        // The 150 circling moves and 150 to and fro make 300, and 5 seconds over 300 moves is one
        // sixtieth of a second for each.
        Assert.Equal(5f, handle.mixingTime, 0.05f);
        Assert.Equal(full / 2f, slush.Transform.Rect.Height, 1f);
        Assert.Equal(0.75f, slush.Color.A, 0.01f);
        Assert.Contains("sounds/Blender", host.Played);
        // five seconds of kicks: nothing has got through the jar's walls, bottom or lid
        foreach (var piece in host.Object(Jar).Children)
        {
            var p = piece.Transform.Position;
            Assert.True(MathF.Abs(p.X) < 1.35f && p.Y > -1.35f && p.Y < 1.0f, $"{piece.Name} is out of the jar at {p}");
        }

        // At the same rate 400 more moves add about 6.7 seconds to the 5 already mixed, past the
        // 10 that a full jar takes.
        Circle(host, pivot, grip, 400);
        host.Release();
        Assert.False(handle.Enabled);
        Assert.All(host.Object(Jar).Children, p => Assert.False(p.ActiveSelf));
        Assert.True(GameData.bFillFlavor);
        // The next scene is asked for only some time after the mixing ends, so the request is read
        // after a wait.
        host.Seconds(3.2f);
        Assert.Equal(SceneNames.SelectFlavor, LevelTransition.nextLevelName);
    }

    [Fact]
    public void Leaving_during_a_pour_and_coming_back_gives_two_full_dishes_that_can_be_dragged()
    {
        using var host = AtMixSlush();
        var snap = Dish(host, FruitDish).SnapPosition!.Position;
        PressAndCarry(host, FruitDish, new Vector2(snap.X, snap.Y));
        host.Release();
        // The scene is left while the static pour flag is still set. If it outlived the scene,
        // neither dish could be lifted after coming back.
        host.Seconds(1f); // pieces falling
        host.Tap(CuttingSteps.HomeButton);
        CuttingSteps.ConfirmHomeAndCloseTheAd(host);

        EnterMixSlush(host);
        Assert.False(DishScript.bAnimationActive);
        Assert.Empty(host.Object(Jar).Children);
        // The order is the reverse of the first visit's, so the ice dish, untouched before, is the
        // first to prove it can be dragged.
        Pour(host, IceDish);
        Pour(host, FruitDish);
        host.Until(() => Handle(host).Enabled, 300, "the handle");
    }

    [Fact]
    public void The_back_key_during_a_pour_opens_the_pop_up_and_the_pour_goes_on_behind_it()
    {
        using var host = AtMixSlush();
        var snap = Dish(host, FruitDish).SnapPosition!.Position;
        PressAndCarry(host, FruitDish, new Vector2(snap.X, snap.Y));
        host.Release();
        host.Back();
        host.WaitForPopUp(CuttingSteps.PopUp);
        // Time keeps its normal speed behind this pop-up, unlike in the ice-making scene, where
        // the home question stops it; the falling pieces need it to reach the jar.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        host.Until(() => Scene(host).bIceIn, 600, "the fruit dish's report behind the pop-up");
        Assert.NotEmpty(host.Object(Jar).Children);

        host.Tap(CuttingSteps.No);
        // The closing pop-up still blocks touches for a while, and a press on the ice dish before
        // that ends would be lost.
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
        Pour(host, IceDish);
        host.Until(() => Handle(host).Enabled, 300, "the handle");
    }

    [Fact]
    public void A_dish_that_reports_behind_the_pop_up_keeps_its_hint_until_no()
    {
        using var host = AtMixSlush();
        var snap = Dish(host, FruitDish).SnapPosition!.Position;
        PressAndCarry(host, FruitDish, new Vector2(snap.X, snap.Y));
        host.Release();
        host.Tap(CuttingSteps.HomeButton);
        host.WaitForPopUp(CuttingSteps.PopUp);
        host.Until(() => Scene(host).bIceIn, 600, "the fruit dish's report behind the pop-up");
        // The report would normally bring the hint at once; here it has to wait for the answer,
        // and phase 0 must still be the one shown afterwards.
        HintHand.StaysAway(host, 2f, "the hint hand is drawn over the pop-up");

        host.Tap(CuttingSteps.No);
        host.Until(() => HintHand.Shows(host), 120, "the hint after no");
        Assert.Equal(0, Tutorial.Instance!.phase);
    }

    /// <summary>
    /// Drops the depth, so that distances are measured in the plane of the screen only.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
