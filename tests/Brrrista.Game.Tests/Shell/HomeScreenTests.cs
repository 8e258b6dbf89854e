using Brrrista.Game.Shell;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

public class HomeScreenTests
{
    const string RatePopUp = "Canvas/PopUps/PopUpRate";
    const string Stars = RatePopUp + "/AnimationHolder/Body/ContentHolder/StarsHolder/";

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
    public void The_sixth_launch_asks_for_a_rating_once()
    {
        using var runs = new GameRuns();
        runs.Store((SettingsKeys.AppStartedNumber, 5));
        using var host = GameHost.StartAtHome(runs.DataDir);
        Assert.True(host.Object(RatePopUp).ActiveSelf);
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.AppStartedNumber));
        Assert.Contains("appStartedNumber 6", host.Log.Lines);

        // later home screens of the same run do not ask again
        host.Object(RatePopUp).GetComponent<Rate>()!.NoThanks();
        host.Until(() => !host.Object(RatePopUp).ActiveSelf, 60);
        LevelTransition.Instance!.HideSceneAndLoadNext("HomeScene");
        GameHost.WaitForScene(host, "TransitionScene", 90);
        GameHost.WaitForScene(host, "HomeScene", 5);
        host.Seconds(2f);
        Assert.False(host.Object(RatePopUp).ActiveSelf);
    }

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
        host.Tap(Stars + "StarBG3");
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.AlreadyRated));
        Assert.True(host.Engine.GetModule<ParentalGate>()!.IsOpen);
        host.Object(RatePopUp).GetComponent<Rate>()!.RateClicked(5); // a second star does nothing
        for (var n = 1; n <= 5; n++)
            Assert.Equal(n <= 3, host.Object($"{Stars}StarBG{n}/Star{n}").GetComponent<Image>()!.Enabled);
        host.Until(() => !host.Object(RatePopUp).ActiveSelf, 120, "the rating pop-up to close");
        Assert.Equal(1, Rate.alreadyRated);
    }

    [Fact]
    public void The_sound_button_flips_both_switches_and_stores_them()
    {
        using var host = GameHost.StartAtHome();
        var sound = SoundManager.Instance!;
        host.Audio.ClearEvents();
        host.Tap("Canvas/Content/ButtonSound");
        Assert.Equal((0, 0), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.Equal((0, 0), (host.Settings.GetInt(SettingsKeys.SoundOn), host.Settings.GetInt(SettingsKeys.MusicOn, 1)));
        Assert.False(host.Object("Canvas/Content/ButtonSound/SoundOn").GetComponent<Image>()!.Enabled);
        Assert.True(host.Object("Canvas/Content/ButtonSound/SoundOff").GetComponent<Image>()!.Enabled);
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
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        host.Tap("Canvas/Content/ButtonPlay");
        host.Tap("Canvas/Content/ButtonPlay");
        host.Seconds(3f);
        Assert.Equal(["TransitionScene", "CupDecoration"], scenes);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_through_the_grown_ups_check()
    {
        using var host = GameHost.StartAtHome();
        host.Tap("Canvas/Content/ButtonRate");
        Assert.True(host.Object(RatePopUp).ActiveSelf);
        var gate = host.Engine.GetModule<ParentalGate>()!;
        Assert.True(gate.IsOpen);
        Assert.Empty(host.OpenedUrls);
    }
}
