using System.Collections.Concurrent;

namespace Brrrista.Platform.Core;

/// <summary>What a timed sequence yields to wait. Yielding <c>null</c> waits for the next frame.</summary>
public abstract class WaitInstruction
{
    internal WaitInstruction() { }
}

/// <summary>
/// The waits a timed sequence can yield. A wait holds only its length and is never changed, so the
/// same one is handed out again for the same length: a sequence that waits in a loop allocates nothing.
/// </summary>
public static class Wait
{
    /// <summary>Waits for this many seconds of scaled time; never ends while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => WaitSeconds.Of(seconds, realtime: false);

    /// <summary>Waits for this many seconds of real time, whatever the time scale.</summary>
    public static WaitInstruction Realtime(float seconds) => WaitSeconds.Of(seconds, realtime: true);

    /// <summary>Resumes this many frames later (1, or less: the next frame, like yielding null).</summary>
    public static WaitInstruction Frames(int frames) => WaitFrames.Of(frames);

    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitMarker();

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly WaitInstruction FixedStep = new WaitMarker();

    /// <summary>Resumes in the first frame in which the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);
}

internal sealed class WaitSeconds : WaitInstruction
{
    // Lengths come from code and scene data, so there are few; a run that keeps making new ones
    // (random lengths) stops filling the cache and gets a fresh wait each time.
    const int MaxCached = 1024;
    static readonly ConcurrentDictionary<(float, bool), WaitSeconds> Cache = new();
    static int _cached;

    public readonly float Seconds;
    public readonly bool Realtime;

    WaitSeconds(float seconds, bool realtime)
    {
        Seconds = seconds;
        Realtime = realtime;
    }

    public static WaitSeconds Of(float seconds, bool realtime)
    {
        if (Cache.TryGetValue((seconds, realtime), out var known)) return known;
        var made = new WaitSeconds(seconds, realtime);
        if (Volatile.Read(ref _cached) < MaxCached && Cache.TryAdd((seconds, realtime), made)) Interlocked.Increment(ref _cached);
        return made;
    }
}

internal sealed class WaitFrames : WaitInstruction
{
    static readonly WaitFrames[] Short = MakeShort(64);

    public readonly int Frames;

    WaitFrames(int frames) => Frames = frames;

    public static WaitFrames Of(int frames)
    {
        var n = Math.Max(1, frames);
        return n < Short.Length ? Short[n] : new WaitFrames(n);
    }

    static WaitFrames[] MakeShort(int count)
    {
        var all = new WaitFrames[count];
        for (var i = 0; i < count; i++) all[i] = new WaitFrames(i);
        return all;
    }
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
