using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// The one owner of a cup's capture copy: the copy is cloned from <see cref="Original"/> under
/// <see cref="CopyParent"/> (so the scene data holds the cup once), and every change made through this
/// component lands in both cups.
/// <para>
/// The copy keeps only what draws (pictures, masks and canvas groups): no buttons, colliders, painters
/// or other behaviour, and none of its pictures is a raycast target. Every object of it is on the
/// "Capture" layer, which only the capture camera draws, so it neither shows in the window nor takes a
/// touch.
/// </para>
/// <para>
/// What must stay out of the picture (the cup's plastic, so that the picture holds only the ink and its
/// alpha says by itself where the cup is clear) is listed in <see cref="LeftOut"/>: each of those
/// objects of the original, with its children, has no twin; and a mask listed in <see cref="ClipOnly"/>
/// (a mask whose own picture is the plastic) clips its twin's children but draws nothing itself.
/// </para>
/// <para>
/// Things that move on their own (stickers pulled by the finger) need not report every move: <see cref="Refresh"/>
/// makes an object's twin again from the object as it is, right before a capture.
/// </para>
/// </summary>
public sealed class CaptureCopy : Component
{
    /// <summary>The layer only the capture camera draws.</summary>
    public const string CaptureLayerName = "Capture";

    /// <summary>The visible cup, or the part of it that is captured.</summary>
    public Transform? Original;

    /// <summary>Where the copy is made, in the capture canvas; the copy keeps the original's local place.</summary>
    public Transform? CopyParent;

    /// <summary>Objects inside the original that the copy leaves out, with their children.</summary>
    public List<SceneObject> LeftOut = new();

    /// <summary>Masks of the original whose picture stays out of the copy; their twins still clip.</summary>
    public List<SceneObject> ClipOnly = new();

    readonly Dictionary<SceneObject, SceneObject> _twins = new();
    readonly List<SceneObject> _gone = new();
    SceneObject? _copy;
    CopyFilter? _filter;
    int _captureLayer;
    bool _built, _warnedUnset;

    /// <summary>The copy's root; built from <see cref="Original"/> on first need.</summary>
    public SceneObject? Copy
    {
        get
        {
            EnsureBuilt();
            return _copy;
        }
    }

    protected override void Awake() => EnsureBuilt();

    /// <summary>The copy's counterpart of an object of the original, or null (logged) when it has none.</summary>
    public SceneObject? TwinOf(SceneObject original)
    {
        EnsureBuilt();
        if (_twins.TryGetValue(original, out var twin) && !twin.IsDestroyed) return twin;
        Log.Warning($"CaptureCopy: {original.Path} has no twin in the capture copy");
        return null;
    }

    /// <summary>The copy's counterpart of a component of the original (the same type, in the same place among its kind), or null (logged).</summary>
    public T? TwinOf<T>(T original) where T : Component
    {
        if (TwinOf(original.SceneObject) is not { } twin) return null;
        var type = original.GetType();
        var index = IndexAmongType(original.SceneObject, original, type);
        var found = NthOfType(twin, type, index);
        if (found is null) Log.Warning($"CaptureCopy: the {type.Name} of {original.SceneObject.Path} has no twin in the capture copy");
        return (T?)found;
    }

    /// <summary>Applies the change to the original and to its twin (a missing original changes nothing).</summary>
    public void Change<T>(T? original, Action<T> change) where T : Component
    {
        if (original is null) return;
        change(original);
        if (TwinOf(original) is { } twin) change(twin);
    }

    /// <summary>
    /// <paramref name="made"/> was just created under an object of the original: its twin is cloned under
    /// that object's twin with the same local place, size and rotation, as its last child. Returns the twin,
    /// or null (logged).
    /// </summary>
    public SceneObject? Add(SceneObject made)
    {
        EnsureBuilt();
        if (_filter is null) return null;
        if (made.Parent is not { } parent || !_twins.ContainsKey(parent))
        {
            Log.Warning($"CaptureCopy: {made.Path} was not made inside the copied cup; it has no twin");
            return null;
        }
        if (TwinOf(parent) is not { } parentTwin) return null;
        return SceneObject.Instantiate(made, parentTwin, _filter); // last among its siblings, as the new original is
    }

    /// <summary>Destroys an object of the original and its twin.</summary>
    public void Remove(SceneObject original)
    {
        EnsureBuilt();
        if (_twins.TryGetValue(original, out var twin)) SceneObject.Destroy(twin); // nothing pending destruction is drawn
        Forget(original);
        SceneObject.Destroy(original);
    }

    /// <summary>
    /// Makes the twin of <paramref name="original"/> again from it as it is now: its children, their
    /// places and pictures. Returns the new twin, or null (logged) when it has none.
    /// </summary>
    public SceneObject? Refresh(SceneObject original)
    {
        EnsureBuilt();
        if (_filter is null || TwinOf(original) is not { } old) return null;
        var parent = old.Parent;
        var index = old.GetSiblingIndex();
        Forget(original);
        ForgetDestroyed(); // stickers deleted without the mirror left their twins in the old copy
        SceneObject.Destroy(old);
        var twin = SceneObject.Instantiate(original, parent, _filter);
        twin.SetSiblingIndex(index);
        if (old == _copy) _copy = twin;
        return twin;
    }

    /// <summary>Shows or hides an object of the original and its twin.</summary>
    public void SetActive(SceneObject original, bool active)
    {
        original.SetActive(active);
        TwinOf(original)?.SetActive(active);
    }

    void EnsureBuilt()
    {
        if (_built) return;
        if (Original is not { SceneObject.IsDestroyed: false } original || CopyParent is not { SceneObject.IsDestroyed: false } copyParent)
        {
            // Once is enough; a copy still comes once both are set.
            if (!_warnedUnset) Log.Warning($"CaptureCopy on {SceneObject.Path}: the original or the copy's parent is not set; there is no capture copy");
            _warnedUnset = true;
            return;
        }
        _built = true;
        foreach (var listed in LeftOut.Concat(ClipOnly))
            if (listed is null || (listed != original.SceneObject && !IsInside(listed, original.SceneObject)))
                Log.Warning($"CaptureCopy on {SceneObject.Path}: {listed?.Path ?? "an empty entry"} is listed but is not part of {original.SceneObject.Path}");
        _captureLayer = Layers.NameToLayer(CaptureLayerName);
        if (_captureLayer < 0) Log.Warning($"CaptureCopy: the game has no layer \"{CaptureLayerName}\"; the copy stays on its original's layers");
        _filter = new CopyFilter(KeepObject: o => !LeftOut.Contains(o), KeepComponent: Draws, Copied: Twinned);
        _copy = SceneObject.Instantiate(original.SceneObject, copyParent.SceneObject, _filter);
    }

    static bool Draws(Component c) => c is Graphic or Mask or CanvasGroup;

    void Twinned(SceneObject original, SceneObject twin)
    {
        _twins[original] = twin;
        if (_captureLayer >= 0) twin.Layer = _captureLayer;
        var clipOnly = ClipOnly.Contains(original);
        foreach (var c in twin.Components)
        {
            if (c is Graphic g) g.RaycastTarget = false;
            if (clipOnly && c is Mask mask) mask.ShowMaskGraphic = false;
        }
    }

    void ForgetDestroyed()
    {
        _gone.Clear();
        foreach (var original in _twins.Keys)
            if (original.IsDestroyed) _gone.Add(original);
        foreach (var original in _gone) _twins.Remove(original);
        _gone.Clear();
    }

    void Forget(SceneObject original)
    {
        _twins.Remove(original);
        foreach (var child in original.Children) Forget(child);
    }

    static bool IsInside(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    // Indexed loops: a change made every frame (a sinking level) must not allocate an enumerator.
    static int IndexAmongType(SceneObject o, Component c, Type type)
    {
        var index = 0;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var other = components[i];
            if (ReferenceEquals(other, c)) return index;
            if (other.GetType() == type && !other.IsDestroyed) index++;
        }
        return -1;
    }

    static Component? NthOfType(SceneObject o, Type type, int index)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.GetType() == type && !c.IsDestroyed && index-- == 0) return c;
        }
        return null;
    }
}
