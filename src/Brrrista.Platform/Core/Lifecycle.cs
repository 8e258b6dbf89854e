/*
 * Takes components through Awake, OnEnable, Start, the per-frame calls, OnDisable and OnDestroy,
 * with flags on each component recording how far it has come. Enabling puts a component into the
 * update lists its type needs and queues it for Start; the engine's frame then calls RunStarts,
 * the update passes and, near its end, RunDestroys. Scheduled destroys wait in queues until
 * RunDestroys, so the frame's update passes are over before objects are torn down; DestroyNow
 * skips the queues. Exceptions from component methods are logged, so one failing component does
 * not stop the rest.
 */
namespace Brrrista.Platform.Core;

/// <summary>Calls the components' lifecycle methods and keeps the per-frame update lists.</summary>
internal sealed class Lifecycle(Engine engine)
{
    readonly ComponentList _updates = new(), _fixedUpdates = new(), _lateUpdates = new(), _focus = new();
    readonly List<Component> _pendingStart = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(SceneObject obj, double at)> _delayedDestroys = new();

    /// <summary>True while a scene is being built: no lifecycle calls until it is complete.</summary>
    public bool Suspended { get; set; }

    public void Added(Component c)
    {
        Wake(c);
        // Enabled is read after Awake has run, so an Awake that switches its own component off
        // gets no OnEnable.
        if (c.Enabled && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    public void Activated(SceneObject o)
    {
        var comps = o.Components;
        // The count is read on each pass, so components that an Awake or OnEnable adds are visited
        // too; the Awoken and EnabledCalled flags keep them from being called twice.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            Wake(c);
            if (c.Enabled && o.ActiveInHierarchy) Enable(c);
        }
    }

    /// <summary>Wakes a freshly built tree: Awake and OnEnable per component, parents first.</summary>
    public void ActivateTree(SceneObject o)
    {
        // An inactive object ends the walk here, so its children stay asleep as well.
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        Activated(o);
        for (var i = 0; i < o.ChildList.Count; i++) ActivateTree(o.ChildList[i]);
    }

    public void Deactivated(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Sequences stop even for a component that was not enabled.
            engine.Sequences.StopAll(c);
            if (c.EnabledCalled) Disable(c);
        }
    }

    public void EnabledChanged(Component c)
    {
        // On an inactive object or while suspended only the flag changes; a later activation reads
        // it.
        if (c.Destroyed || !c.SceneObject.ActiveInHierarchy || Suspended) return;
        if (c.Enabled)
        {
            Wake(c);
            Enable(c);
        }
        else if (c.EnabledCalled) Disable(c);
    }

    void Wake(Component c)
    {
        if (c.Awoken) return;
        // Set before the call, so an Awake that changes Enabled does not enter itself again. It
        // stays set if Awake throws.
        c.Awoken = true;
        Guard(c, "Awake", c.Awake);
    }

    void Enable(Component c)
    {
        if (c.EnabledCalled || c.Destroyed) return;
        c.EnabledCalled = true;
        var type = c.TypeDescription;
        // The lists are filled before OnEnable runs, so that an OnEnable that switches the
        // component off again leaves Disable something to remove.
        if (type.HasUpdate) _updates.Add(c);
        if (type.HasFixedUpdate) _fixedUpdates.Add(c);
        if (type.HasLateUpdate) _lateUpdates.Add(c);
        if (type.HasFocus) _focus.Add(c);
        // A component switched off and on before its Start is queued twice; RunStarts skips the
        // second entry because Started is set by then.
        if (!c.Started) _pendingStart.Add(c);
        Guard(c, "OnEnable", c.OnEnable);
    }

    void Disable(Component c)
    {
        c.EnabledCalled = false;
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
        _focus.Remove(c);
        Guard(c, "OnDisable", c.OnDisable);
    }

    public void RunStarts()
    {
        // Start may create objects whose Start must wait for the next round.
        var n = _pendingStart.Count;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var c = _pendingStart[i];
            // A component disabled while waiting loses its place here, and enabling it again
            // queues it anew.
            if (c.Started || c.Destroyed || !c.EnabledCalled) continue;
            c.Started = true;
            Guard(c, "Start", c.Start);
        }
        // Only the entries just visited go: with 3 waiting and 2 more queued by their Starts, the
        // first 3 are removed and 2 remain.
        _pendingStart.RemoveRange(0, n);
    }

    public void RunUpdates() => Run(_updates, static c => c.Update(), "Update");
    public void RunFixedUpdates() => Run(_fixedUpdates, static c => c.FixedUpdate(), "FixedUpdate");
    public void RunLateUpdates() => Run(_lateUpdates, static c => c.LateUpdate(), "LateUpdate");

    public void SendFocus(bool hasFocus)
    {
        for (var i = 0; i < _focus.Count; i++)
        {
            var c = _focus[i];
            if (c is null || c.Destroyed) continue;
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception e) { Storage.Log.Exception(e, $"OnApplicationFocus of {c.GetType().Name} on {c.SceneObject.Path}"); }
        }
        _focus.Compact();
    }

    static void Run(ComponentList list, Action<Component> call, string what)
    {
        // Fixed before the loop, so a component enabled during this pass is first called in a
        // later one.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            // Started holds back a component enabled after the last RunStarts, so no update comes
            // before its Start.
            if (c is null || c.Destroyed || !c.Started) continue;
            try { call(c); }
            catch (Exception e) { Storage.Log.Exception(e, $"{what} of {c.GetType().Name} on {c.SceneObject.Path}"); }
        }
        list.Compact();
    }

    static void Guard(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Storage.Log.Exception(e, $"{what} of {c.GetType().Name} on {c.SceneObject.Path}"); }
    }

    // ---- destruction ----

    public void ScheduleDestroy(SceneObject o, float delay)
    {
        // Delays count in scaled time: a delay of 2 asked for at 10 falls due in the first
        // RunDestroys at 12 or later. Until then the object is not marked PendingDestroy.
        if (delay > 0)
        {
            _delayedDestroys.Add((o, engine.Time.TimePrecise + delay));
            return;
        }
        if (o.PendingDestroy) return;
        o.PendingDestroy = true;
        _destroyQueue.Add(o);
    }

    public void ScheduleDestroy(Component c)
    {
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    public void RunDestroys()
    {
        // Backwards, because RemoveAt shifts the entries behind it. Those due join the destroy
        // queue and go in this same run.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, at) = _delayedDestroys[i];
            if (engine.Time.TimePrecise < at) continue;
            _delayedDestroys.RemoveAt(i);
            ScheduleDestroy(o, 0);
        }
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponent(_componentDestroyQueue[i], detach: true);
        _componentDestroyQueue.Clear();
        // The count is reread, so objects that an OnDestroy schedules without delay are destroyed
        // in this run; components scheduled from here wait for the next.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its children at once.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children go before their parent, last first, since each removes itself from this list.
        for (var i = o.ChildList.Count - 1; i >= 0; i--) DestroyNow(o.ChildList[i]);
        var comps = o.Components;
        for (var i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i], detach: false);
        o.IsDestroyed = true;
        o.PendingDestroy = true;
        if (o.Parent is null) o.Scene.RemoveRoot(o);
        else o.Parent.ChildList.Remove(o);
        engine.Invokes.CancelFor(o);
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (c.Destroyed) return;
        engine.Sequences.StopAll(c);
        engine.Invokes.Cancel(c, null);
        // OnDisable comes before OnDestroy, and Destroyed is set between them so that a destroy
        // asked for within OnDestroy returns at once. A component that never woke gets no
        // OnDestroy.
        if (c.EnabledCalled) Disable(c);
        c.Destroyed = true;
        if (c.Awoken) Guard(c, "OnDestroy", c.OnDestroy);
        // When the whole object goes, its component list is left as it is while DestroyNow walks
        // it.
        if (detach) c.SceneObject.RemoveComponent(c);
    }
}
