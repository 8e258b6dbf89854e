using System.Numerics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Autoplay;

/// <summary>One thing the autoplay's hand does over a few frames: wait, tap, drag along a path, press back.</summary>
public abstract class AutoplayStep
{
    /// <summary>How long a gesture waits for its target to show before it gives up.</summary>
    public const float TargetTimeout = 5f;

    /// <summary>Advances the step by one frame of this many seconds; true when it is over.</summary>
    internal abstract bool Advance(ScriptedInput hand, float seconds);

    /// <summary>Lets go of whatever the step holds: the scene went away under it.</summary>
    internal virtual void Abandon(ScriptedInput hand)
    {
        if (hand.IsDown) hand.Release();
    }

    /// <summary>Does nothing for a while.</summary>
    public static AutoplayStep Wait(float seconds) => new WaitStep(seconds, null);

    /// <summary>Waits until the condition holds, or at most this long.</summary>
    public static AutoplayStep Until(Func<bool> condition, float timeoutSeconds = 10f) => new WaitStep(timeoutSeconds, condition);

    /// <summary>Presses the back key once.</summary>
    public static AutoplayStep Back() => new BackStep();

    /// <summary>
    /// Puts the finger down on the first point of the path, moves it along the path in this many
    /// seconds and lifts it at the end. The path is read when the gesture starts; while it is null
    /// (its target is not on screen yet) the gesture waits, and gives up after <see cref="TargetTimeout"/>.
    /// </summary>
    public static AutoplayStep Gesture(Func<IReadOnlyList<Vector2>?> path, float seconds, string what) => new GestureStep(path, seconds, what);

    sealed class WaitStep(float seconds, Func<bool>? condition) : AutoplayStep
    {
        float _left = seconds;

        internal override bool Advance(ScriptedInput hand, float dt)
        {
            if (condition?.Invoke() == true) return true;
            _left -= dt;
            return _left <= 0;
        }
    }

    sealed class BackStep : AutoplayStep
    {
        internal override bool Advance(ScriptedInput hand, float seconds)
        {
            hand.Back();
            return true;
        }
    }

    sealed class GestureStep(Func<IReadOnlyList<Vector2>?> resolve, float seconds, string what) : AutoplayStep
    {
        /// <summary>Frames the finger rests on the last point before it lifts, so a press always lasts a few frames.</summary>
        const int HoldFrames = 2;

        IReadOnlyList<Vector2>? _path;
        float[]? _lengths;
        float _waited, _elapsed;
        int _held;
        bool _lifted;

        internal override bool Advance(ScriptedInput hand, float dt)
        {
            if (_lifted) return true;
            if (_path is null)
            {
                _path = resolve();
                if (_path is null || _path.Count == 0)
                {
                    _path = null;
                    _waited += dt;
                    if (_waited < TargetTimeout) return false;
                    Log.Info($"Autoplay gives up on {what}: it is not on screen");
                    return true;
                }
                _lengths = CumulativeLengths(_path);
                hand.Press(_path[0]);
                return false;
            }
            _elapsed += dt;
            var t = seconds <= 0 ? 1f : Math.Clamp(_elapsed / seconds, 0f, 1f);
            hand.MoveTo(PointAt(_path, _lengths!, t));
            if (t < 1f) return false;
            if (_held++ < HoldFrames) return false;
            hand.Release();
            _lifted = true;
            return false; // one frame with the finger up, so that the release is seen before the next step
        }

        static float[] CumulativeLengths(IReadOnlyList<Vector2> path)
        {
            var lengths = new float[path.Count];
            for (var i = 1; i < path.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(path[i - 1], path[i]);
            return lengths;
        }

        static Vector2 PointAt(IReadOnlyList<Vector2> path, float[] lengths, float t)
        {
            var total = lengths[^1];
            if (total <= 0) return path[^1];
            var at = t * total;
            for (var i = 1; i < path.Count; i++)
            {
                if (lengths[i] < at) continue;
                var span = lengths[i] - lengths[i - 1];
                return span <= 0 ? path[i] : Vector2.Lerp(path[i - 1], path[i], (at - lengths[i - 1]) / span);
            }
            return path[^1];
        }
    }
}
