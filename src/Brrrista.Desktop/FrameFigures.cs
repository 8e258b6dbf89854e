using System.Globalization;

namespace Brrrista.Desktop;

/// <summary>
/// What the desktop loop's frames cost: time and bytes allocated, with the frames that build a scene
/// (the one after, where the new scene starts, and those that upload its pictures ahead) counted apart,
/// since those may allocate and the rest must not.
/// </summary>
internal sealed class FrameFigures
{
    /// <summary>Frames before this many seconds are not counted in the allocation figure (loading, first uploads).</summary>
    public const double SteadyAfterSeconds = 2;

    /// <summary>Allocations are also summed over windows of this many frames; the last full window shows the idle cost.</summary>
    public const int AllocationWindowFrames = 240;

    long _frames, _buildFrames, _steadyFrames, _steadyAllocated, _steadyMostAllocated, _allocatingFrames;
    long _windowAllocated, _windowFrames, _lastWindowPerFrame = -1;
    double _workTotal, _workMax, _buildWorkMax, _steadyWorkMax;
    bool _builtLastFrame;

    /// <summary>Counts one frame: when it ran (seconds since start), its work in ms, its allocations, whether it built a scene and whether it uploaded pictures ahead.</summary>
    public void Count(double now, double workMs, long allocated, bool builtScene, bool uploadedAhead)
    {
        _frames++;
        _workTotal += workMs;
        _workMax = Math.Max(_workMax, workMs);
        var building = builtScene || uploadedAhead || _builtLastFrame;
        _builtLastFrame = builtScene;
        if (building)
        {
            _buildFrames++;
            _buildWorkMax = Math.Max(_buildWorkMax, workMs);
            return;
        }
        _steadyWorkMax = Math.Max(_steadyWorkMax, workMs);
        if (now >= SteadyAfterSeconds)
        {
            _steadyFrames++;
            _steadyAllocated += allocated;
            _steadyMostAllocated = Math.Max(_steadyMostAllocated, allocated);
            if (allocated > 0) _allocatingFrames++;
        }
        _windowAllocated += allocated;
        if (++_windowFrames == AllocationWindowFrames)
        {
            _lastWindowPerFrame = _windowAllocated / AllocationWindowFrames;
            _windowAllocated = _windowFrames = 0;
        }
    }

    /// <summary>One line for the log, or null before two frames were counted.</summary>
    public string? Summary(double seconds)
    {
        if (_frames < 1) return null;
        var inv = CultureInfo.InvariantCulture;
        var line = $"{_frames + 1} frames in {seconds.ToString("0.0", inv)} s; the engine's frame took {(_workTotal / _frames).ToString("0.00", inv)} ms on average, {_workMax.ToString("0.0", inv)} ms at most";
        line += $" ({_buildWorkMax.ToString("0.0", inv)} ms in the {_buildFrames.ToString(inv)} frames that built, started or uploaded a scene, {_steadyWorkMax.ToString("0.0", inv)} ms in the others)";
        if (_steadyFrames > 0)
        {
            line += $"; outside scene builds, after the first {SteadyAfterSeconds.ToString(inv)} s, {(_steadyAllocated / _steadyFrames).ToString(inv)} bytes allocated per frame"
                + $", {_allocatingFrames.ToString(inv)} of {_steadyFrames.ToString(inv)} frames allocated, {_steadyMostAllocated.ToString(inv)} bytes at most";
        }
        if (_lastWindowPerFrame >= 0) line += $", {_lastWindowPerFrame.ToString(inv)} per frame in the last {AllocationWindowFrames.ToString(inv)}";
        return line;
    }
}
