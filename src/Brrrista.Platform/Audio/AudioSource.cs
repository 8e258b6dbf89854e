using Brrrista.Platform.Core;

namespace Brrrista.Platform.Audio;

/// <summary>Plays one clip on the engine's audio device: volume, loop, mute, play and stop.</summary>
public sealed class AudioSource : Component
{
    IAudioVoice? _voice;
    float _volume = 1f;
    bool _loop, _mute;

    public AudioSource() => LiveObjects.AudioSources.Made(this);

    /// <summary>The clip to play ("sounds/ButtonClick" in scene data).</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Starts playing when the object wakes.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    /// <summary>A muted source keeps playing silently.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            Voice.SetMute(value);
        }
    }

    public bool IsPlaying => _voice is { IsPlaying: true };

    IAudioVoice Voice => _voice ??= Engine.Audio.CreateVoice();

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (Clip is null) return;
        var v = Voice;
        v.Play(Clip, _volume, _loop);
        if (_mute) v.SetMute(true);
    }

    public void Stop() => _voice?.Stop();

    protected internal override void OnCopied() => _voice = null;

    protected internal override void OnDisable() => _voice?.Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
