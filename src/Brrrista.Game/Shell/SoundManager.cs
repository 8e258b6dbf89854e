using System.Collections;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Shell;

/// <summary>
/// The one service through which the game plays music and sound effects. It survives scene loads,
/// holds one audio source per effect on its children, applies the sound and music switches and keeps
/// the list of sounds that stop when the player leaves a scene.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>1 = sound effects on, 0 = off.</summary>
    public static int soundOn { get => _soundOn.Value; set => _soundOn.Value = value; }
    static readonly RunStatic<int> _soundOn = new(1);

    /// <summary>1 = music on, 0 = off.</summary>
    public static int musicOn { get => _musicOn.Value; set => _musicOn.Value = value; }
    static readonly RunStatic<int> _musicOn = new(1);

    static SoundManager? instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<SoundManager?> _instance = new();

    public AudioSource? gameplayMusic;
    public AudioSource? ButtonClick;
    public AudioSource? ButtonClick2;
    public AudioSource? PopUpShow;
    public AudioSource? PopUpHide;
    public AudioSource? ShowCup;
    public AudioSource? FillCup;
    public AudioSource? EmptyFlavor;
    public AudioSource? ActionCompleted;
    public AudioSource? Decoration;
    public AudioSource? Straw;
    public AudioSource? DrinkSlush;
    public AudioSource? CameraSound;
    public AudioSource? MoldSelected;
    public AudioSource? WaterSound;
    public AudioSource? ShowFreezer;
    public AudioSource? FreezerDoorOpen;
    public AudioSource? FreezerDoorClose;
    public AudioSource? FreezerOnSound;
    public AudioSource? KnifeCutSound;
    public AudioSource? InsertIce;
    public AudioSource? InsertFruit;
    public AudioSource? Blender;
    public AudioSource? FillFlavor;

    /// <summary>Volume of the music when the service started; the music always restarts at it.</summary>
    public float OriginalMusicVolume = 1f;

    /// <summary>Sources to stop when the current scene is left.</summary>
    public List<AudioSource> listStopSoundOnExit = new();

    /// <summary>The service, looked up among the loaded objects on first use; null when there is none.</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;
            instance = SceneObject.FindFirst<SoundManager>();
            return instance;
        }
    }

    protected override void Start()
    {
        OriginalMusicVolume = gameplayMusic?.Volume ?? 1f;
        SceneObject.DontDestroyOnLoad(SceneObject);
        var settings = Engine.Settings;
        if (settings.HasKey(SettingsKeys.SoundOn))
        {
            soundOn = settings.GetInt(SettingsKeys.SoundOn);
            if (soundOn == 0) MuteAllSounds();
            else UnmuteAllSounds();
        }
        else
        {
            SetSound(true);
        }
        musicOn = settings.GetInt(SettingsKeys.MusicOn, 1);
        if (musicOn == 1) Play_Music();
        else Stop_Music();
        // The desktop host keeps the screen awake while the game runs (the window's screensaver inhibit).
    }

    public void Play_ButtonClick()
    {
        if (ButtonClick?.Clip is null || soundOn != 1) return;
        ButtonClick.Play();
    }

    /// <summary>Plays a source unless it is already playing.</summary>
    public void Play_Sound(AudioSource? sound)
    {
        if (sound is null || sound.IsPlaying || soundOn != 1) return;
        sound.Play();
    }

    /// <summary>Plays a source after a delay of scaled time.</summary>
    public void Play_Sound(AudioSource? sound, float time)
    {
        if (sound is null || soundOn != 1) return;
        StartSequence(PlayLater(sound, time, restart: false));
    }

    /// <summary>Restarts a source from the beginning.</summary>
    public void StopAndPlay_Sound(AudioSource? sound)
    {
        if (sound is null) return;
        if (sound.IsPlaying) sound.Stop();
        if (soundOn == 1) sound.Play();
    }

    /// <summary>Restarts a source after a delay of scaled time.</summary>
    public void StopAndPlay_Sound(AudioSource? sound, float time)
    {
        if (sound is null || soundOn != 1) return;
        StartSequence(PlayLater(sound, time, restart: true));
    }

    IEnumerator PlayLater(AudioSource sound, float time, bool restart)
    {
        yield return Wait.Seconds(time);
        if (restart && sound.IsPlaying) sound.Stop();
        if ((restart || !sound.IsPlaying) && soundOn == 1) sound.Play();
    }

    /// <summary>Stops a source whatever the switches say.</summary>
    public void Stop_Sound(AudioSource? sound)
    {
        if (sound is { IsPlaying: true }) sound.Stop();
    }

    public void Play_Music()
    {
        if (gameplayMusic?.Clip is null || musicOn != 1) return;
        // Switched on again before an earlier fade-out has ended: that fade must not stop it.
        if (_musicFadeOut is not null)
        {
            StopSequence(_musicFadeOut);
            _musicFadeOut = null;
            gameplayMusic.Volume = OriginalMusicVolume;
        }
        if (gameplayMusic.IsPlaying) return;
        gameplayMusic.Volume = OriginalMusicVolume;
        gameplayMusic.Play();
    }

    /// <summary>Fades the music out; callers clear <see cref="musicOn"/> afterwards.</summary>
    public void Stop_Music()
    {
        if (gameplayMusic?.Clip is null || musicOn != 1) return;
        StopSequence(_musicFadeOut);
        _musicFadeOut = StartSequence(FadeOut(gameplayMusic, 0.1f));
    }

    Sequence? _musicFadeOut;

    public void Play_PopUpShow(float time)
    {
        if (PopUpShow?.Clip is null || soundOn != 1) return;
        StartSequence(PlayLater(PopUpShow, time, restart: true));
    }

    public void Play_PopUpHide(float time)
    {
        if (PopUpHide?.Clip is null || soundOn != 1) return;
        StartSequence(PlayLater(PopUpHide, time, restart: true));
    }

    /// <summary>Turns sound effects on or off, stores the switch and mutes or unmutes every source.</summary>
    public void SetSound(bool bEnabled)
    {
        var settings = Engine.Settings;
        if (bEnabled)
        {
            settings.SetInt(SettingsKeys.SoundOn, 1);
            UnmuteAllSounds();
        }
        else
        {
            settings.SetInt(SettingsKeys.SoundOn, 0);
            MuteAllSounds();
        }
        soundOn = settings.GetInt(SettingsKeys.SoundOn);
    }

    public void MuteAllSounds() => SetMuteOfChildren(true);

    public void UnmuteAllSounds() => SetMuteOfChildren(false);

    // The music has its own switch and fades out when it goes off: muting it with the effects would cut
    // it off at once, and the fade would never be heard.
    void SetMuteOfChildren(bool mute)
    {
        foreach (var child in SceneObject.Children)
        {
            var source = child.GetComponent<AudioSource>();
            if (source is not null && !ReferenceEquals(source, gameplayMusic)) source.Mute = mute;
        }
    }

    /// <summary>Glides a source's volume to a value over some seconds, in physics steps.</summary>
    public void ChangeSoundVolume(AudioSource? sound, float time, float value)
    {
        if (sound is null) return;
        value = Math.Clamp(value, 0f, 1f);
        var isMusic = gameplayMusic is not null && sound.SceneObject.Name == gameplayMusic.SceneObject.Name;
        if (isMusic ? musicOn == 1 : soundOn == 1) StartSequence(_ChangeVolume(sound, time, value));
    }

    IEnumerator _ChangeVolume(AudioSource sound, float time, float value)
    {
        var t = 0f;
        var from = sound.Volume;
        yield return Wait.FixedStep;
        while (t < 1f)
        {
            t += time > 0 ? Engine.Time.FixedDeltaTime / time : 1f;
            sound.Volume = from + (value - from) * Math.Min(t, 1f);
            yield return Wait.FixedStep;
        }
        sound.Volume = value;
    }

    IEnumerator FadeOut(AudioSource sound, float step)
    {
        var isMusic = gameplayMusic is not null && sound.SceneObject.Name == gameplayMusic.SceneObject.Name;
        var remembered = isMusic ? OriginalMusicVolume : sound.Volume;
        // step is the fall per sixtieth of a second, so the fade lasts as long on a fast display as at 60 Hz
        // (counted in frames, it shrank to a click on a 144 Hz one).
        while (sound.Volume > 0.05f)
        {
            sound.Volume = Math.Max(0f, sound.Volume - step * 60f * Engine.Time.UnscaledDeltaTime);
            yield return null;
        }
        sound.Stop();
        sound.Volume = remembered;
        if (isMusic) _musicFadeOut = null;
    }

    /// <summary>Stops every source registered for the scene being left and empties the list.</summary>
    public void StopActiveSoundsOnExitAndClearList()
    {
        foreach (var s in listStopSoundOnExit)
            if (s is { IsDestroyed: false }) s.Stop();
        listStopSoundOnExit.Clear();
    }
}
