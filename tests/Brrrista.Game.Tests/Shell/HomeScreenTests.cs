/*
 * Drives the home screen through a simulated host and checks the rating prompt, the sound button,
 * the play button and the rate button. A test that needs saved settings writes them with
 * GameRuns.Store before GameHost.StartAtHome, because the launch itself reads and changes them.
 * The tests then tap objects by scene path and compare what the host recorded: settings, log
 * lines, audio events, loaded scenes and opened addresses. Some results are read from static
 * fields of Rate and SoundManager as well as from the stored settings, so both copies have to
 * agree.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

public class HomeScreenTests
{
    const string RatePopUp = "Canvas/PopUps/PopUpRate";
    const string Stars = RatePopUp + "/AnimationHolder/Body/ContentHolder/StarsHolder/";

    /// <summary>
    /// A launch adds one to the stored count, but at int.MaxValue the logged number stays the same.
    /// A wrapped count would be negative and would fall below the threshold for asking.
    /// </summary>
    [Fact]
    public void A_launch_count_at_its_largest_value_does_not_wrap_and_still_asks_for_a_rating()
    {
        using var runs = new GameRuns();
        runs.Store((SettingsKeys.AppStartedNumber, int.MaxValue));
        using var host = GameHost.StartAtHome(runs.DataDir);
        Assert.Contains("appStartedNumber " + int.MaxValue, host.Log.Lines);
        Assert.True(host.Object(RatePopUp).ActiveSelf);
    }

    [Fact]
    public void The_sixth_launch_asks_for_a_rating_once_and_not_now_answers_it()
    {
        using var runs = new GameRuns();
        // Five stored launches make this the sixth. The log shows 6, while the stored count is
        // already back at 0 because showing the prompt restarts it.
        runs.Store((SettingsKeys.AppStartedNumber, 5));
        using var host = GameHost.StartAtHome(runs.DataDir);
        Assert.True(host.Object(RatePopUp).ActiveSelf);
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.AppStartedNumber));
        Assert.Contains("appStartedNumber 6", host.Log.Lines);

        host.Tap(RatePopUp + "/AnimationHolder/Body/ButtonNoThanks");
        Assert.Equal(1, Rate.alreadyRated);
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.AlreadyRated));
        Assert.False(host.Engine.GetModule<ParentalGate>()!.IsOpen); // "not now" leaves for no store page
        host.Until(() => !host.Object(RatePopUp).ActiveSelf, 60, "the rating pop-up to close");
        Assert.Empty(host.OpenedUrls);
        // "Not now" counts as an answer, so AlreadyRated becomes 1 although no star was filled.
        for (var n = 1; n <= 5; n++) Assert.False(Star(host, n).Enabled);

        // later home screens of the same run do not ask again
        LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.Home);
        GameHost.WaitForScene(host, SceneNames.Transition, 90);
        GameHost.WaitForScene(host, SceneNames.Home, 5);
        host.Seconds(2f);
        Assert.False(host.Object(RatePopUp).ActiveSelf);
    }

    /// <summary>
    /// The stored number is one less than the launch being tested: 4 gives the fifth launch, which
    /// is too early, and 5 gives the sixth, which asks. With 9 the count is high enough, but the
    /// earlier answer keeps the prompt away.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(5, 0, true)]
    [InlineData(9, 1, false)]
    public void The_prompt_depends_on_launches_and_on_an_earlier_answer(int storedLaunches, int alreadyRated, bool asks)
    {
        using var runs = new GameRuns();
        runs.Store((SettingsKeys.AppStartedNumber, storedLaunches), (SettingsKeys.AlreadyRated, alreadyRated));
        using var host = GameHost.StartAtHome(runs.DataDir);
        Assert.Equal(asks, host.Object(RatePopUp).ActiveSelf);
    }

    [Fact]
    public void Only_the_first_star_counts_and_the_store_page_opens_after_the_grown_ups_check()
    {
        using var runs = new GameRuns();
        runs.Store((SettingsKeys.AppStartedNumber, 5));
        using var host = GameHost.StartAtHome(runs.DataDir);
        // Tapping star 3 fills stars 1 to 3 and stores the answer at once, before the grown-ups'
        // check is passed.
        host.Tap(Stars + "StarBG3");
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.AlreadyRated));
        Assert.Equal(host.StorePage(), host.PassGrownUpsCheck());

        host.Tap(Stars + "StarBG5"); // a second star does nothing
        Assert.False(host.Engine.GetModule<ParentalGate>()!.IsOpen);
        // The later tap on star 5 must leave 4 and 5 unfilled, so the fill still shows the first
        // choice.
        for (var n = 1; n <= 5; n++) Assert.Equal(n <= 3, Star(host, n).Enabled);
        host.Until(() => !host.Object(RatePopUp).ActiveSelf, 120, "the rating pop-up to close");
        Assert.Equal(1, Rate.alreadyRated);
        Assert.Single(host.OpenedUrls);
    }

    [Fact]
    public void The_sound_button_flips_both_switches_and_stores_them()
    {
        using var host = GameHost.StartAtHome();
        var sound = SoundManager.Instance!;
        // Events from the start of the game are dropped, so the click sound looked for below can
        // only come from these taps.
        host.Audio.ClearEvents();
        host.Tap("Canvas/Content/ButtonSound");
        Assert.Equal((0, 0), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.Equal((0, 0), (host.Settings.GetInt(SettingsKeys.SoundOn), host.Settings.GetInt(SettingsKeys.MusicOn, 1)));
        Assert.False(host.Object("Canvas/Content/ButtonSound/SoundOn").GetComponent<Image>()!.Enabled);
        Assert.True(host.Object("Canvas/Content/ButtonSound/SoundOff").GetComponent<Image>()!.Enabled);
        // The tap that turns sound off is silent, while the tap that turns it on again plays the
        // click, so the switch takes effect before the click is played.
        Assert.DoesNotContain("play sounds/ButtonClick", host.Audio.Events);
        host.Frames(15);
        Assert.False(sound.gameplayMusic!.IsPlaying);

        host.Seconds(0.4f);
        host.Tap("Canvas/Content/ButtonSound");
        Assert.Equal((1, 1), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.Contains("play sounds/ButtonClick", host.Audio.Events);
        Assert.True(sound.gameplayMusic.IsPlaying);
        Assert.Equal(sound.OriginalMusicVolume, sound.gameplayMusic.Volume);
    }

    [Fact]
    public void A_double_tap_on_play_starts_one_transition()
    {
        using var host = GameHost.StartAtHome();
        var scenes = new List<string>();
        // The handler is added after the home screen has loaded, so the list holds only what the
        // taps cause. A second transition would add further names to it.
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        host.Tap("Canvas/Content/ButtonPlay");
        host.Tap("Canvas/Content/ButtonPlay");
        host.Seconds(3f);
        Assert.Equal([SceneNames.Transition, SceneNames.CupDecoration], scenes);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_through_the_grown_ups_check()
    {
        using var host = GameHost.StartAtHome();
        // No star is tapped here: the button alone shows the pop-up and brings up the check, and
        // the address opens only once the check is passed.
        host.Tap("Canvas/Content/ButtonRate");
        Assert.True(host.Object(RatePopUp).ActiveSelf);
        Assert.Empty(host.OpenedUrls);
        Assert.Equal(host.StorePage(), host.PassGrownUpsCheck());
    }

    [Fact]
    public void Once_answered_rate_us_only_opens_the_store_page()
    {
        using var runs = new GameRuns();
        runs.Store((SettingsKeys.AlreadyRated, 1));
        using var host = GameHost.StartAtHome(runs.DataDir);
        host.Tap("Canvas/Content/ButtonRate");
        Assert.Equal(host.StorePage(), host.PassGrownUpsCheck());
        // Thirty frames leave time for a pop-up that would open late.
        host.Frames(30);
        Assert.False(host.Object(RatePopUp).ActiveSelf);
    }

    /// <summary>
    /// The tap target is StarBG{n}, and the picture that shows the fill is its child, so n = 3
    /// reads StarBG3/Star3.
    /// </summary>
    static Image Star(Brrrista.Platform.Hosting.HeadlessHost host, int n) => host.Object($"{Stars}StarBG{n}/Star{n}").GetComponent<Image>()!;
}
