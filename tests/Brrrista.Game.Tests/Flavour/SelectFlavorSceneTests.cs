/*
 * Covers what surrounds the pouring in the flavour scene: the cup's entrance, its front picture,
 * the question before going home, the tutorial hand and the containers' badges. The cup tests
 * paint a small picture with known colours, put it in GameData before the scene loads and compare
 * the resulting front pixel by pixel. The others drive the scene by taps, presses and the back
 * key, waiting for input to be unblocked before they go on.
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
        // The decorated cup: clear plastic (the pattern's pale ground) above, the child's red paint below.
        var picture = new Texture(52, 70, "decorated cup");
        // Rows count from the bottom, so the pale ground fills rows 35 to 69 and the paint rows 0
        // to 34. The sample points at rows 60 and 10 lie well inside each.
        picture.FillRect(new RectInt(0, 35, 52, 35), Color.FromHex("#eef8ff"));
        picture.FillRect(new RectInt(0, 0, 52, 35), Color.FromHex("#e8283c"));
        var decorated = Sprite.Create(picture, 0.1f, "decorated cup");
        using var host = FlavourScene.Open(() => GameData.FinishedCupSprite = decorated);
        var front = host.Object(CupPath + "/CupFront").GetComponent<Image>()!.Sprite!;
        Assert.Equal((52, 70), (front.Rect.Width, front.Rect.Height));
        Assert.Equal(0, front.Texture.GetPixel32(10, 60).A); // the slush shows through the clear plastic
        Assert.Equal(picture.GetPixel32(10, 10), front.Texture.GetPixel32(10, 10)); // the paint keeps its colour

        var cup = host.Object(CupPath).GetComponent<Animator>()!;
        var toShow = host.Until(() => cup.CurrentState == "ShowCup", 200, "the cup to come in");
        Assert.InRange(toShow, 50, 75);
        Assert.True(BlockClicks.Instance!.IsBlocking);
        // The count starts when the cup begins to show, so this measures only the second between
        // the entrance and the opening of input.
        var toPlay = host.Until(() => !BlockClicks.Instance.IsBlocking, 200, "input to open");
        Assert.InRange(toPlay, 55, 65);
    }

    [Fact]
    public void A_white_sticker_and_pink_stripes_keep_their_colours_while_only_the_pale_ground_lets_the_slush_through()
    {
        // Pale ground with a pink stripe across it, and a white sticker inside its pink outline.
        var picture = new Texture(60, 80, "decorated cup");
        // Each rectangle covers what was painted before it, so the order matters. The white square
        // over the larger pink one leaves an outline 5 pixels wide around the sticker.
        picture.FillRect(new RectInt(0, 0, 60, 80), Color.FromHex("#f4f8fc"));
        picture.FillRect(new RectInt(0, 60, 60, 8), Color.FromHex("#ff8fc0"));
        picture.FillRect(new RectInt(15, 15, 30, 30), Color.FromHex("#d2406e"));
        picture.FillRect(new RectInt(20, 20, 20, 20), Color.FromHex("#ffffff"));
        var decorated = Sprite.Create(picture, 0.1f, "decorated cup");
        using var host = FlavourScene.Open(() => GameData.FinishedCupSprite = decorated);
        var image = host.Object(CupPath + "/CupFront").GetComponent<Image>()!;
        var front = image.Sprite!.Texture;
        // The stripe runs the full width at rows 60 to 67 and splits the ground, so one clear
        // sample is taken on either side of it. The white sticker is lighter than the ground yet
        // must stay, which means that brightness alone cannot decide what turns clear.
        Assert.Multiple(
            () => Assert.Equal(BlendMode.Normal, image.BlendMode),
            () => Assert.Equal(0, front.GetPixel32(5, 5).A),
            () => Assert.Equal(0, front.GetPixel32(50, 75).A),
            () => Assert.Equal(picture.GetPixel32(30, 30), front.GetPixel32(30, 30)),
            () => Assert.Equal(picture.GetPixel32(17, 17), front.GetPixel32(17, 17)),
            () => Assert.Equal(picture.GetPixel32(30, 64), front.GetPixel32(30, 64)));
    }

    /// <summary>
    /// The drink may arrive with no finished cup picture, and the front must still have a sprite to
    /// show.
    /// </summary>
    [Fact]
    public void Without_a_decorated_cup_the_plain_cup_stands_there()
    {
        using var host = FlavourScene.Open(() => GameData.FinishedCupSprite = null);
        Assert.NotNull(host.Object(CupPath + "/CupFront").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Home_asks_first_and_yes_goes_home_while_the_back_key_opens_the_same_question()
    {
        using var host = FlavourScene.Open();
        // The back key needs an entry on the escape stack, and this waits until there is one and
        // input is open.
        FlavourScene.WaitForPlay(host);
        host.Back();
        host.Until(() => host.Object("Canvas/PopUps/PopUpAreYouSure").ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, "the question");
        host.Tap("Canvas/PopUps/PopUpAreYouSure/AnimationHolder/Body/ButtonNo");
        host.Until(() => !host.Object("Canvas/PopUps/PopUpAreYouSure").ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, "the question to close");
        // Answering no has to leave the scene running, so that the same question can then be
        // reached with the home button.
        Assert.Equal(FlavourScene.Name, host.Engine.Scenes.ActiveScene.Name);

        FlavourScene.AskToGoHome(host);
        FlavourScene.SayYes(host);
        GameHost.WaitForScene(host, "HomeScene", 300);
    }
}

/// <summary>
/// Follows the tutorial hand from its first appearance to the child's first press of the lever. The
/// levels are stored with only container 2 full, so that its lever is the one in the centre to
/// point at.
/// </summary>
public class SelectFlavorHintTests
{
    [Fact]
    public void The_hand_shows_the_centred_lever_until_the_child_presses_it()
    {
        using var runs = new GameRuns();
        FlavourScene.StoreLevels(runs.DataDir, "0;99;0;0;0;0;0;0;0;0;");
        using var host = FlavourScene.OpenForPlay(dataDir: runs.DataDir);
        var tutorial = Tutorial.Instance!;
        host.Until(() => tutorial.bActive, 300, "the hint");
        var hand = host.Object("TutorialHolder/Hand");
        var lever = host.ScreenPointOf(FlavourScene.Handle(2));
        // The hand's world position is mapped to window pixels first, because the lever's point is
        // in pixels too. Up to 20 pixels of distance is accepted.
        Assert.True(System.Numerics.Vector2.Distance(host.ScreenPointOfWorld(new(hand.Transform.Position.X, hand.Transform.Position.Y)), lever) < 20,
            "the fingertip lands on the lever");
        host.Press(lever);
        host.Frames(2);
        Assert.False(tutorial.bActive);
        host.Release();
        // Six idle seconds after the release show that the hint stays away once the lever has been
        // used, and does not merely pause during the press.
        host.Seconds(6f);
        Assert.False(tutorial.bActive);
    }
}

public class FlavourContainersTests
{
    [Fact]
    public void Each_container_wears_its_flavours_fruit_and_has_a_tint_for_the_cup()
    {
        using var host = FlavourScene.Open();
        // Containers are numbered from 1 and the flavour names from 0, so container 1 wears the
        // fruit named at index 0.
        for (var f = 1; f <= 10; f++)
            Assert.Equal("fruits/" + GameData.FlavorNames[f - 1], host.Object(FlavourScene.Item(f) + "/Badge").GetComponent<Image>()!.Sprite!.Name);
        // The cup takes its tint by the same index, so there must be one for each of the ten
        // containers.
        Assert.Equal(10, FlavourScene.Fill(host).FlavorColors.Length);
    }
}
