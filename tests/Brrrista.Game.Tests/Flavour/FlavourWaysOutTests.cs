/*
 * Follows the ways forward out of the flavour scene and the return after blending. Tapping an
 * empty container chooses its flavour and leads to fruit cutting, while a full cup leads to the
 * slush decoration. In both cases the cup's texture and step are handed over through GameData and
 * the levels are saved. The last test fills GameData as blending would leave it and checks that
 * the scene picks the drink up again. Waits return the number of frames they took, which is how
 * the timings are measured at 60 frames a second.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

public class FlavourWaysOutTests
{
    [Fact]
    public void An_empty_container_chooses_its_flavour_keeps_the_cup_and_goes_to_fruit_cutting()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;60;0;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        HoldHandle(host, 2, 60);
        var poured = Fill(host).fillQuantity;
        // Dragging the row to the left brings the next higher container to the centre, here from 2
        // to 3, which is stored empty.
        DragRow(host, -150f, 12, holdStill: true);
        WaitForRest(host);
        Assert.Equal(3, Slider(host).selectedFlavor);

        host.Tap(Handle(3));
        Assert.Equal(3, GameData.selectedFlavor);
        Assert.Equal(host.Object(Item(3) + "/SlushyMask/Slushy").GetComponent<Brrrista.Platform.Ui.Image>()!.Color, GameData.selectedFlavorColor);
        // The half-filled cup has to survive the trip to the fruit: its step and the very same
        // texture object must be in GameData before the scene goes.
        Assert.Equal(poured, GameData.SlushFillQuantity);
        Assert.Same(Fill(host).SlushyImage!.Texture, GameData.SlushImage);
        Assert.True(BlockClicks.Instance!.IsBlocking);
        Assert.Contains("sounds/EmptyFlavor", host.Played);
        host.Frames(10);
        Assert.True(host.Object(Item(3)).Transform.LocalScale.X > 1.05f); // the chosen container hops
        Assert.Equal($"0;{GameData.FlavorsContainersList[1]};0;0;0;0;0;0;0;0;", StoredLevels(runs.DataDir));
        GameData.FlavorsContainersList[1] = 0;
        GameHost.WaitForScene(host, SelectFlavorSceneNames.CutFruit, 400);
    }

    [Fact]
    public void A_full_cup_celebrates_hops_and_goes_to_the_slush_decoration_four_seconds_later()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;99;0;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        var fill = Fill(host);
        host.Press(host.ScreenPointOf(Handle(2)));
        host.Until(() => fill.fillQuantity == fill.maxFillQuantity, 1200, "the cup to be full");
        host.Release();
        Assert.True(host.Object(Cup + "/Celebration").ActiveSelf);
        Assert.Contains("sounds/ActionCompleted", host.Played);
        var cup = host.Object(Cup).GetComponent<Animator>()!;
        // The hop comes about one second after the cup is full and the next scene is asked for
        // about three seconds after that, which makes the four seconds together.
        Assert.InRange(host.Until(() => cup.CurrentState == "CupFull", 120, "the hop"), 55, 62);
        Assert.InRange(host.Until(() => LevelTransition.nextLevelName == SelectFlavorSceneNames.SlushDecoration, 400, "the next scene"), 175, 185);
        Assert.Equal($"0;{GameData.FlavorsContainersList[1]};0;0;0;0;0;0;0;0;", StoredLevels(runs.DataDir));
        GameHost.WaitForScene(host, SelectFlavorSceneNames.SlushDecoration, 400);
        host.Frame();
        Assert.Same(GameData.SlushImage, host.Object("Canvas/Content/CupHolder/Cup/SlushMask/SlushImage").GetComponent<Brrrista.Platform.Ui.RawImage>()!.Texture);
    }

    [Fact]
    public void After_blending_the_chosen_container_fills_behind_blocked_input_and_the_saved_cup_comes_back()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;0;0;0;0;0;0;0;0;0;");
        // A blank texture is enough, since the test only asks whether this same object comes back
        // in the cup.
        var saved = new Brrrista.Platform.Graphics.Texture(384, 512, "saved slush");
        // As blending leaves the drink: the flavour chosen, the cup saved at step 40 in orange.
        using var host = Open(() =>
        {
            GameData.selectedFlavor = 6;
            GameData.bFillFlavor = true;
            GameData.SlushImage = saved;
            GameData.SlushFillQuantity = 40;
            GameData.SlushLastUsedColor = new Brrrista.Platform.Graphics.Color(1, 0.6f, 0.2f, 1);
        }, runs.DataDir);
        var background = host.Object("FlavorsHolder/AnimationHolder").GetComponent<Animator>()!;
        host.Until(() => background.CurrentState == "SelectFlavorBGZoomIn", 120, "the zoom-in");
        var blocked = host.Until(() => !BlockClicks.Instance!.IsBlocking, 900, "play to open");
        // 6.9 seconds are 414 frames, so anything from 409 to 419 passes.
        Assert.InRange(blocked, 6.9f * 60 - 5, 6.9f * 60 + 5); // zoom in, fill, zoom out (5.9 s), then 1 s
        Assert.False(GameData.bFillFlavor);
        Assert.Equal(99, GameData.FlavorsContainersList[5]);
        Assert.Equal("0;0;0;0;0;99;0;0;0;0;", StoredLevels(runs.DataDir));
        // The fill animation ends at exactly 0, whereas a scene started with a stored 99 places
        // the slush at -3.
        Assert.Equal(0f, host.Object(Item(6) + "/SlushyMask/Slushy").Transform.AnchoredPosition.Y);
        Assert.Contains("sounds/FillFlavor", host.Played);
        Assert.Same(saved, Fill(host).SlushyImage!.Texture);

        WaitForRest(host);
        Assert.Equal(6, Slider(host).selectedFlavor);
        host.Press(host.ScreenPointOf(Handle(6)));
        // Pouring resumes at the saved step, so the first new block is 41 and not 1.
        host.Until(() => Fill(host).fillQuantity == 41, 60, "the next block");
        host.Release();
        Assert.Equal(41, Fill(host).fillQuantity);
        var grape = Fill(host).FlavorColors[5];
        // The saved colour counts as the flavour before the switch, so one step on, the tint has
        // moved 1/32 of the way to the new flavour.
        Assert.Equal(Brrrista.Platform.Graphics.Color.Lerp(new(1, 0.6f, 0.2f, 1), grape, 1f / 32), Fill(host).tmpCol);
    }
}
