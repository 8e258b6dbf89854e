namespace Brrrista.Platform.Audio;

/// <summary>The host's sound output: voices that play clips.</summary>
public interface IAudioDevice
{
    /// <summary>Makes a voice for one audio source.</summary>
    IAudioVoice CreateVoice();
}

/// <summary>One playing channel of an audio source.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip, float volume, bool loop);
    void Stop();
    void SetVolume(float volume);
    void SetLoop(bool loop);
    void SetMute(bool mute);
    bool IsPlaying { get; }
}

/// <summary>
/// A silent device that still keeps time and records what was played, stopped and muted,
/// for tests and for machines without a sound card.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    readonly List<string> _events = new();
    readonly object _lock = new();

    /// <summary>Seconds of silence that pass per <see cref="Advance"/>; the engine advances it each frame.</summary>
    public double Now { get; private set; }

    /// <summary>What happened, as "play NAME", "stop NAME", "volume NAME 0.50", in order.</summary>
    public IReadOnlyList<string> Events
    {
        get { lock (_lock) return _events.ToArray(); }
    }

    public void ClearEvents()
    {
        lock (_lock) _events.Clear();
    }

    internal void Record(string e)
    {
        lock (_lock) _events.Add(e);
    }

    /// <summary>Moves the device's clock on; non-looping clips end when their length has passed.</summary>
    public void Advance(double seconds) => Now += seconds;

    public IAudioVoice CreateVoice() => new Voice(this);

    sealed class Voice(NullAudioDevice device) : IAudioVoice
    {
        AudioClip? _clip;
        double _startedAt;
        bool _playing, _loop;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            _clip = clip;
            _loop = loop;
            _playing = true;
            _startedAt = device.Now;
            device.Record("play " + clip.Name);
        }

        public void Stop()
        {
            if (_playing && _clip is not null) device.Record("stop " + _clip.Name);
            _playing = false;
        }

        public void SetVolume(float volume) { }

        public void SetLoop(bool loop) => _loop = loop;

        public void SetMute(bool mute) => device.Record((mute ? "mute " : "unmute ") + (_clip?.Name ?? "(no clip)"));

        public bool IsPlaying => _playing && (_loop || _clip is null || device.Now - _startedAt < _clip.Length);

        public void Dispose() => _playing = false;
    }
}
