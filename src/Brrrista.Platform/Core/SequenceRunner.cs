using System.Collections;

namespace Brrrista.Platform.Core;

/// <summary>Steps the timed sequences of all components in their frame phases.</summary>
internal sealed class SequenceRunner(Engine engine)
{
    readonly List<Sequence> _running = new(64);

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine, string name)
    {
        var s = new Sequence(owner, routine, name);
        if (!owner.SceneObject.ActiveInHierarchy || owner.Destroyed)
        {
            Storage.Log.Warning($"Sequence {name} could not be started because {owner.SceneObject.Path} is inactive");
            s.Stop();
            return s;
        }
        s.StartedFrame = engine.Time.FrameCount;
        if (s.Step(engine))
        {
            s.StartedFrame = engine.Time.FrameCount;
            _running.Add(s);
        }
        return s;
    }

    public void Stop(Component owner, string name)
    {
        foreach (var s in _running)
            if (s.Owner == owner && s.Name == name) s.Stop();
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    /// <summary>Resumes sequences waiting for a frame, a time or a condition (after Update).</summary>
    public void RunFrame() => Run(static k => k is not (Sequence.WaitKind.EndOfFrame or Sequence.WaitKind.FixedStep), needsNewFrame: true);

    /// <summary>Resumes sequences waiting for a physics step.</summary>
    public void RunFixed() => Run(static k => k == Sequence.WaitKind.FixedStep, needsNewFrame: false);

    /// <summary>Resumes sequences waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Run(static k => k == Sequence.WaitKind.EndOfFrame, needsNewFrame: false);

    void Run(Func<Sequence.WaitKind, bool> phase, bool needsNewFrame)
    {
        var n = _running.Count;
        var frame = engine.Time.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var s = _running[i];
            if (s.IsDone || !phase(s.Kind)) continue;
            if (needsNewFrame && s.StartedFrame == frame) continue;
            if (!s.IsReady(engine) && s.Kind is not (Sequence.WaitKind.EndOfFrame or Sequence.WaitKind.FixedStep)) continue;
            if (s.Step(engine)) s.StartedFrame = frame;
        }
    }

    /// <summary>Removes finished sequences; called once a frame.</summary>
    public void Compact() => _running.RemoveAll(static s => s.IsDone);
}
