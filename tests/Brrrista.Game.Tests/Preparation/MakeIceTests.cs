/*
 * Plays the ice-making scene through a headless game: rolling the shelf, choosing a mould, filling
 * and freezing it, and carrying the ice on to the blender. The tests start a host, act by presses
 * and taps, and let game time pass with Seconds, Frame or Until before they look at the scene. The
 * choice travels between scenes in the static GameData.selectedMold, which counts from 0 while the
 * moulds on the shelf count from 1. A test that needs a known choice therefore sets that field
 * before the scene opens.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Ui;
using static Brrrista.Game.Tests.Preparation.IceSteps;

namespace Brrrista.Game.Tests.Preparation;

public class MakeIceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)] // the fish, far along the shelf
    public void The_chosen_mould_is_filled_frozen_and_its_ice_goes_into_the_blender(int number)
    {
        using var host = AtMakeIce();
        var mould = ChooseMould(host, number);
        // Mould 1 is stored as 0 and mould 5 as 4.
        Assert.Equal(number - 1, GameData.selectedMold);
        FillEveryCavity(host, mould);
        Assert.All(mould.SceneObject.Children, c => Assert.True(c.Children[0].ActiveSelf, "every cavity holds water"));

        PushIntoFreezer(host, mould);
        // The request for the next scene comes while the mould still exists, so its cavities must
        // be checked here, before WaitForScene lets the scene change. In a cavity, child 0 is the
        // water and child 1 the ice.
        host.Until(() => LevelTransition.nextLevelName == SceneNames.CutFruit, 900, "the fruit cutting to be asked for");
        Assert.All(mould.SceneObject.Children, c => Assert.True(c.Children[1].ActiveSelf && !c.Children[0].ActiveSelf, "the water froze"));
        GameHost.WaitForScene(host, SceneNames.CutFruit, 300);
        Assert.Equal(number - 1, GameData.selectedMold);

        BlendingSteps.EnterMixSlush(host);
        // The order follows the mould numbers: 1 gives cube, 5 gives fish.
        var shape = new[] { "cube", "heart", "star", "round", "fish", "flower" }[number - 1];
        var ice = host.Object(BlendingSteps.IceDish + "/AnimationHolder/Piece1").GetComponent<Image>()!;
        Assert.Equal(host.Engine.Assets.Load<Brrrista.Platform.Graphics.Sprite>("art/preparation/pieces/ice-" + shape), ice.Sprite);
    }

    /// <summary>
    /// The position runs from 0 at the shelf's left end to 1 at its right end.
    /// </summary>
    static float ShelfAt(Brrrista.Platform.Hosting.HeadlessHost host) => ShelfView(host).HorizontalNormalizedPosition;

    [Fact]
    public void A_held_button_moves_the_shelf_half_its_length_a_second_and_let_go_it_coasts_slowing()
    {
        using var host = AtMakeIce();
        Assert.Equal(0f, ShelfAt(host), 3); // it rolled in from its right end to its left
        host.Press(host.ScreenPointOf(Next));
        host.Seconds(1f);
        Assert.Equal(0.5f, ShelfAt(host), 1);
        host.Release();
        var steps = new List<float>();
        var last = ShelfAt(host);
        // Each step is about 0.95 of the one before. At 60 frames a second the shelf leaves the
        // button at 0.5 / 60 = 0.0083 a frame, so the whole coast adds up to roughly 0.0083 × 0.95
        // / 0.05 = 0.16, inside the range checked below.
        for (var i = 0; i < 90; i++)
        {
            host.Frame();
            steps.Add(ShelfAt(host) - last);
            last = ShelfAt(host);
        }
        Assert.True(steps[0] > 0.005f, "it coasts on");
        Assert.InRange(steps[10] / steps[9], 0.93f, 0.97f); // slowing by 5 % a frame
        Assert.Equal(0f, steps[^1]); // and stops once little is left
        Assert.InRange(steps.Sum(), 0.12f, 0.17f);
    }

    [Theory]
    [InlineData(Next, 1f)]
    [InlineData(Prev, 0f)]
    public void A_shelf_at_its_end_moves_no_further_however_long_its_button_is_held(string button, float end)
    {
        using var host = AtMakeIce();
        host.Press(host.ScreenPointOf(Next));
        // At half a length a second, 2.5 seconds would cover 1.25 lengths, so the shelf is surely
        // at its right end. Holding Prev for 3 seconds would cover 1.5 lengths, enough to bring it
        // all the way back.
        host.Seconds(2.5f);
        host.Release();
        host.Seconds(1f);
        host.Press(host.ScreenPointOf(button));
        host.Seconds(button == Prev ? 3f : 0.5f);
        for (var i = 0; i < 60; i++)
        {
            host.Frame();
            Assert.Equal(end, ShelfAt(host), 4);
        }
        host.Release();
        host.Seconds(1f);
        Assert.Equal(end, ShelfAt(host), 4);
    }

    [Fact]
    public void A_tap_on_a_mould_while_the_shelf_rolls_in_chooses_nothing()
    {
        using var host = GameHost.StartAtHome();
        // A mark no tap here would leave: mould 5 would store 4, so a 3 that is still there shows
        // that the early tap was ignored.
        GameData.selectedMold = 3;
        LevelTransition.Instance!.HideSceneAndLoadNext("MakeIce");
        GameHost.WaitForScene(host, "MakeIce", 300);
        host.Seconds(1.6f); // uncovered, the shelf on its way
        Assert.Equal(0, Scene(host).phase);
        host.Tap(MouldOnShelf(5));
        host.Until(() => Scene(host).phase == 1, 300);
        Assert.Null(Scene(host).SelectedMold);
        Assert.Equal(3, GameData.selectedMold);
        // The same kind of choice works once phase 1 has begun, so it was the rolling in that held
        // the tap back.
        ChooseMould(host, 2);
        Assert.Equal(1, GameData.selectedMold);
    }

    [Theory]
    [InlineData(96f, 30f, true)]   // 34 pixels make a drag here
    [InlineData(96f, 40f, false)]
    [InlineData(320f, 100f, true)] // 0.9 cm at 320 dots an inch: 113 pixels
    [InlineData(320f, 120f, false)]
    public void A_finger_that_moves_less_than_the_drag_threshold_chooses_and_one_that_moves_more_rolls_the_shelf(float dpi, float pixels, bool chosen)
    {
        using var host = GameHost.StartAtHome();
        // The density is set before the scene is entered. The threshold is 0.9 / 2.54 × dpi, which
        // gives 34 pixels at 96 and 113 at 320.
        host.Device.Dpi = dpi;
        EnterMakeIce(host);
        BringIntoView(host, 3);
        host.Seconds(1f);
        var at = host.ScreenPointOf(MouldOnShelf(3));
        host.Press(at);
        for (var i = 1; i <= 10; i++) host.MoveTo(at + new Vector2(-pixels * i / 10f, 0));
        Assert.Equal(!chosen, ShelfView(host).IsDragging);
        host.Release();
        Assert.Equal(chosen, Scene(host).SelectedMold is not null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // home again within a second of "no": the earlier "no" must not unfreeze it
    public void The_home_pop_up_freezes_the_mould_in_flight_and_no_lets_it_land_while_the_hint_keeps_away(bool askAgainAtOnce)
    {
        using var host = AtMakeIce();
        var mould = host.Object(MouldOnShelf(1)).Transform;
        BringIntoView(host, 1);
        host.Tap(MouldOnShelf(1));
        host.Seconds(0.4f);
        host.Tap(CuttingSteps.HomeButton);
        host.WaitForPopUp(CuttingSteps.PopUp);
        var frozen = mould.Position;
        // The host goes on running frames while the game's time stands still, so a mould still in
        // flight would show a changed position here.
        host.Seconds(3f);
        Assert.Equal(frozen, mould.Position);
        Assert.Equal("MakeIce", host.Engine.Scenes.ActiveScene.Name);
        HintHand.StaysAway(host, 1f, "the hint hand is drawn over the pop-up");

        if (askAgainAtOnce)
        {
            host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
            host.Tap(CuttingSteps.No);
            host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
            host.Tap(CuttingSteps.HomeButton);
            host.WaitForPopUp(CuttingSteps.PopUp);
            // Two seconds outlast the second in which the first "no" could still set time going
            // again.
            host.Seconds(2f);
            Assert.Equal(0f, host.Engine.Time.TimeScale);
            Assert.Equal(frozen, mould.Position);
        }

        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
        host.Tap(CuttingSteps.No);
        host.Until(() => DragItem.OneItemEnabledNo == 1, 400, "the mould to land after no");
        Assert.Equal(Scene(host).MoldEndPosition!.Position, mould.Position);
        host.Until(() => HintHand.Shows(host), 300, "the pitcher's hint");
    }
}
