namespace Brrrista.Platform.Core;

/// <summary>Frame time, scaled and real, and the fixed physics step of one engine.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame the game is allowed to see; a longer pause is cut to this.</summary>
    public const float MaxFrameTime = 1f / 10f;

    /// <summary>The duration of one fixed (physics) step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; the rest is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    float _timeScale = 1f;

    /// <summary>Speed of scaled time; 0 freezes scaled waits, fixed steps and animation.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled frame time (the fixed step while fixed updates run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _unscaledDelta * _timeScale;

    /// <summary>Real frame time, capped.</summary>
    public float UnscaledDeltaTime => _unscaledDelta;

    /// <summary>Scaled seconds since the start.</summary>
    public float Time => (float)TimePrecise;

    /// <summary>Real seconds since the start.</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupPrecise;

    /// <summary>Frames begun since the start.</summary>
    public int FrameCount { get; private set; }

    internal double TimePrecise { get; private set; }
    internal double RealtimeSinceStartupPrecise { get; private set; }
    internal bool InFixedStep { get; set; }
    internal double FixedAccumulator;
    float _unscaledDelta;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        _unscaledDelta = Math.Min(realDelta, MaxFrameTime);
        FrameCount++;
        RealtimeSinceStartupPrecise += realDelta;
        TimePrecise += _unscaledDelta * _timeScale;
        FixedAccumulator += _unscaledDelta * _timeScale;
    }
}
