using Brrrista.Platform.Storage;
using System.Globalization;

namespace Brrrista.Desktop;

/// <summary>
/// What each visit of a scene cost, as a child sees it: whole frames (from one loop to the next, drawing and
/// presenting included), the longest, those over 33 ms, the bytes the main thread allocated per frame once
/// the scene has run a second (frames that build a scene or upload its pictures left out) and the peak
/// resident memory. A line goes to the log when the visit ends.
/// </summary>
internal sealed class SceneFigures
{
    /// <summary>A frame longer than this is one a child may see stutter.</summary>
    public const double SlowFrameMs = 33;

    /// <summary>A scene's first second (its build, its pictures' uploads, its opening) is not counted in the allocation figure.</summary>
    public const double SettledAfterSeconds = 1;

    readonly PeakMemory _memory = new();
    string? _scene;
    double _since, _longest, _longestGc;
    long _frames, _slow, _settledFrames, _settledAllocated, _allocatingFrames;

    /// <summary>Counts one whole frame of the scene named: when it began (seconds), its length, the collector's pauses in it, its main-thread allocations and whether it built or uploaded a scene.</summary>
    public void Count(string scene, double began, double frameMs, double gcPauseMs, long allocated, bool building)
    {
        if (!string.Equals(scene, _scene, StringComparison.Ordinal)) Begin(scene, began);
        _frames++;
        if (frameMs > _longest) (_longest, _longestGc) = (frameMs, gcPauseMs);
        if (frameMs > SlowFrameMs) _slow++;
        if (building || began - _since < SettledAfterSeconds) return;
        _settledFrames++;
        _settledAllocated += allocated;
        if (allocated > 0) _allocatingFrames++;
    }

    /// <summary>Ends the visit under way (a scene change does it too) and logs its line.</summary>
    public void End()
    {
        if (_scene is null || _frames == 0) return;
        var inv = CultureInfo.InvariantCulture;
        var bytes = _settledFrames == 0 ? "no settled frames" :
            $"{(_settledAllocated / _settledFrames).ToString(inv)} bytes per settled frame ({_allocatingFrames.ToString(inv)} of {_settledFrames.ToString(inv)} allocated)";
        var peak = _memory.TakePeakMiB() is { } mib ? $", peak {mib.ToString(inv)} MiB" : "";
        var managed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024);
        Log.Info($"Scene \"{_scene}\" figures: {_frames.ToString(inv)} frames, longest {_longest.ToString("0.0", inv)} ms ({_longestGc.ToString("0.0", inv)} ms of it collecting), {_slow.ToString(inv)} over {SlowFrameMs.ToString(inv)} ms, {bytes}{peak} ({managed.ToString(inv)} MiB of it the collector's at the end)");
        _scene = null;
    }

    void Begin(string scene, double began)
    {
        End();
        _scene = scene;
        _since = began;
        _longest = _longestGc = 0;
        _frames = _slow = _settledFrames = _settledAllocated = _allocatingFrames = 0;
    }
}
