namespace Brrrista.Platform.Core;

/// <summary>What a timed sequence yields to wait. Yielding <c>null</c> waits for the next frame.</summary>
public abstract class WaitInstruction
{
    internal WaitInstruction() { }
}

/// <summary>The waits a timed sequence can yield.</summary>
public static class Wait
{
    /// <summary>Waits for this many seconds of scaled time; never ends while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, realtime: false);

    /// <summary>Waits for this many seconds of real time, whatever the time scale.</summary>
    public static WaitInstruction Realtime(float seconds) => new WaitSeconds(seconds, realtime: true);

    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitMarker();

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly WaitInstruction FixedStep = new WaitMarker();

    /// <summary>Resumes in the first frame in which the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);
}

internal sealed class WaitSeconds(float seconds, bool realtime) : WaitInstruction
{
    public readonly float Seconds = seconds;
    public readonly bool Realtime = realtime;
}

internal sealed class WaitMarker : WaitInstruction;

internal sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>Something a sequence can wait on until it reports done (a scene load, another sequence).</summary>
public interface IAwaitable
{
    /// <summary>True once the awaited work has finished.</summary>
    bool IsDone { get; }
}
