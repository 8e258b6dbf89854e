/*
 * Plays the flavour scene headless and checks what surrounds the pouring: the cup's entrance, the
 * question before going home, the hint hand and the look of the containers. Each test opens a run
 * of its own through FlavourScene and disposes of it at the end. What the scene should find on
 * arrival has to be in place earlier: the cup's sprite is set in the callback that runs just
 * before the scene loads, and container levels are written to the data folder before the game
 * starts.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Flavour;

public class SelectFlavorSceneTests
{
    const string CupPath = "Canvas/Content/CupHolder/Cup";

    [Fact]
    public void The_decorated_cup_comes_in_after_a_second_and_play_opens_a_second_later()
    {
        // The decorated cup's picture: clear plastic above, the child's red paint below.
        var picture = new Texture(52, 70, "decorated cup");
        picture.FillRect(new RectInt(0, 0, 52, 35), Color.FromHex("#e8283c"));
        var decorated = Sprite.Create(picture, 0.1f, "decorated cup");
        using var host = FlavourScene.Open(() => GameData.FinishedCupSprite = decorated);
        // The picture is printed on the plastic as it is: over the slush, under the cup's outline and rim.
        var print = host.Object(CupPath + "/CupPrint");
        Assert.True(print.ActiveSelf);
        Assert.Same(decorated, print.GetComponent<Image>()!.Sprite);
        Assert.Equal(BlendMode.Normal, print.GetComponent<Image>()!.BlendMode);
        Assert.True(DrawOrder.IsDrawnAfter(print, host.Object(CupPath + "/SlushMask/SlushyImage")));
        Assert.True(DrawOrder.IsDrawnAfter(host.Object(CupPath + "/CupFront"), print));

        var cup = host.Object(CupPath).GetComponent<Animator>()!;
        var toShow = host.Until(() => cup.CurrentState == "ShowCup", 200, "the cup to come in");
        // Until returns the frames it waited, so this range is about a second at sixty frames a
        // second. The next count starts at ShowCup, not at the scene's opening, so the two spans
        // add up.
        Assert.InRange(toShow, 50, 75);
        Assert.True(BlockClicks.Instance!.IsBlocking);
        var toPlay = host.Until(() => !BlockClicks.Instance.IsBlocking, 200, "input to open");
        Assert.InRange(toPlay, 55, 65);
    }

    [Fact]
    public void Without_a_decorated_cup_the_plain_cup_stands_there()
    {
        // Cleared in the callback, after the cup decoration has started, so that no sprite set
        // earlier in the run is left to print.
        using var host = FlavourScene.Open(() => GameData.FinishedCupSprite = null);
        Assert.False(host.Object(CupPath + "/CupPrint").ActiveSelf);
        Assert.NotNull(host.Object(CupPath + "/CupFront").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Home_asks_first_and_yes_goes_home_while_the_back_key_opens_the_same_question()
    {
        using var host = FlavourScene.Open();
        FlavourScene.WaitForPlay(host);
        host.Back();
        // The question can be active while input is still blocked, so both conditions are awaited
        // before the answer is tapped.
        host.Until(() => host.Object("Canvas/PopUps/PopUpAreYouSure").ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, "the question");
        host.Tap("Canvas/PopUps/PopUpAreYouSure/AnimationHolder/Body/ButtonNo");
        host.Until(() => !host.Object("Canvas/PopUps/PopUpAreYouSure").ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, "the question to close");
        Assert.Equal(FlavourScene.Name, host.Engine.Scenes.ActiveScene.Name);

        FlavourScene.AskToGoHome(host);
        FlavourScene.SayYes(host);
        GameHost.WaitForScene(host, SceneNames.Home, 300);
    }
}

public class SelectFlavorHintTests
{
    [Fact]
    public void The_hand_shows_the_centred_lever_until_the_child_presses_it()
    {
        using var runs = new GameRuns();
        // Only the second entry is filled, which is container 2, where the slider opens when no
        // flavour was chosen. The centred lever therefore has slush to pour, and the hand is
        // expected on Handle(2).
        FlavourScene.StoreLevels(runs.DataDir, "0;99;0;0;0;0;0;0;0;0;");
        using var host = FlavourScene.OpenForPlay(dataDir: runs.DataDir);
        var tutorial = Tutorial.Instance!;
        host.Until(() => tutorial.bActive, 300, "the hint");
        var hand = host.Object("TutorialHolder/Hand");
        var lever = host.ScreenPointOf(FlavourScene.Handle(2));
        // The hand is placed in world space and the lever is measured in window pixels, so the
        // hand's position is converted before the distance is taken.
        Assert.True(System.Numerics.Vector2.Distance(host.ScreenPointOfWorld(new(hand.Transform.Position.X, hand.Transform.Position.Y)), lever) < 20,
            "the fingertip lands on the lever");
        host.Press(lever);
        host.Frames(2);
        Assert.False(tutorial.bActive);
        host.Release();
        // The finger is up again by now, so this checks that the hint does not return by itself
        // within six seconds of a press.
        host.Seconds(6f);
        Assert.False(tutorial.bActive);
    }
}

public class SelectFlavorHintBehindPopUpTests
{
    [Theory]
    [InlineData("home button")]
    [InlineData("back key")]
    public void The_hand_keeps_off_the_go_home_question_and_comes_back_after_no(string how)
    {
        using var runs = new GameRuns();
        FlavourScene.StoreLevels(runs.DataDir, "0;99;0;0;0;0;0;0;0;0;");
        using var host = FlavourScene.OpenForPlay(dataDir: runs.DataDir);
        host.Until(() => Brrrista.Game.Tests.Preparation.HintHand.Shows(host), 300, "the hint");

        if (how == "home button") host.Tap("Canvas/Content/ButtonHome");
        else host.Back();
        host.WaitForPopUp(FlavourScene.PopUp);
        Brrrista.Game.Tests.Preparation.HintHand.StaysAway(host, 6f, "the hint hand is drawn over the question");

        host.Tap(FlavourScene.PopUp + "/AnimationHolder/Body/ButtonNo");
        host.Until(() => Brrrista.Game.Tests.Preparation.HintHand.Shows(host), 300, "the hint after no");
        // Opening the question and refusing it must not move the tutorial on: the hint that
        // returns is still the one of phase 0.
        Assert.Equal(0, Tutorial.Instance!.phase);
    }
}

public class FlavourContainersTests
{
    [Fact]
    public void Each_container_wears_its_flavours_fruit_and_has_a_tint_for_the_cup()
    {
        using var host = FlavourScene.Open();
        // Containers count from 1 and FlavorNames from 0: for f = 3 the badge of Item03 is
        // compared with FlavorNames[2].
        for (var f = 1; f <= 10; f++)
            Assert.Equal("fruits/" + GameData.FlavorNames[f - 1], host.Object(FlavourScene.Item(f) + "/Badge").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(10, FlavourScene.Fill(host).FlavorColors.Length);
    }
}
