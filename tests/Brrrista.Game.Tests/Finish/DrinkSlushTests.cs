/*
 * Plays the drinking scene by simulated input and checks the slush level, sounds, pop-ups and the
 * way home. DrinkScene.Open starts at the home screen, loads the scene with a prepared drink and
 * returns once drinking is allowed; the tests then press, wait a given time and compare. Level
 * gives the slush height in the visible cup and in the capture copy, and the two must stay equal,
 * since the copy is what gets photographed. The drink itself lives in the static GameData, so
 * ending it or keeping it is checked there after a button or Back.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Ui;
using static Brrrista.Game.Tests.Finish.DrinkScene;

namespace Brrrista.Game.Tests.Finish;

public class DrinkSlushTests
{
    /// <summary>
    /// Runs with and without a decorated cup; in the second case FinishedCupSprite is null and the
    /// print must be hidden.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_cups_show_the_drink_as_it_was_made_and_without_a_decorated_cup_picture_the_cup_keeps_its_own(bool decoratedCup)
    {
        using var d = Open(decoratedCup);
        var slush = GameData.FinishedSlushSprite;
        // First pass looks at the visible cup, second at the capture copy; Part turns the same
        // path into the matching object of either.
        foreach (var twin in new[] { false, true })
        {
            SceneObject Part(string path) => twin ? d.Twin(Cup + path) : d.Host.Object(Cup + path);
            // The decorated cup is printed between the slush and the cup's own plastic; the plain cup has no print.
            var print = Part("/CupPrint");
            Assert.Equal(decoratedCup, print.ActiveSelf);
            if (decoratedCup) Assert.Same(GameData.FinishedCupSprite, print.GetComponent<Image>()!.Sprite);
            Assert.Equal("flavour/cup", Part("/CupFront").GetComponent<Image>()!.Sprite!.Texture.Name);
            var image = Part("/SlushMask/SlushImage").GetComponent<RawImage>()!;
            Assert.Same(slush, image.Texture);
            // White leaves the picture's own colours as they are; another tint would change the
            // slush the child made.
            Assert.Equal(Color.White, image.Color);
            var straw = Part("/StrawCup");
            Assert.Same(d.Scene.strawSprites[StrawIndex], straw.GetComponent<Image>()!.Sprite);
            Assert.Equal(StrawPos, straw.Transform.LocalPosition);
            Assert.Equal(StrawSize, straw.Transform.Rect.Size);
        }
        // Only the home handler is on the stack, so the first Back press asks about going home.
        Assert.Equal(["ButtonHomeClicked"], EscapeButtonManager.EscapeButonFunctionStack);
    }

    [Fact]
    public void Holding_drinks_fifteen_percent_a_second_in_both_cups_with_the_slurp_and_letting_go_pauses_where_it_was()
    {
        using var d = Open();
        Assert.Equal(d.Level.visible, d.Full);

        d.Host.Press(d.OnCup);
        d.Host.Seconds(1f);
        Assert.True(d.Slurping);
        Assert.True(d.Host.Object("Canvas/Content/CupHolder/BubblesMask/Bubbles").GetComponent<ParticleEffect>()!.IsEmitting);
        var afterOne = d.Level;
        // One second at 15% of the height. The margin of 2% allows for a few frames more or less
        // at the start of the press.
        Assert.Equal(d.Full - 0.15f * d.SlushHeight, afterOne.visible, 0.02f * d.SlushHeight);
        Assert.Equal(afterOne.visible, afterOne.copy);
        // The holder rests at a scale of 0.9, so dividing by it gives 1 when it is not squashed;
        // the comparison is to three decimals.
        Assert.NotEqual(1f, d.Host.Object("Canvas/Content/CupHolder").Transform.LocalScale.Y / 0.9f, 3); // the cup squashes as it is drunk

        d.Host.Release();
        Assert.False(d.Slurping);
        d.Host.Seconds(1f);
        // Exact equality: after the finger lifts, not even one more frame may lower the slush.
        Assert.Equal(afterOne, d.Level);

        // A second press goes on from the paused level, not from the top.
        d.Hold(1f);
        Assert.Equal(afterOne.visible - 0.15f * d.SlushHeight, d.Level.visible, 0.02f * d.SlushHeight);
        Assert.Equal(d.Level.visible, d.Level.copy);
    }

    [Fact]
    public void A_press_beside_the_cup_drinks_nothing_and_plays_nothing_but_stops_the_hint()
    {
        using var d = Open();
        // The hint must be showing first, or the check that the press stops it would prove
        // nothing.
        d.Host.Until(() => Tutorial.Instance!.bActive, 60, "the hint");
        // Forgets earlier sounds, so the check below covers this press alone.
        d.Host.Audio.ClearEvents();

        d.Host.Press(d.Beside);
        d.Host.Seconds(1f);
        d.Host.Release();

        Assert.Equal(d.Full, d.Level.visible);
        Assert.DoesNotContain("sounds/DrinkSlush", d.Host.Played);
        Assert.False(Tutorial.Instance!.bActive);
        d.Host.Seconds(5f);
        Assert.False(Tutorial.Instance.bActive); // it does not come back
    }

    [Fact]
    public void An_empty_cup_cheers_at_once_and_asks_a_second_later_even_while_the_finger_stays()
    {
        using var d = Open();
        d.Host.Press(d.OnCup);
        // Until returns the frames it took, at 60 a second. A full cup at 15% a second needs
        // 100/15 = 6.67 seconds, about 400 frames, inside the 390 to 408 allowed.
        var frames = d.Host.Until(() => d.Scene.IsEmpty, 60 * 10, "the bottom");
        Assert.InRange(frames / 60f, 6.5f, 6.8f);
        Assert.False(d.Slurping);
        Assert.Contains("sounds/ActionCompleted", d.Host.Played);
        Assert.True(d.Host.Object("Canvas/Content/Confetti/Confetti1").GetComponent<ParticleEffect>()!.IsPlaying);
        var bottom = d.Level;
        // At minus its own height or lower, the slush has sunk fully through its mask.
        Assert.True(bottom.visible <= -d.SlushHeight);

        // Counted from the moment the cup is empty: 60 frames, give or take one, with the finger
        // still down.
        Assert.InRange(d.Host.Until(() => d.Shows(Reply), 120, "the reply"), 59, 61);
        // The held finger must not pull the level further down after the bottom is reached.
        Assert.Equal(bottom, d.Level);
        d.Host.Release();
        Assert.False(d.Shows(Camera), "the camera has gone: there is no drink left to photograph");
    }

    [Fact]
    public void Replay_fills_both_cups_again_and_the_drink_goes_on_as_before()
    {
        using var d = Open();
        d.DrinkItAll();
        d.WaitForPopUp(Reply);

        d.Host.Tap(Replay);
        d.WaitUntilClosed(Reply);
        Assert.Equal((d.Full, d.Full), d.Level);
        Assert.True(d.Shows(Camera));

        d.Hold(1f);
        // A second should remove about 15%; asking for more than 10% is enough to show that
        // drinking works again.
        Assert.True(d.Level.visible < d.Full - 0.1f * d.SlushHeight);
        Assert.Equal(d.Level.visible, d.Level.copy);
        // Emptying the cup a second time must bring the reply again, so replay has to clear the
        // emptied state too.
        d.DrinkItAll();
        d.WaitForPopUp(Reply);
    }

    [Fact]
    public void Next_ends_the_drink_and_goes_home()
    {
        using var d = Open();
        d.DrinkItAll();
        d.WaitForPopUp(Reply);

        d.Host.Tap(Next);
        // The drink is dropped at the tap itself, before the scene changes.
        Assert.Null(GameData.FinishedSlushSprite);
        Assert.Null(GameData.FinishedCupSprite);
        Assert.Equal(-1, GameData.selectedFlavor);
        Assert.True(BlockClicks.Instance!.IsBlocking);
        // The move home is asked for about two seconds after the tap: not yet at 1.9, done by 2.1.
        // Clicks are blocked meanwhile.
        d.Host.Seconds(1.9f);
        Assert.NotEqual(SceneNames.Home, LevelTransition.nextLevelName);
        d.Host.Seconds(0.2f);
        Assert.Equal(SceneNames.Home, LevelTransition.nextLevelName);
        GameHost.WaitForScene(d.Host, SceneNames.Home, 300);
    }

    /// <summary>
    /// When Back is pressed: with no finger on the screen, or in the middle of a hold that is never
    /// released.
    /// </summary>
    public enum Moment { Ready, Drinking }

    [Theory]
    [InlineData(Moment.Ready)]
    [InlineData(Moment.Drinking)]
    public void Back_asks_to_go_home_pauses_the_drink_behind_the_question_and_back_again_goes_home_with_the_drink_kept(Moment moment)
    {
        using var d = Open();
        if (moment == Moment.Drinking)
        {
            d.Host.Press(d.OnCup);
            d.Host.Seconds(0.5f);
        }
        // Taken just before Back, so the equality below also proves that no slush is lost while
        // the question opens.
        var before = d.Level;

        d.Host.Back();
        d.WaitForPopUp(Question);
        Assert.False(d.Slurping);
        d.Host.Seconds(1f); // the finger, if any, is still down
        Assert.Equal(before, d.Level);

        d.Host.Seconds(1f);
        d.Host.Back();
        GameHost.WaitForScene(d.Host, SceneNames.Home, 300);
        // Going home by Back keeps the drink, unlike the Next button, which clears it.
        Assert.NotNull(GameData.FinishedSlushSprite);
    }

    [Fact]
    public void No_closes_the_question_and_only_a_new_press_drinks_on()
    {
        using var d = Open();
        d.Host.Press(d.OnCup);
        d.Host.Seconds(0.5f);
        d.Host.Back();
        d.WaitForPopUp(Question);
        d.Host.Release();
        var paused = d.Level;

        d.Host.Tap(No);
        d.WaitUntilClosed(Question);
        Assert.Equal(paused, d.Level);
        // The question's own Back handler must be gone again, or the next Back would act on a
        // closed pop-up.
        Assert.Equal(["ButtonHomeClicked"], EscapeButtonManager.EscapeButonFunctionStack);
        d.Hold(0.5f);
        Assert.True(d.Level.visible < paused.visible);
    }

    [Fact]
    public void Back_on_the_reply_closes_it_and_a_press_on_the_empty_cup_asks_again()
    {
        using var d = Open();
        d.DrinkItAll();
        d.WaitForPopUp(Reply);

        d.Host.Back();
        d.WaitUntilClosed(Reply);
        // Longer than the one-second delay before the reply, so a reply that reopened by itself
        // would be seen.
        d.Host.Seconds(2f);
        Assert.False(d.Shows(Reply));

        d.Host.Tap(Cup);
        d.WaitForPopUp(Reply);
        d.Host.Tap(Next);
        GameHost.WaitForScene(d.Host, SceneNames.Home, 400);
    }

    [Theory]
    [InlineData("replay")]
    [InlineData("next")]
    [InlineData("home")]
    public void Replay_next_and_yes_each_ask_for_an_interstitial(string button)
    {
        using var d = Open(testAds: true);
        if (button == "home")
        {
            d.Host.Tap("Canvas/Content/ButtonHome");
            d.WaitForPopUp(Question);
        }
        else
        {
            d.DrinkItAll();
            d.WaitForPopUp(Reply);
        }
        // Find is static and searches the current engine, so the host's engine is made current
        // before each search.
        bool AdShown()
        {
            d.Host.Engine.MakeCurrent();
            return SceneObject.Find("TestInterstitial") is not null;
        }
        // Reaching the pop-up must not have shown an advert already; the tap alone has to cause
        // it.
        Assert.False(AdShown());

        d.Host.Tap(button switch { "replay" => Replay, "next" => Next, _ => Question + "/AnimationHolder/Body/ButtonYes" });

        Assert.True(AdShown());
    }

    /// <summary>
    /// Each drink takes two holds, so the seed that drinks again makes four. The last number is how
    /// many pictures end up in the gallery.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0)] // drinks again once
    [InlineData(2, 2, 1)] // keeps the drink first
    [InlineData(3, 2, 0)]
    public void The_autoplay_drinks_in_two_holds_by_input_and_goes_home_with_the_drink_ended(int seed, int holds, int kept)
    {
        using var d = Open();
        var player = d.Host.Autoplay(seed);
        var pressesOnCup = 0;
        var wasDown = false;
        // This stop condition also does the counting. A press counts on the step where the finger
        // goes down, within 20 pixels of the cup. The scene name is tested before OnCup, because
        // the cup can be looked up only while its scene is loaded.
        d.Host.PlayUntil(player, () =>
        {
            var hand = d.Host.Input;
            if (hand.IsDown && !wasDown && d.Host.Engine.Scenes.ActiveScene.Name == SceneNames.DrinkSlush && Vector2.Distance(hand.Position, d.OnCup) < 20) pressesOnCup++;
            wasDown = hand.IsDown;
            return d.Host.Engine.Scenes.ActiveScene.Name == SceneNames.Home;
        }, 60 * 60, "home");

        Assert.Equal(holds, pressesOnCup);
        var folder = Path.Combine(d.Host.Folders.GalleryFolder, KeptDrinks.FolderName);
        // With no picture taken the folder may not exist, which counts as zero.
        Assert.Equal(kept, Directory.Exists(folder) ? Directory.GetFiles(folder, "drink-*.png").Length : 0);
        Assert.Null(GameData.FinishedSlushSprite);
    }
}
