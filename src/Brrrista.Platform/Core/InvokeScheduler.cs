/*
 * Keeps delayed calls as entries whose due time is measured on the engine's scaled clock, so a
 * time scale of 0 holds them back. Add refuses a method name the target's type lacks, and Run,
 * called once per frame after Update, makes the due calls through MessageDispatch. Cancelling only
 * marks an entry; the sweep at the end of Run removes it, so a called method may cancel or add
 * entries without shifting the indexes being walked.
 */
namespace Brrrista.Platform.Core;

/// <summary>Delayed and repeated calls of methods by name, on scaled time.</summary>
internal sealed class InvokeScheduler(Engine engine)
{
    sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public double At;
        public float Rate;
        public bool Cancelled;
    }

    readonly List<Entry> _entries = new();

    public void Add(Component target, string method, float delay, float rate)
    {
        if (!MessageDispatch.HasMethod(target.GetType(), method))
        {
            Storage.Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        _entries.Add(new Entry { Target = target, Method = method, At = engine.Time.TimePrecise + Math.Max(0, delay), Rate = rate });
    }

    public void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method is null || e.Method == method)) e.Cancelled = true;
    }

    public void CancelFor(SceneObject o)
    {
        foreach (var e in _entries)
            if (e.Target.SceneObject == o) e.Cancelled = true;
    }

    public bool IsPending(Component target, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    public void Run()
    {
        var now = engine.Time.TimePrecise;
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || now < e.At - 1e-9) continue;
            if (e.Target.Destroyed) { e.Cancelled = true; continue; }
            // The entry is updated before the call, so a repeating method can cancel itself. It
            // runs at most once per frame: with At 1.00, rate 0.05 and now 1.10, At becomes 1.05
            // and the next call waits for the next frame.
            if (e.Rate > 0) e.At += e.Rate;
            else e.Cancelled = true;
            MessageDispatch.Call(e.Target, e.Method, null, hasArgument: false);
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
