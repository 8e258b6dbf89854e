using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brrrista.Platform.Storage;

namespace Brrrista.Desktop;

/// <summary>
/// Where a long frame's time went, for finding a stutter (--slow-frames MS): each whole frame longer than
/// that is logged with its stages, the time the main thread really ran in it (on Linux), the methods the
/// JIT compiled on it and the collections. A frame that ran far less than it lasted waited (the machine,
/// the GPU, a lock); one full of compiling met code for the first time.
/// </summary>
internal sealed class SlowFrameLog(double thresholdMs)
{
    /// <summary>The stages of a frame in the loop's order; each ends where it is marked.</summary>
    public enum Stage { Input, Autoplay, Engine, UploadAhead, Present }

    static readonly string[] StageNames = ["input", "new frame and autoplay", "engine", "uploads ahead", "drawing and presenting"];

    readonly long[] _ends = new long[StageNames.Length];
    long _began, _cpuBegan, _jitTicks;
    long _jitMethods;
    int _collections;
    TimeSpan _paused;
    bool _begun;

    /// <summary>Ends the frame under way, of the scene named (the one active when it ended), logged when it was slow, and begins the next.</summary>
    public void NextFrame(string? scene)
    {
        var now = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuNanoseconds();
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
        var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var ms = Stopwatch.GetElapsedTime(_began, now).TotalMilliseconds;
        if (_begun && ms > thresholdMs)
            Log.Info(Describe(scene, ms, now, cpu - _cpuBegan, TimeSpan.FromTicks(jit - _jitTicks), methods - _jitMethods, collections - _collections, paused - _paused));
        _begun = true;
        _began = now;
        Array.Fill(_ends, 0);
        (_cpuBegan, _jitTicks, _jitMethods, _collections, _paused) = (cpu, jit, methods, collections, paused);
    }

    public void Mark(Stage stage) => _ends[(int)stage] = Stopwatch.GetTimestamp();

    string Describe(string? scene, double ms, long end, long cpuNanoseconds, TimeSpan jit, long methods, int collections, TimeSpan paused)
    {
        var inv = CultureInfo.InvariantCulture;
        var line = $"Slow frame in \"{scene}\": {ms.ToString("0.0", inv)} ms";
        if (cpuNanoseconds > 0) line += $" ({(cpuNanoseconds / 1e6).ToString("0.0", inv)} ms of it running)";
        var from = _began;
        var stages = new List<string>();
        for (var i = 0; i < _ends.Length; i++)
        {
            if (_ends[i] == 0) continue;
            stages.Add($"{StageNames[i]} {Stopwatch.GetElapsedTime(from, _ends[i]).TotalMilliseconds.ToString("0.0", inv)}");
            from = _ends[i];
        }
        stages.Add($"between frames {Stopwatch.GetElapsedTime(from, end).TotalMilliseconds.ToString("0.0", inv)}");
        line += ": " + string.Join(", ", stages) + " ms";
        line += $"; {methods.ToString(inv)} methods compiled in {jit.TotalMilliseconds.ToString("0.0", inv)} ms";
        line += $"; {collections.ToString(inv)} collections, {paused.TotalMilliseconds.ToString("0.0", inv)} ms paused";
        return line;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    // Zero where the thread's clock cannot be read: the line then leaves it out.
    static long ThreadCpuNanoseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
