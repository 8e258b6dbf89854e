using System.Collections;

namespace Brrrista.Platform.Core;

/// <summary>A running timed sequence: an iterator stepped by the engine across frames.</summary>
public sealed class Sequence : IAwaitable
{
    internal enum WaitKind { NextFrame, Frames, ScaledUntil, RealtimeUntil, EndOfFrame, FixedStep, Condition, Awaitable }

    readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal IAwaitable? Awaited;
    internal int StartedFrame;

    internal Sequence(Component owner, IEnumerator routine, string name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(routine);
    }

    /// <summary>The component that runs the sequence.</summary>
    public Component Owner { get; }

    /// <summary>The name the sequence is known by: the method that made the iterator.</summary>
    public string Name { get; }

    /// <summary>True once the sequence has finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Runs the sequence up to its next wait; returns false when it has ended.</summary>
    internal bool Step(Engine engine)
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Storage.Log.Exception(e, $"sequence {Name} on {Owner.SceneObject.Name}");
                Stop();
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (Schedule(engine, top.Current)) return true;
        }
        IsDone = true;
        return false;
    }

    bool Schedule(Engine engine, object? yielded)
    {
        Condition = null;
        Awaited = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitFrames f:
                Kind = WaitKind.Frames;
                ResumeFrame = engine.Time.FrameCount + f.Frames;
                return true;
            case WaitSeconds w when w.Realtime:
                Kind = WaitKind.RealtimeUntil;
                ResumeAt = engine.Time.RealtimeSinceStartupPrecise + w.Seconds;
                return true;
            case WaitSeconds w:
                Kind = WaitKind.ScaledUntil;
                ResumeAt = engine.Time.TimePrecise + w.Seconds;
                return true;
            case WaitMarker m when ReferenceEquals(m, Wait.EndOfFrame):
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitMarker:
                Kind = WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                if (Holds(u.Condition) || IsDone) return false; // already true: keep going within this step
                Kind = WaitKind.Condition;
                Condition = u.Condition;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case IAwaitable a:
                if (a.IsDone) return false;
                Kind = WaitKind.Awaitable;
                Awaited = a;
                return true;
            default:
                Kind = WaitKind.NextFrame;
                return true;
        }
    }

    internal bool IsReady(Engine engine) => Kind switch
    {
        WaitKind.NextFrame => StartedFrame != engine.Time.FrameCount,
        WaitKind.Frames => engine.Time.FrameCount >= ResumeFrame,
        WaitKind.ScaledUntil => engine.Time.TimePrecise >= ResumeAt - 1e-9,
        WaitKind.RealtimeUntil => engine.Time.RealtimeSinceStartupPrecise >= ResumeAt - 1e-9,
        WaitKind.Condition => Holds(Condition!),
        WaitKind.Awaitable => Awaited!.IsDone,
        _ => false,
    };

    // A condition that throws ends its sequence like a throwing step does.
    bool Holds(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Storage.Log.Exception(e, $"sequence {Name} on {Owner.SceneObject.Name}");
            Stop();
            return false;
        }
    }

    /// <summary>
    /// The method name behind a compiler-made iterator ("&lt;LoadScene&gt;d__4" gives "LoadScene"; a local
    /// function's iterator goes by the local function's name).
    /// </summary>
    internal static string NameOf(IEnumerator routine)
    {
        var n = routine.GetType().Name;
        var local = n.IndexOf(">g__", StringComparison.Ordinal);
        if (n.StartsWith("<<", StringComparison.Ordinal) && local > 0)
        {
            var end = n.IndexOf('|', local);
            if (end > local) return n[(local + 4)..end];
        }
        if (n.Length > 2 && n[0] == '<')
        {
            var end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }
}
