using Brrrista.Platform.Core;

namespace Brrrista.Platform.Scenes;

/// <summary>
/// A list of calls set up in scene data: each names a target object, a method and an optional
/// argument, and is called by name on the target's components when the event is raised.
/// </summary>
public sealed class SceneEvent
{
    /// <summary>One bound call.</summary>
    public sealed class Call
    {
        public SceneObject? Target { get; set; }
        public string Method { get; set; } = "";
        public object? Argument { get; set; }
    }

    readonly List<Action> _listeners = new();

    /// <summary>Calls bound in data.</summary>
    public List<Call> Calls { get; } = new();

    /// <summary>Adds a call made in code.</summary>
    public void AddListener(Action action) => _listeners.Add(action);

    public void RemoveListener(Action action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// The event of a copied component: the calls set up in data, aimed at the copies of their targets;
    /// listeners added in code stay with the original.
    /// </summary>
    internal SceneEvent CopyFor(Func<SceneObject?, SceneObject?> target)
    {
        var copy = new SceneEvent();
        foreach (var c in Calls) copy.Calls.Add(new Call { Target = target(c.Target), Method = c.Method, Argument = c.Argument });
        return copy;
    }

    /// <summary>Runs every bound call, then every listener.</summary>
    public void Invoke()
    {
        foreach (var c in Calls)
        {
            if (c.Target is null || c.Target.IsDestroyed) continue;
            MessageDispatch.Send(c.Target, c.Method, c.Argument, requireReceiver: true, hasArgument: c.Argument is not null);
        }
        for (var i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Storage.Log.Exception(e, "event listener"); }
        }
    }
}
