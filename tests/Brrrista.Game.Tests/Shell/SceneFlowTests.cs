/*
 * Runs the game headless and checks how one screen gives way to the next: the cover image, the 1.2
 * second wait, the short stop in the transition scene and the arrival. Each test starts its own
 * host and asks for a change, either by a tap on play or directly through
 * LevelTransition.Instance, then advances frames and reads the active scene, the SceneLoaded order
 * and the flags. The pending change lives in bLoadScene and nextLevelName, and touch blocking in
 * BlockClicks, so the tests read those static instances only once the host is up.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

public class SceneFlowTests
{
    static void RequestHome(HeadlessHost host) => LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.Home);

    [Fact]
    public void First_home_screen_is_uncovered_and_later_ones_arrive_covered_then_uncover()
    {
        using var host = GameHost.Start();
        GameHost.WaitForScene(host, SceneNames.Home, 900);
        Assert.False(GameHost.TransitionImage(host).ActiveSelf);

        // The first-load flag has to drop before home is asked for again, so that the second
        // arrival counts as a later one and comes in covered.
        host.Until(() => !MenuManager.bFirstLoadMainScene, 200);
        RequestHome(host);
        var image = GameHost.TransitionImage(host);
        Assert.True(image.ActiveSelf);
        GameHost.WaitForScene(host, SceneNames.Transition, 90);
        GameHost.WaitForScene(host, SceneNames.Home, 5);
        var anim = image.GetComponent<Animator>()!;
        Assert.True(image.ActiveSelf);
        host.Frame();
        Assert.False(anim.GetBool("bClose")); // the home screen's start uncovers it
        host.Until(() => !image.ActiveSelf, 120, "the cover to lift and rest");
    }

    [Fact]
    public void A_change_waits_one_point_two_seconds_and_passes_through_the_transition_scene()
    {
        using var host = GameHost.StartAtHome();
        var scenes = new List<string>();
        // Subscribed once home is up, so the list holds only the loads that the request causes.
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        RequestHome(host);
        Assert.True(BlockClicks.Instance!.IsBlocking);
        // Together with the next wait this brackets the delay: nothing has loaded at 1.15 s, and
        // ten more frames reach about 1.32 s, so 1.2 s falls between.
        host.Seconds(1.15f);
        Assert.Empty(scenes);
        host.Until(() => scenes.Count > 0, 10);
        Assert.Equal([SceneNames.Transition], scenes);
        // The transition scene is active for a single frame; home follows in the very next one.
        host.Frame();
        Assert.Equal([SceneNames.Transition, SceneNames.Home], scenes);
        Assert.Equal(SceneNames.Home, LevelTransition.nextLevelName);
        Assert.False(LevelTransition.Instance!.bLoadScene);
    }

    [Fact]
    public void The_first_request_wins()
    {
        using var host = GameHost.StartAtHome();
        var scenes = new List<string>();
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.Home);
        // Splash differs from the first target, so a later request that won would show up in the
        // list. One comes at once and one 0.6 s in, both inside the 1.2 s wait.
        LevelTransition.Instance.HideSceneAndLoadNext(SceneNames.Splash);
        host.Seconds(0.6f);
        LevelTransition.Instance.HideSceneAndLoadNext(SceneNames.Splash);
        host.Seconds(2f);
        Assert.Equal([SceneNames.Transition, SceneNames.Home], scenes);
    }

    [Fact]
    public void A_request_under_time_scale_zero_waits_for_time_to_run_again()
    {
        using var host = GameHost.StartAtHome();
        host.Engine.Time.TimeScale = 0;
        RequestHome(host);
        // Frames go on but game time does not, so even 3 s, well over the 1.2 s wait, must leave
        // the request pending.
        host.Seconds(3f);
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);
        Assert.True(LevelTransition.Instance!.bLoadScene);
        host.Engine.Time.TimeScale = 1;
        // Still pending 1.1 s after time resumes, which shows that none of the frozen 3 s was
        // counted towards the wait.
        host.Seconds(1.1f);
        Assert.True(LevelTransition.Instance.bLoadScene);
        GameHost.WaitForScene(host, SceneNames.Transition, 10);
    }

    [Fact]
    public void Exit_sounds_stop_at_the_request_and_music_plays_on()
    {
        using var host = GameHost.StartAtHome();
        var sound = SoundManager.Instance!;
        sound.Play_Sound(sound.Blender);
        sound.Play_Sound(sound.FillCup);
        sound.listStopSoundOnExit.Add(sound.Blender!);
        RequestHome(host);
        Assert.False(sound.Blender!.IsPlaying);
        Assert.True(sound.FillCup!.IsPlaying); // not registered by the scene being left
        Assert.Empty(sound.listStopSoundOnExit);
        // Cleared after the request, so the log covers only the two loads. IsPlaying alone would
        // miss music that was stopped and started again; the event log would show it.
        host.Audio.ClearEvents();
        GameHost.WaitForScene(host, SceneNames.Transition, 90);
        GameHost.WaitForScene(host, SceneNames.Home, 5);
        host.Frames(5);
        Assert.True(sound.gameplayMusic!.IsPlaying);
        Assert.DoesNotContain("stop sounds/gameplayMusic", host.Audio.Events);
    }

    [Fact]
    public void Close_and_reopen_covers_for_two_seconds_without_a_scene_change()
    {
        using var host = GameHost.StartAtHome();
        var image = GameHost.TransitionImage(host);
        var anim = image.GetComponent<Animator>()!;
        LevelTransition.Instance!.HideAndShowSceneWithoutLoading();
        host.Frame();
        Assert.True(image.ActiveSelf);
        Assert.True(anim.GetBool("bClose"));
        // The cover starts to open after about 2 s, but touches stay blocked for roughly one
        // second more, until about 3.1 s after the call.
        host.Seconds(2.05f);
        Assert.False(anim.GetBool("bClose"));
        Assert.True(BlockClicks.Instance!.IsBlocking);
        host.Seconds(1.05f);
        Assert.False(BlockClicks.Instance.IsBlocking);
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);
        Assert.False(LevelTransition.Instance.bLoadScene);
    }

    [Fact]
    public void Covering_without_loading_during_a_pending_change_drops_it_and_a_later_change_still_works()
    {
        using var host = GameHost.StartAtHome();
        host.Tap("Canvas/Content/ButtonPlay");
        host.Until(() => LevelTransition.Instance!.bLoadScene, 120, "play to ask for the drink's first scene");

        LevelTransition.Instance!.HideAndShowSceneWithoutLoading();
        // 3.2 s outlasts both the 1.2 s wait, so the dropped change would have shown by now, and
        // the 3.1 s of blocked touches, so the next tap on play gets through.
        host.Seconds(3.2f);
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);

        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.Transition, 200);
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 30);
    }

    [Fact]
    public void A_grown_ups_check_asked_for_just_after_play_goes_when_the_cover_comes_and_is_a_refusal()
    {
        using var host = GameHost.StartAtHome();
        var gate = host.Engine.GetModule<ParentalGate>()!;
        host.Tap("Canvas/Content/ButtonPlay");
        host.Tap("Canvas/Content/ButtonRate"); // play does not block input during its one second
        Assert.True(gate.IsOpen);

        host.Until(() => LevelTransition.Instance!.bLoadScene, 120, "the cover to start");
        Assert.False(gate.IsOpen);
        // One frame lets the closed check's objects be destroyed before the kept scene's roots are
        // searched.
        host.Frame();
        Assert.DoesNotContain(host.Engine.Scenes.KeptScene.Roots, r => r.Name == ParentalGate.RootName && !r.IsDestroyed);
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 200);
        Assert.False(gate.IsOpen);
        // No opened address shows that closing the check counted as a refusal, and the single log
        // line below that it was closed once.
        Assert.Empty(host.OpenedUrls);
        Assert.Single(host.Log.Lines, l => l.Contains("Grown-ups' check closed by a change of scene", StringComparison.Ordinal));
    }
}
