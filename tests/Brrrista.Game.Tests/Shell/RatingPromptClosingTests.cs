/*
 * Checks that closing the rating prompt, alone or together with the grown-ups' check, leaves the
 * home screen's back key working. A tapped star closes the prompt and opens the check at the same
 * moment, so two closings can overlap. The tests step in at different points of that overlap and
 * then look at the quit question or at the back-key stack.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

/// <summary>However the rating prompt is closed, and however quickly, the home screen's back key still works.</summary>
public sealed class RatingPromptClosingTests : IDisposable
{
    const string RatePopUp = "Canvas/PopUps/PopUpRate";
    const string Stars = RatePopUp + "/AnimationHolder/Body/ContentHolder/StarsHolder/";

    /// <summary>
    /// The saved data lives as long as the test class instance, so it is removed only after the
    /// host inside the test has been disposed.
    /// </summary>
    readonly GameRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    /// <summary>
    /// Five stored launches make this the sixth, the one that asks. The caller disposes the
    /// returned host.
    /// </summary>
    HeadlessHost AtHomeWithThePrompt()
    {
        _runs.Store((SettingsKeys.AppStartedNumber, 5));
        var host = GameHost.StartAtHome(_runs.DataDir);
        Assert.True(host.Object(RatePopUp).ActiveSelf);
        return host;
    }

    [Fact]
    public void A_star_makes_way_for_the_grown_ups_check_and_the_answer_is_stored()
    {
        using var host = AtHomeWithThePrompt();

        host.Tap(Stars + "StarBG4");

        Assert.True(host.Engine.GetModule<ParentalGate>()!.IsOpen);
        Assert.Equal("", MenuManager.activeMenu); // the prompt is closing, not waiting behind the check
        host.Until(() => !host.Object(RatePopUp).ActiveSelf, 60, "the prompt to close");
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.AlreadyRated));
    }

    /// <summary>
    /// The delays of 0, 10 and 25 frames let the back key strike at different stages of the
    /// prompt's closing, each with the check still showing or closed by its own button.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(10, false)]
    [InlineData(25, false)]
    [InlineData(0, true)]
    [InlineData(10, true)]
    [InlineData(25, true)]
    public void Closing_things_with_the_back_key_soon_after_a_star_never_leaves_the_back_key_dead(int framesAfterTheStar, bool closeTheCheckByItsButton)
    {
        using var host = AtHomeWithThePrompt();
        host.WaitForPopUp(RatePopUp);
        var quits = 0;
        host.Device.QuitRequested += (_, _) => quits++;
        var gate = host.Engine.GetModule<ParentalGate>()!;

        var asked = false;
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Frame();
                // The question is looked for on every frame and remembered. If the first back
                // press already opens it, the second closes it again, and a look at the end alone
                // would miss it.
                asked |= host.Object("Canvas/PopUps/PopUpQuit").ActiveSelf;
            }
        }

        host.Tap(Stars + "StarBG5");
        host.Frames(framesAfterTheStar);
        if (closeTheCheckByItsButton) host.Tap(gate.CloseButton!.Path);
        host.Back(); // the check, if it still shows, or the prompt, if it still shows, or the game's own question
        Watch(150); // the prompt's own close, and the back key's rest after a press
        host.Back();
        Watch(30);

        Assert.False(host.Object(RatePopUp).ActiveSelf);
        Assert.False(gate.IsOpen);
        Assert.True(asked, "the home screen's back key asks whether to stop playing");
        // Back must bring up the question but never confirm it, whichever of the two presses
        // opened it.
        Assert.Equal(0, quits);
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.AlreadyRated));
    }

    [Fact]
    public void Closing_the_check_and_tapping_not_now_right_after_a_star_leaves_the_home_screens_back_key_alive()
    {
        using var host = AtHomeWithThePrompt();
        host.WaitForPopUp(RatePopUp);

        host.Tap(Stars + "StarBG2");
        host.Tap(host.Engine.GetModule<ParentalGate>()!.CloseButton!.Path);
        var notNow = host.Object(RatePopUp + "/AnimationHolder/Body/ButtonNoThanks");
        // The button may already be gone with the closing prompt, so it is tapped only while it is
        // visible. If it is, the prompt receives a second order to close.
        if (notNow.ActiveInHierarchy) host.Tap(notNow.Path);
        host.Seconds(2.5f);

        Assert.False(host.Object(RatePopUp).ActiveSelf);
        // Exactly one entry must remain: an empty stack means a dead back key, and a leftover
        // prompt entry would use up a press.
        Assert.Equal(["ExitGame"], EscapeButtonManager.EscapeButonFunctionStack.ToArray());
    }
}
