/*
 * Checks the rules of SoundManager by reading the play and stop events that the headless audio
 * device records, together with the volume, mute and playing state of the sources. The switches
 * soundOn and musicOn are static and hold 1 or 0, and their stored values are read at the start of
 * a run. Turning sound off prevents new plays and mutes sources, while music fades over several
 * frames before it stops. Fades, volume changes and delayed plays need frames to advance, so the
 * tests step the host between a call and its check.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

public class SoundManagerTests
{
    /// <summary>
    /// Runs two frames so that the start-up is over, then clears the events so that counts begin at
    /// zero. The caller takes over the host and disposes it through its own using declaration.
    /// </summary>
    static (HeadlessHost host, SoundManager sound) Run()
    {
        var host = GameHost.Start();
        host.Frames(2);
        host.Audio.ClearEvents();
        return (host, SoundManager.Instance!);
    }

    static int Count(HeadlessHost host, string e) => host.Audio.Events.Count(x => x == e);

    [Fact]
    public void Play_leaves_a_playing_sound_alone_and_stop_and_play_restarts_it()
    {
        var (host, sound) = Run();
        using var _ = host;
        sound.Play_Sound(sound.Blender);
        sound.Play_Sound(sound.Blender);
        // The second call finds the sound playing and does nothing, so only one play is recorded.
        Assert.Equal(1, Count(host, "play sounds/Blender"));
        sound.StopAndPlay_Sound(sound.Blender);
        Assert.Equal(1, Count(host, "stop sounds/Blender"));
        Assert.Equal(2, Count(host, "play sounds/Blender"));
    }

    [Fact]
    public void With_sound_off_nothing_plays_but_stop_still_stops()
    {
        var (host, sound) = Run();
        using var _ = host;
        sound.Play_Sound(sound.Blender);
        // Switching off stores the setting and mutes, but a sound already running is not stopped
        // by it. That is why Stop_Sound has to work in this state.
        sound.SetSound(false);
        Assert.Equal(0, SoundManager.soundOn);
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.SoundOn));
        Assert.True(sound.ButtonClick!.Mute);
        sound.Play_ButtonClick();
        sound.Play_Sound(sound.KnifeCutSound);
        sound.StopAndPlay_Sound(sound.Straw);
        Assert.DoesNotContain(host.Audio.Events, e => e is "play sounds/ButtonClick" or "play sounds/KnifeCutSound" or "play sounds/Straw");
        sound.Stop_Sound(sound.Blender);
        Assert.False(sound.Blender!.IsPlaying);
        sound.SetSound(true);
        Assert.False(sound.ButtonClick.Mute);
    }

    [Fact]
    public void Music_fades_out_a_tenth_a_frame_then_stops_and_restarts_at_its_first_volume()
    {
        var (host, sound) = Run();
        using var _ = host;
        var music = sound.gameplayMusic!;
        var original = sound.OriginalMusicVolume;
        Assert.True(original > 0.5f, "a fade long enough to watch");
        var heard = new List<float> { music.Volume };
        sound.Stop_Music();
        // Set only after Stop_Music, which does nothing once the switch is 0.
        SoundManager.musicOn = 0;
        var frames = 0;
        while (music.IsPlaying && frames++ < 30)
        {
            // On the first pass no frame has run since Stop_Music, yet the loop below expects this
            // value to be 0.1 lower already. The first step is thus taken inside the call itself.
            heard.Add(music.Volume);
            host.Frame();
        }

        // every frame a step of 0.1 down (the last one to silence), playing all the while, then stopped
        var steps = (int)MathF.Ceiling((original - 0.05f) / 0.1f);
        // A first volume of 0.8, for example, gives 0.75 / 0.1 = 7.5, rounded up to 8 steps, so 7
        // to 9 frames are accepted.
        Assert.InRange(frames, steps - 1, steps + 1);
        for (var i = 1; i < heard.Count; i++)
            Assert.Equal(Math.Max(0f, heard[i - 1] - 0.1f), heard[i], 3);
        Assert.True(heard[heard.Count / 2] > 0.05f && heard[heard.Count / 2] < original, $"still playing, softer, midway: {string.Join(", ", heard)}");
        Assert.False(music.IsPlaying);
        // The volume is put back once the music has stopped; otherwise the next Play_Music would
        // start in silence.
        Assert.Equal(original, music.Volume);
        Assert.Contains("stop sounds/gameplayMusic", host.Audio.Events);

        sound.Stop_Music(); // musicOn is 0 now: nothing to fade
        sound.Play_Music();
        Assert.False(music.IsPlaying);
        SoundManager.musicOn = 1;
        sound.Play_Music();
        Assert.True(music.IsPlaying);
        Assert.Equal(original, music.Volume);
    }

    /// <summary>
    /// The fade is counted in frames, so eight steps last about 0.13 s at 60 frames per second but
    /// 0.8 s at 10. At the slow rate, the second tap arrives while the fade is still running and
    /// has to cancel it.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(10)] // a slow machine: the button's rest is over before the fade is
    public void Music_switched_off_and_on_again_quickly_plays_on(int framesPerSecond)
    {
        using var host = GameHost.StartAtHome();
        host.FrameTime = 1f / framesPerSecond;
        var music = SoundManager.Instance!.gameplayMusic!;
        Assert.True(music.IsPlaying);

        host.Tap("Canvas/Content/ButtonSound"); // off
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120, "the button's rest");
        host.Tap("Canvas/Content/ButtonSound"); // on again
        // Long enough for a leftover fade to reach its end and stop the music, if it had not been
        // cancelled.
        host.Seconds(1f);

        Assert.Equal(1, SoundManager.musicOn);
        Assert.True(music.IsPlaying, "the music plays while its switch shows on");
        Assert.Equal(SoundManager.Instance.OriginalMusicVolume, music.Volume);
    }

    [Fact]
    public void Volume_change_is_clamped_and_reaches_its_value()
    {
        var (host, sound) = Run();
        using var _ = host;
        var source = sound.FillCup!;
        source.Volume = 0.2f;
        sound.ChangeSoundVolume(source, 0.5f, 1.5f);
        host.Seconds(0.3f);
        // Partway through the 0.5 seconds: the volume has left 0.2 but is not yet at its goal, so
        // the change is gradual and not a jump.
        Assert.InRange(source.Volume, 0.3f, 0.99f);
        host.Seconds(0.4f);
        // The requested 1.5 is cut to 1, and the value is met exactly, not just approached.
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Delayed_play_waits_on_scaled_time()
    {
        var (host, sound) = Run();
        using var _ = host;
        host.Engine.Time.TimeScale = 0;
        sound.Play_PopUpHide(0.4f);
        // A full second of frames passes, more than the 0.4 delay, but none of it counts at time
        // scale zero.
        host.Seconds(1f);
        Assert.Equal(0, Count(host, "play sounds/PopUpHide"));
        host.Engine.Time.TimeScale = 1;
        host.Seconds(0.45f);
        Assert.Equal(1, Count(host, "play sounds/PopUpHide"));
    }

    [Fact]
    public void Stored_switches_are_applied_at_start()
    {
        var dataDir = Directory.CreateTempSubdirectory("brrrista-sound-").FullName;
        try
        {
            using (var first = GameHost.Start(dataDir))
            {
                first.Settings.SetInt(SettingsKeys.SoundOn, 0);
                first.Settings.SetInt(SettingsKeys.MusicOn, 0);
                // Written out by hand, so that the second run finds the values in the data
                // directory.
                first.Settings.Save();
            }
            using var host = GameHost.Start(dataDir);
            host.Frames(2);
            var sound = SoundManager.Instance!;
            Assert.Equal(0, SoundManager.soundOn);
            Assert.Equal(0, SoundManager.musicOn);
            Assert.True(sound.Blender!.Mute);
            Assert.False(sound.gameplayMusic!.IsPlaying);
        }
        finally
        {
            // The second host is disposed at the end of the try block, before this runs, so the
            // game no longer uses the directory when it is deleted.
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
