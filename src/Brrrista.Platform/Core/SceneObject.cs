namespace Brrrista.Platform.Core;

/// <summary>
/// An object of a scene: a name, an active flag, a place in the hierarchy, a transform, a layer and
/// its components.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new(4);
    internal readonly List<SceneObject> ChildList = new(0);
    bool _activeSelf = true;
    string _name;
    int _layer;

    /// <summary>Makes an object at the root of the engine's active scene.</summary>
    public SceneObject(string name, Engine? engine = null)
    {
        _name = name;
        Engine = engine ?? Engine.Current ?? throw new InvalidOperationException("no engine is running");
        Transform = new Transform(this);
        Scene = Engine.Scenes.ActiveScene;
        Scene.AddRoot(this);
        LiveObjects.SceneObjects.Made(this);
    }

    /// <summary>Makes an object as a child of another.</summary>
    public SceneObject(string name, SceneObject parent) : this(name, parent.Engine)
    {
        SetParent(parent, worldPositionStays: false);
    }

    /// <summary>The engine this object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name; paths are made of names.</summary>
    public string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>A free label ("MainCamera" marks the main camera).</summary>
    public string Tag { get; set; } = "";

    /// <summary>Layer number (0..31) used by cameras, physics and queries.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            for (var i = 0; i < _components.Count; i++) _components[i].LayerChanged();
        }
    }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children in drawing order.</summary>
    public IReadOnlyList<SceneObject> Children => ChildList;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy;

    /// <summary>True once destroyed or marked to be destroyed at the end of this frame.</summary>
    public bool IsGoing => IsDestroyed || PendingDestroy;

    /// <summary>The path of names from the root ("Canvas/PopUps/PopUpRate").</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---- activation ----

    /// <summary>Activates or deactivates the object; deactivation stops the sequences of it and its children.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var now = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (Engine.Lifecycle.Suspended) return;
        if (now) Engine.Lifecycle.Activated(this);
        else Engine.Lifecycle.Deactivated(this);
        for (var i = 0; i < ChildList.Count; i++) ChildList[i].RefreshActive();
    }

    /// <summary>Sets the active-in-hierarchy flag without lifecycle calls (scene construction).</summary>
    internal void RefreshActiveSilently()
    {
        ActiveInHierarchy = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        foreach (var c in ChildList) c.RefreshActiveSilently();
    }

    internal void SetActiveFlagSilently(bool active) => _activeSelf = active;

    // ---- hierarchy ----

    /// <summary>
    /// Moves the object under a new parent (null: to the root of its scene). By default it stays where it
    /// is on screen: its world position, rotation and scale (and a stretched rect's size) are kept and
    /// its local values change. With <paramref name="worldPositionStays"/> false it keeps its local
    /// values instead and moves with its new parent.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be its own ancestor");
        var world = Transform.LocalToWorld;
        var worldZ = Transform.Position.Z;
        var size = Transform.Rect.Size;
        if (Parent is null) Scene.RemoveRoot(this);
        else Parent.ChildList.Remove(this);
        Parent = parent;
        if (parent is null) Scene.AddRoot(this);
        else
        {
            parent.ChildList.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        Transform.MarkDirty();
        if (worldPositionStays) Transform.SetWorldPlacement(world, worldZ, size);
        RefreshActive();
    }

    void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in ChildList) c.MoveToScene(scene);
    }

    internal void MoveRootToScene(Scene scene)
    {
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>Index among the siblings.</summary>
    public int GetSiblingIndex() => Parent is null ? Scene.Roots.IndexOf(this) : Parent.ChildList.IndexOf(this);

    /// <summary>Moves the object to that place among its siblings (later siblings draw on top).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? Scene.RootList : Parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a relative path of names ("Menus/PopUpRate"), active or not.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0 && !(part.Length == 1 && part[0] == '.'))
            {
                SceneObject? next = null;
                foreach (var c in current.ChildList)
                    if (!c.PendingDestroy && part.SequenceEqual(c.Name)) { next = c; break; }
                if (next is null) return null;
                current = next;
            }
            start = end + 1;
        }
        return current;
    }

    /// <summary>
    /// Finds an active object by name or by path ("Canvas/BlockAll", "/Canvas/BlockAll") in every loaded scene.
    /// A plain name matches any active object with that name; a path starts at a root.
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current?.Find(nameOrPath, includeInactive: false);

    /// <summary>Like <see cref="Find"/>, but inactive objects are found too.</summary>
    public static SceneObject? FindIncludingInactive(string nameOrPath) => Engine.Current?.Find(nameOrPath, includeInactive: true);

    /// <summary>Finds the first active component of a type among all loaded objects.</summary>
    public static T? FindFirst<T>() where T : class => Engine.Current?.FindFirst<T>();

    // ---- components ----

    /// <summary>Adds a component; on an active object it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type known at run time.</summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component component, bool wake = true)
    {
        component.SceneObject = this;
        _components.Add(component);
        if (wake && ActiveInHierarchy && !Engine.Lifecycle.Suspended) Engine.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in ChildList)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var c in ChildList) c.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- messages ----

    /// <summary>
    /// Calls the method of that name on every component of this object, with at most one argument.
    /// A required receiver that is missing is logged as an error.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true)
        => MessageDispatch.Send(this, methodName, argument, requireReceiver, hasArgument: argument is not null);

    /// <summary>Sends the message to this object and then to each parent in turn.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null, bool requireReceiver = true)
    {
        var any = false;
        for (var o = this; o is not null; o = o.Parent)
            any |= MessageDispatch.Send(o, methodName, argument, requireReceiver: false, hasArgument: argument is not null);
        if (!any && requireReceiver) Storage.Log.Error($"SendMessageUpwards {methodName} has no receiver!");
    }

    // ---- creation and destruction ----

    /// <summary>Makes a copy of a template object with all its children and components.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
        => template.Engine.Cloner.Clone(template, parent);

    /// <summary>
    /// Makes a copy of a template with only the children and components the filter keeps (the template
    /// itself is always copied). The filter hears each object and its copy before any of the copy wakes.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent, CopyFilter filter)
        => template.Engine.Cloner.Clone(template, parent, filter);

    /// <summary>Destroys the object at the end of the frame (or after a delay of scaled time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Engine.Lifecycle.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        component.SceneObject.Engine.Lifecycle.ScheduleDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        root.MoveRootToScene(root.Engine.Scenes.KeptScene);
    }

    public override string ToString() => Path;
}
