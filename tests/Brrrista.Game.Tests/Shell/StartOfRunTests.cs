/*
 * Checks the way from launch to the home screen: the intro's timed pictures, the splash bar, the
 * launch count, the services that outlive scene loads and the sound defaults. Each test starts a
 * fresh host and moves it on by frames, so times are game time counted from launch. The one
 * exception is the drawing of art, which runs on other threads in real time and needs a loop that
 * sleeps between frames.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

public class StartOfRunTests
{
    [Fact]
    public void Intro_clears_its_pictures_at_three_seconds_and_opens_splash_at_five()
    {
        using var host = GameHost.Start();
        Assert.Equal(SceneNames.Intro, host.Engine.Scenes.ActiveScene.Name);
        // The waits add up: 2.9 s is just before the pictures go, 3.1 s just after, and 4.9 s just
        // before the splash, which then has 30 frames to appear.
        host.Seconds(2.9f);
        Assert.True(host.Object("Canvas/Content/Mascot").ActiveSelf);
        host.Seconds(0.2f);
        foreach (var picture in new[] { "Mascot", "Sparkles", "Card" })
            Assert.False(host.Object("Canvas/Content/" + picture).ActiveSelf);
        host.Seconds(1.8f);
        Assert.Equal(SceneNames.Intro, host.Engine.Scenes.ActiveScene.Name);
        GameHost.WaitForScene(host, SceneNames.Splash, 30);
    }

    [Fact]
    public void Between_the_pictures_and_the_splash_the_intro_shows_its_mascot_large_never_an_empty_screen()
    {
        using var host = GameHost.Start();
        var window = host.Window.Height;
        foreach (var t in new[] { 2.5f, 3.1f, 3.6f, 4.2f, 4.9f })
        {
            // The listed times are absolute, so only the difference from the current time is
            // waited and rounding to whole frames does not add up over the loop.
            host.Seconds(t - host.Engine.Time.Time);
            Assert.Equal(SceneNames.Intro, host.Engine.Scenes.ActiveScene.Name);
            Assert.True(host.Renderer.LastFrame.Any(d => d.What == "intro/mascot" && d.Tint.A > 0.95f && d.Size.Y > window * 0.35f),
                $"at {t} s the intro shows no mascot; it draws {string.Join(", ", host.Renderer.LastFrame.Select(d => d.What).Distinct())}");
        }
    }

    [Fact]
    public void Launch_count_starts_at_one_and_adds_one_per_launch()
    {
        var dataDir = Directory.CreateTempSubdirectory("brrrista-launch-").FullName;
        try
        {
            // The block disposes the first host before the second one opens the same data folder,
            // as a real quit and relaunch would. The second is disposed at the end of the try,
            // before the folder is deleted.
            using (var first = GameHost.StartAtHome(dataDir))
            {
                Assert.Equal(1, first.Settings.GetInt(SettingsKeys.AppStartedNumber));
                first.Settings.Save(); // the store is flushed when the game quits
            }
            using var second = GameHost.StartAtHome(dataDir);
            Assert.Equal(2, second.Settings.GetInt(SettingsKeys.AppStartedNumber));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void Splash_bar_fills_in_twenty_steps_before_home_starts_loading()
    {
        using var host = GameHost.Start();
        GameHost.WaitForScene(host, SceneNames.Splash, 400);
        var splash = host.Object("Main Camera").GetComponent<SplashScene>()!;
        var bar = host.Object("ProgressBar").GetComponent<Image>()!;
        var fills = new List<(int frame, float fill)>();
        // The condition doubles as a sampler: it notes the bar's fill at each check until the home
        // load exists.
        host.Until(() =>
        {
            fills.Add((host.Engine.Time.FrameCount, bar.FillAmount));
            return splash.progress is not null;
        }, 200, "the home scene's load to start");

        // From empty, each step is 0.05 more and shows for 0.05 s (three frames), the last one too, before the load starts.
        var steps = new List<(int frame, float fill)>();
        // Keeps only the first frame at which a new fill appears, which turns the samples into a
        // list of steps.
        foreach (var f in fills)
            if (steps.Count == 0 || Math.Abs(f.fill - steps[^1].fill) > 1e-4f) steps.Add(f);
        Assert.Equal(Enumerable.Range(0, 21).Select(n => Math.Round(n * 0.05, 3)), steps.Select(s => Math.Round(s.fill, 3)));
        // The empty bar is dropped because its length depends on when sampling began, not on the
        // step time.
        steps.RemoveAt(0);
        var lastFrame = host.Engine.Time.FrameCount;
        // A step lasts from its own first frame to that of the next, and the last one until the
        // load starts. Steps first seen at frames 10, 13 and 16 with the load at 19 give 3, 3 and
        // 3.
        var shown = steps.Zip(steps.Skip(1).Select(s => s.frame).Append(lastFrame), (s, next) => next - s.frame).ToList();
        Assert.All(shown, frames => Assert.InRange(frames, 3, 4));
        Assert.True(splash.myProgress >= 0.99f);
        // Five seconds of intro and twenty steps of 0.05 s make about 6 s; the rest of the range
        // leaves room for the scene change.
        Assert.InRange(host.Engine.Time.Time, 5.9f, 7.5f);
        GameHost.WaitForScene(host, SceneNames.Home, 120);
    }

    [Fact]
    public void Splash_bar_waits_for_the_art_still_being_drawn_and_home_comes_once_it_is()
    {
        using var host = GameHost.Start(artDrawn: false);
        GameHost.WaitForScene(host, SceneNames.Splash, 400);
        var splash = host.Object("Main Camera").GetComponent<SplashScene>()!;
        var bar = host.Object("ProgressBar").GetComponent<Image>()!;
        host.Seconds(1.5f); // the bar's own steps are over
        var drawn = host.Art.Progress;
        Assert.InRange(drawn, 0.01f, 0.9f);
        Assert.True(splash.myProgress >= 0.99f);
        Assert.NotNull(splash.progress); // the home screen's load has started and waits for its pictures
        // Another second changes nothing: the splash's own progress is full, yet the bar stays at
        // the share of art drawn.
        host.Seconds(1f);
        Assert.Equal(drawn, bar.FillAmount, 3);
        Assert.Equal(SceneNames.Splash, host.Engine.Scenes.ActiveScene.Name);

        // Asks for the remaining pictures, without which the bar would stay where it is and home
        // would not come.
        host.Art.StartLoadingAll();
        var fills = new List<float>();
        for (var frame = 0; host.Engine.Scenes.ActiveScene.Name == SceneNames.Splash; frame++)
        {
            Assert.True(frame < 100_000, "the home screen comes once its pictures are drawn");
            host.Frame();
            // The frame may have brought home in, and the bar belongs to the splash, so it is not
            // read after the change.
            if (host.Engine.Scenes.ActiveScene.Name != SceneNames.Splash) break;
            fills.Add(bar.FillAmount);
            Assert.True(bar.FillAmount <= host.Art.Progress + 1e-4f, "the bar never runs ahead of the art");
            if (!host.Art.IsDone) Thread.Sleep(1); // the pictures are drawn on other threads
        }
        // Equal to its own sorted copy means that the bar never moved backwards.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Run_wide_services_exist_once_and_survive_the_loads()
    {
        using var host = GameHost.StartAtHome();
        Assert.NotNull(LevelTransition.Instance);
        Assert.Equal(host.Engine.Scenes.KeptScene, LevelTransition.Instance!.SceneObject.Scene);
        Assert.NotNull(SoundManager.Instance);
        Assert.Equal(host.Engine.Scenes.KeptScene, SoundManager.Instance!.SceneObject.Scene);
        Assert.Equal("com.brrrista.slush", GlobalVariables.applicationID);
        // By now the intro, the splash and home have been loaded, so a service created anew by a
        // later scene would show up as a second root.
        Assert.Single(host.Engine.Scenes.KeptScene.Roots, r => r.GetComponent<LevelTransition>() is not null);
        Assert.Single(host.Engine.Scenes.KeptScene.Roots, r => r.GetComponent<SoundManager>() is not null);
    }

    [Fact]
    public void Fresh_installation_plays_sound_and_music_and_stores_sound_on()
    {
        using var host = GameHost.Start();
        host.Frames(2);
        Assert.Equal(1, SoundManager.soundOn);
        Assert.Equal(1, SoundManager.musicOn);
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.SoundOn));
        Assert.True(SoundManager.Instance!.gameplayMusic!.IsPlaying);
    }
}
