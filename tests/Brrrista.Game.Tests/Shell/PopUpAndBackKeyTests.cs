/*
 * Checks how pop-ups, the back key and scene changes work together. EscapeButtonManager keeps a
 * static stack of named actions: a scene pushes its own when it starts, an opened pop-up puts one
 * on top, and the back key takes the top one and runs it. MenuManager.activeMenu names the current
 * pop-up, and BlockClicks swallows taps while something moves. After an accepted press the back
 * key rests for about two seconds, so tests that need a second press wait 2 s or slightly more
 * first.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

public class PopUpAndBackKeyTests
{
    static string[] Stack => EscapeButtonManager.EscapeButonFunctionStack.ToArray(); // top first

    /// <summary>
    /// Plays from the home screen to the cup scene. Waiting for the scene alone is not enough: its
    /// entry is pushed a little after loading, and a back key pressed before that would find the
    /// wrong stack. The caller owns the host and disposes it.
    /// </summary>
    static HeadlessHost AtCupDecoration()
    {
        var host = GameHost.StartAtHome();
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 200);
        host.Until(() => Stack.Length == 1, 200, "the scene's start to push the home entry");
        return host;
    }

    [Fact]
    public void Home_button_pushes_yes_above_home_and_no_restores_the_stack()
    {
        using var host = AtCupDecoration();
        Assert.Equal(["ButtonHomeClicked"], Stack);
        host.Tap("Canvas/Content/ButtonHome");
        host.WaitForPopUp("Canvas/PopUps/PopUpAreYouSure");
        // Opened by the button, the question puts its entry above the scene's own, so the back key
        // would now mean "yes". "No" removes the upper entry and must not add a second home entry.
        Assert.Equal(["ButtonHomeYesClicked", "ButtonHomeClicked"], Stack);
        Assert.Equal("PopUpAreYouSure", MenuManager.activeMenu);

        host.Tap("Canvas/PopUps/PopUpAreYouSure/AnimationHolder/Body/ButtonNo");
        Assert.Equal(["ButtonHomeClicked"], Stack);
        Assert.Equal("", MenuManager.activeMenu);
        host.Until(() => !host.Object("Canvas/PopUps/PopUpAreYouSure").ActiveSelf, 60, "the pop-up to close");
        Assert.Equal(SceneNames.CupDecoration, host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Yes_on_the_confirmation_goes_home_through_the_transition()
    {
        using var host = AtCupDecoration();
        var scenes = new List<string>();
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        host.Tap("Canvas/Content/ButtonHome");
        host.WaitForPopUp("Canvas/PopUps/PopUpAreYouSure");
        // Clearing the events here makes sure the click found below belongs to the "yes" button
        // and not to the home button tapped earlier.
        host.Audio.ClearEvents();
        host.Tap("Canvas/PopUps/PopUpAreYouSure/AnimationHolder/Body/ButtonYes");
        Assert.True(LevelTransition.Instance!.bLoadScene);
        Assert.True(BlockClicks.Instance!.IsBlocking);
        Assert.Contains("play sounds/ButtonClick", host.Audio.Events);
        GameHost.WaitForScene(host, SceneNames.Home, 120);
        Assert.Equal([SceneNames.Transition, SceneNames.Home], scenes);
    }

    [Fact]
    public void Back_opens_the_confirmation_and_a_second_back_counts_only_after_two_seconds()
    {
        using var host = AtCupDecoration();
        host.Back();
        host.WaitForPopUp("Canvas/PopUps/PopUpAreYouSure");
        // The back key takes ButtonHomeClicked off the stack before running it, so only the "yes"
        // entry remains, where the button's way leaves two. A second accepted press therefore
        // confirms and goes home.
        Assert.Equal(["ButtonHomeYesClicked"], Stack);
        host.Back(); // within the cool-down: ignored
        host.Frames(5);
        Assert.False(LevelTransition.Instance!.bLoadScene);
        host.Seconds(2f);
        host.Back();
        Assert.True(LevelTransition.Instance.bLoadScene);
        GameHost.WaitForScene(host, SceneNames.Home, 120);
    }

    [Fact]
    public void Back_then_no_leaves_the_stack_empty_and_no_pushes_home_again()
    {
        using var host = AtCupDecoration();
        host.Back();
        host.WaitForPopUp("Canvas/PopUps/PopUpAreYouSure");
        host.Tap("Canvas/PopUps/PopUpAreYouSure/AnimationHolder/Body/ButtonNo");
        // The back key had used up the home entry, so "no" has to push it again. Without that the
        // next back press would find nothing to run.
        Assert.Equal(["ButtonHomeClicked"], Stack);
    }

    const string QuitQuestion = "Canvas/PopUps/PopUpQuit";

    [Fact]
    public void Back_on_home_closes_an_open_pop_up_then_asks_with_pictures_and_yes_quits()
    {
        using var host = GameHost.StartAtHome();
        var quits = 0;
        // The host only reports a request to quit, which lets the test count requests without
        // ending the process.
        host.Device.QuitRequested += (_, _) => quits++;
        Assert.Equal(["ExitGame"], Stack);
        host.Tap("Canvas/Content/ButtonMoreGames");
        host.WaitForPopUp("Canvas/PopUps/PopUpMoreGames");
        // The entry holds the name of the action and, after the asterisk, the pop-up it applies
        // to. Closing the pop-up uncovers ExitGame again.
        Assert.Equal(["ClosePopUpMenuEsc*PopUpMoreGames", "ExitGame"], Stack);
        host.Back();
        host.Until(() => !host.Object("Canvas/PopUps/PopUpMoreGames").ActiveSelf, 60, "the pop-up to close");
        Assert.Equal(["ExitGame"], Stack);
        host.Seconds(2.05f);
        host.Back();
        host.WaitForPopUp(QuitQuestion);
        Assert.Equal(0, quits);
        // A question a child who cannot read understands: a door to leave by, a green yes, a red no.
        var drawn = host.Renderer.LastFrame.Select(d => d.What).ToList();
        var door = drawn.LastIndexOf("popup/quit-question");
        // LastFrame lists the pictures in drawing order, so a higher index lies further on top.
        // The door must come after the play button, and both answers after the door.
        Assert.True(door > drawn.LastIndexOf("home/button-play"), "the question is drawn over the home screen");
        Assert.Contains("popup/button-yes", drawn.Skip(door));
        Assert.Contains("popup/button-no", drawn.Skip(door));

        host.Tap(QuitQuestion + "/AnimationHolder/Body/ButtonYes");
        Assert.Equal(1, quits);
    }

    [Theory]
    [InlineData("no")]
    [InlineData("back")]
    public void The_quit_question_closed_by_no_or_back_keeps_the_game_and_the_back_key_asks_again(string answer)
    {
        using var host = GameHost.StartAtHome();
        var quits = 0;
        host.Device.QuitRequested += (_, _) => quits++;
        host.Back();
        host.WaitForPopUp(QuitQuestion);
        if (answer == "no") host.Tap(QuitQuestion + "/AnimationHolder/Body/ButtonNo");
        else
        {
            // The press that opened the question started the rest period, so the wait must outlast
            // it or the answering press would be ignored.
            host.Seconds(2.05f);
            host.Back();
        }
        // Both conditions are needed: the pop-up must be gone and clicks unblocked before the back
        // key can fairly be tried again.
        host.Until(() => !host.Object(QuitQuestion).ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 90, "the question to close");
        Assert.Equal(["ExitGame"], Stack);
        host.Seconds(2.05f);
        host.Back();
        host.WaitForPopUp(QuitQuestion);
        Assert.Equal(0, quits);
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Back_mashed_on_the_home_screen_for_half_a_minute_never_ends_the_game()
    {
        using var host = GameHost.StartAtHome();
        var quits = 0;
        host.Device.QuitRequested += (_, _) => quits++;
        // 120 presses 0.25 s apart make 30 s. Most fall into the rest period, and the accepted
        // ones open the question or close it again, since back answers it with "no".
        for (var i = 0; i < 120; i++)
        {
            host.Back();
            host.Seconds(0.25f);
        }
        Assert.Equal(0, quits);
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Active_menu_names_the_pop_up_opened_last()
    {
        using var host = GameHost.StartAtHome();
        var menus = MenuManager.Instance!;
        var more = host.Object("Canvas/PopUps/PopUpMoreGames");
        var message = host.Object("Canvas/PopUps/PopUpMessage");
        menus.ShowPopUpMenu(more);
        menus.ShowPopUpMessage("Hello", "A message");
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        // Closing clears the name only if it belongs to the pop-up being closed. Clearing it
        // regardless would lose the message that is still open.
        menus.ClosePopUpMenu(more); // closing the earlier one leaves the name of the later one
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        menus.ClosePopUpMenu(message);
        Assert.Equal("", MenuManager.activeMenu);
        Assert.Equal("Hello", host.Object("Canvas/PopUps/PopUpMessage/AnimationHolder/Body/HeaderHolder/TextHeader").GetComponent<Brrrista.Platform.Ui.Text>()!.Value);
    }

    [Fact]
    public void A_pop_up_blocks_input_while_it_moves_and_its_sounds_play()
    {
        using var host = GameHost.StartAtHome();
        host.Audio.ClearEvents();
        host.Tap("Canvas/Content/ButtonMoreGames");
        Assert.True(BlockClicks.Instance!.IsBlocking);
        // Had this tap got through, the pop-up would be closing and the wait for it to open would
        // not succeed.
        host.Tap("Canvas/PopUps/PopUpMoreGames/AnimationHolder/Body/ButtonClose"); // while it opens: swallowed
        host.WaitForPopUp("Canvas/PopUps/PopUpMoreGames");
        Assert.Equal("PopUpMoreGames", MenuManager.activeMenu);
        Assert.Contains("play sounds/PopUpShow", host.Audio.Events);
        host.Tap("Canvas/PopUps/PopUpMoreGames/AnimationHolder/Body/ButtonClose");
        Assert.True(BlockClicks.Instance.IsBlocking);
        host.Until(() => !host.Object("Canvas/PopUps/PopUpMoreGames").ActiveSelf && !BlockClicks.Instance.IsBlocking, 90);
        // The sound is waited for separately, as it may come after the pop-up has vanished and
        // clicks are free again.
        host.Until(() => host.Audio.Events.Contains("play sounds/PopUpHide"), 30, "the closing sound, 0.4 s after the close");
    }

    [Fact]
    public void Loading_a_scene_by_an_empty_name_is_refused_with_a_log_line()
    {
        using var host = GameHost.StartAtHome();
        // The refusal has to happen before any transition starts, so the home scene is still
        // active a frame later.
        MenuManager.Instance!.LoadScene("");
        host.Frame();
        Assert.Contains("Can't load scene: Level name to set", host.Log.Lines);
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);
    }
}
