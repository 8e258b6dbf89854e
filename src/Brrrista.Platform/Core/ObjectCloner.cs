/*
 * Copies a tree in passes that share one map from each template object, transform and component to
 * its copy. CopyTree builds the objects and fills the map, Remap then redirects the copied
 * components' fields through it, and OnCopied runs once they all are redirected. The lifecycle
 * stays suspended meanwhile, so the copy is woken only when it is complete.
 */
using System.Collections;

namespace Brrrista.Platform.Core;

/// <summary>
/// Copies an object tree with its components. References from the copied components to objects and
/// components inside the template are pointed at their copies (the targets of scene events too);
/// lists are copied, not shared.
/// </summary>
internal sealed class ObjectCloner(Engine engine)
{
    public SceneObject Clone(SceneObject template, SceneObject? parent, CopyFilter? filter = null)
    {
        // Keys compare by identity, so a type with its own Equals cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var wasSuspended = engine.Lifecycle.Suspended;
        engine.Lifecycle.Suspended = true;
        SceneObject copy;
        try
        {
            copy = CopyTree(template, parent, map, filter);
            // Needs the finished map: a field may refer to an object copied later than its
            // component.
            foreach (var pair in map)
                if (pair.Value is Component c) Remap(c, map);
            foreach (var pair in map)
                if (pair.Value is Component c) c.OnCopied();
            // A new object starts with ActiveInHierarchy true and the silent flag leaves it so; a
            // copy with ActiveSelf false turns inactive only here.
            copy.RefreshActiveSilently();
        }
        finally
        {
            engine.Lifecycle.Suspended = wasSuspended;
        }
        // If the lifecycle was already suspended on entry, the copy is returned without being
        // woken.
        if (!wasSuspended) engine.Lifecycle.ActivateTree(copy);
        return copy;
    }

    SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, CopyFilter? filter)
    {
        var dst = parent is null ? new SceneObject(src.Name, engine) : new SceneObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveFlagSilently(src.ActiveSelf);
        dst.Transform.CopyFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // Only an explicit false drops a component; with no filter the call gives null, which
            // keeps it.
            if (c.Destroyed || filter?.KeepComponent?.Invoke(c) == false) continue;
            var cc = c.ShallowCopy();
            dst.AddComponent(cc, wake: false);
            map[c] = cc;
        }
        // Runs before the children are copied and before Remap, so fields may still point into the
        // template.
        filter?.Copied?.Invoke(src, dst);
        foreach (var child in src.Children)
            if (!child.PendingDestroy && filter?.KeepObject?.Invoke(child) != false) CopyTree(child, dst, map, filter);
        return dst;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in c.TypeDescription.CopiedFields)
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            switch (v)
            {
                case SceneObject or Transform or Component:
                    // A reference to something outside the template is not in the map and stays as
                    // it is.
                    if (map.TryGetValue(v, out var m)) f.SetValue(c, m);
                    break;
                case Scenes.SceneEvent ev:
                    f.SetValue(c, ev.CopyFor(t => t is not null && map.TryGetValue(t, out var mt) ? (SceneObject)mt : t));
                    break;
                case Array a:
                    var arr = (Array)a.Clone();
                    // Only direct elements are looked up; an array inside the array stays shared
                    // with the template.
                    for (var i = 0; i < arr.Length; i++)
                        if (arr.GetValue(i) is { } e && map.TryGetValue(e, out var me)) arr.SetValue(me, i);
                    f.SetValue(c, arr);
                    break;
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list)!;
                    for (var i = 0; i < copy.Count; i++)
                        if (copy[i] is { } e && map.TryGetValue(e, out var me)) copy[i] = me;
                    f.SetValue(c, copy); // read-only lists too: the copy must not share the template's
                    break;
            }
        }
    }
}
