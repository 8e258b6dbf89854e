/*
 * Plays clips through MonoGame and turns sound failures into log lines instead of exceptions.
 * Create picks the device, and CreateVoice hands out voices that each own at most one instance.
 * Playing a clip fetches or builds its effect, which is cached on the clip and so shared between
 * voices, and then starts the voice's own instance. Exceptions caught in a voice go to the device,
 * whose single flag covers all its voices.
 */
using System.Runtime.InteropServices;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Storage;
using Microsoft.Xna.Framework.Audio;

namespace Brrrista.Desktop;

/// <summary>
/// Sound through MonoGame's OpenAL: one sound effect per clip, one instance per voice. A machine without
/// sound gets the silent device, and a failure while playing is logged once and then ignored.
/// </summary>
internal sealed class OpenAlAudioDevice : IAudioDevice
{
    bool _failureLogged;

    OpenAlAudioDevice() { }

    /// <summary>The OpenAL device, or the silent one when there is no sound (no library, no device, no driver).</summary>
    public static IAudioDevice Create()
    {
        try
        {
            // Initialising here makes a missing sound system throw inside this try rather than
            // when the first clip plays.
            SoundEffect.Initialize();
            return new OpenAlAudioDevice();
        }
        catch (Exception e)
        {
            // Anything at all: a missing native library, no hardware, a driver that refuses.
            Log.Warning($"No sound device; the game plays silently. ({e.GetType().Name}: {e.Message})");
            return new NullAudioDevice();
        }
    }

    public IAudioVoice CreateVoice() => new Voice(this);

    void Failed(Exception e, AudioClip? clip)
    {
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Warning($"Sound failed{(clip is null ? "" : $" playing {clip.Name}")} ({e.GetType().Name}: {e.Message}); later sound failures are not logged.");
    }

    static SoundEffect EffectOf(AudioClip clip)
    {
        // A disposed effect, or a handle of another type, falls through and is rebuilt from the
        // samples.
        if (clip.DeviceHandle is SoundEffect { IsDisposed: false } effect) return effect;
        var channels = clip.Channels switch
        {
            1 => AudioChannels.Mono,
            2 => AudioChannels.Stereo,
            _ => throw new NotSupportedException($"{clip.Channels} channels"),
        };
        // An empty clip becomes one silent frame, one zero per channel (two shorts, four bytes, in
        // stereo), so the effect never gets an empty buffer.
        var samples = clip.Samples.Length > 0 ? clip.Samples : new short[clip.Channels];
        effect = new SoundEffect(MemoryMarshal.AsBytes(samples.AsSpan()).ToArray(), clip.SampleRate, channels) { Name = clip.Name };
        clip.DeviceHandle = effect;
        return effect;
    }

    sealed class Voice(OpenAlAudioDevice device) : IAudioVoice
    {
        SoundEffectInstance? _instance;
        AudioClip? _clip;
        float _volume = 1f;
        bool _mute;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            try
            {
                // Clips are compared by reference; the same clip reuses its instance, stopped
                // first so that it starts again from the beginning.
                if (_instance is null || !ReferenceEquals(clip, _clip) || _instance.IsDisposed)
                {
                    _instance?.Dispose();
                    _instance = EffectOf(clip).CreateInstance();
                    // Set only once the instance exists: if building it throws, the old instance
                    // is already disposed, so the next Play builds again.
                    _clip = clip;
                }
                else _instance.Stop();
                _volume = volume;
                _instance.IsLooped = loop;
                ApplyVolume();
                _instance.Play();
            }
            catch (Exception e)
            {
                device.Failed(e, clip);
            }
        }

        public void Stop()
        {
            if (!Usable(out var instance)) return;
            try
            {
                instance.Stop();
            }
            catch (Exception e)
            {
                device.Failed(e, _clip);
            }
        }

        public void SetVolume(float volume)
        {
            _volume = volume;
            ApplyVolume();
        }

        public void SetLoop(bool loop)
        {
            if (!Usable(out var instance)) return;
            try
            {
                instance.IsLooped = loop;
            }
            catch (Exception e)
            {
                device.Failed(e, _clip);
            }
        }

        public void SetMute(bool mute)
        {
            // The flag outlives the instance, so a voice muted before Play starts silent.
            _mute = mute;
            ApplyVolume();
        }

        public bool IsPlaying
        {
            get
            {
                if (!Usable(out var instance)) return false;
                try
                {
                    return instance.State == SoundState.Playing;
                }
                catch (Exception e)
                {
                    device.Failed(e, _clip);
                    return false;
                }
            }
        }

        // Muted means silent but still playing, so unmuting picks the sound up where it is.
        void ApplyVolume()
        {
            if (!Usable(out var instance)) return;
            try
            {
                // MonoGame rejects volumes outside 0 to 1, and Clamp lets NaN through, hence the
                // finite test: 1.5 gives 1, -0.2 gives 0, NaN or infinity gives 0.
                instance.Volume = _mute || !float.IsFinite(_volume) ? 0f : Math.Clamp(_volume, 0f, 1f);
            }
            catch (Exception e)
            {
                device.Failed(e, _clip);
            }
        }

        /// <summary>
        /// When this returns false the instance may be null despite its type, so callers must leave
        /// it alone.
        /// </summary>
        bool Usable(out SoundEffectInstance instance)
        {
            instance = _instance!;
            return _instance is { IsDisposed: false };
        }

        public void Dispose()
        {
            try
            {
                _instance?.Dispose();
            }
            catch (Exception e)
            {
                device.Failed(e, _clip);
            }
            // Cleared even if disposing failed, so later calls find nothing usable. The effect
            // stays alive, as other voices may share it through the clip.
            _instance = null;
        }
    }
}
