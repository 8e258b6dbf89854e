using System.Collections;

namespace Brrrista.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake when created, OnEnable/OnDisable,
/// Start before the first update, Update, FixedUpdate, LateUpdate, OnDestroy.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine running this component.</summary>
    protected Engine Engine => SceneObject.Engine;

    ComponentType? _type;

    /// <summary>What this component's type has: its lifecycle methods, receivers, contact methods and members.</summary>
    internal ComponentType TypeDescription => _type ??= ComponentType.Of(GetType());

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Awoken = c.Started = c.EnabledCalled = c.Destroyed = false;
        return c;
    }

    /// <summary>
    /// Called on a fresh copy made from a template, once the whole copy is built and its references point
    /// into it: drop runtime state that must not be shared.
    /// </summary>
    protected internal virtual void OnCopied() { }

    /// <summary>Whether the component takes part in updates; toggling it calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True when the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject is { ActiveInHierarchy: true } && !Destroyed;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The object moved to another layer (physics shapes take the new layer's collisions).</summary>
    internal virtual void LayerChanged() { }

    // ---- components of the same object ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine, Sequence.NameOf(routine));

    /// <summary>Starts the sequence made by the method of that name (no argument or one).</summary>
    public Sequence? StartSequence(string methodName, object? argument = null)
    {
        var routine = MessageDispatch.MakeRoutine(this, methodName, argument);
        return routine is null ? null : Engine.Sequences.Start(this, routine, methodName);
    }

    /// <summary>Stops every sequence of this component made by the method of that name.</summary>
    public void StopSequence(string methodName) => Engine.Sequences.Stop(this, methodName);

    /// <summary>Stops one sequence.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) sequence.Stop();
    }

    /// <summary>Stops all sequences of this component.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the method of that name after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Invokes.Add(this, methodName, delay, -1);

    /// <summary>Calls the method of that name after a delay, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Engine.Invokes.Add(this, methodName, delay, rate);

    /// <summary>Cancels all delayed calls of this component.</summary>
    public void CancelInvoke() => Engine.Invokes.Cancel(this, null);

    /// <summary>Cancels the delayed calls of that method.</summary>
    public void CancelInvoke(string methodName) => Engine.Invokes.Cancel(this, methodName);

    /// <summary>True while a delayed call of that method is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.Invokes.IsPending(this, methodName);
}
