/*
 * Clones a template in passes that depend on their order. CopyTree builds the new hierarchy with
 * shallow component copies and records each original with its copy in a map; Remap then redirects
 * the fields of the copied components through that map; then OnCopied runs on each. The lifecycle
 * is suspended meanwhile, so nothing wakes half built, and the finished tree is activated at the
 * end. References to things outside the template are not in the map and keep their targets.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brrrista.Platform.Core;

/// <summary>
/// Copies an object tree with its components. References from the copied components to objects and
/// components inside the template are pointed at their copies (the targets of scene events too);
/// lists are copied, not shared.
/// </summary>
internal sealed class ObjectCloner(Engine engine)
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public SceneObject Clone(SceneObject template, SceneObject? parent)
    {
        // Keys match by identity, so a type with its own Equals cannot mix up two originals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var wasSuspended = engine.Lifecycle.Suspended;
        engine.Lifecycle.Suspended = true;
        SceneObject copy;
        try
        {
            copy = CopyTree(template, parent, map);
            // Starts after the whole tree is copied, because a field may point to an object that
            // comes later in it.
            foreach (var pair in map)
                if (pair.Value is Component c) Remap(c, map);
            // A separate loop, so that OnCopied sees the fields of every copied component already
            // redirected.
            foreach (var pair in map)
                if (pair.Value is Component c) c.OnCopied();
            // CopyTree set just the objects' own flags; this works out the hierarchy flags from
            // the copy downwards.
            copy.RefreshActiveSilently();
        }
        finally
        {
            engine.Lifecycle.Suspended = wasSuspended;
        }
        // When the caller had already suspended the lifecycle, activation is left to it.
        if (!wasSuspended) engine.Lifecycle.ActivateTree(copy);
        return copy;
    }

    SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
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
            if (c.Destroyed) continue;
            var cc = c.ShallowCopy();
            dst.AddComponent(cc, wake: false);
            map[c] = cc;
        }
        foreach (var child in src.Children)
            if (!child.PendingDestroy) CopyTree(child, dst, map);
        return dst;
    }

    static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Private fields of base classes are returned only by asking each class in turn. Stopping
        // at Component leaves the fields declared there untouched.
        for (var x = type; x is not null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            switch (v)
            {
                case SceneObject or Transform or Component:
                    if (map.TryGetValue(v, out var m)) f.SetValue(c, m);
                    break;
                case Scenes.SceneEvent ev:
                    f.SetValue(c, ev.CopyFor(t => t is not null && map.TryGetValue(t, out var mt) ? (SceneObject)mt : t));
                    break;
                case Array a:
                    var arr = (Array)a.Clone();
                    // Clone copies the slots, not what they refer to: elements found in the map
                    // are replaced, others remain shared with the template.
                    for (var i = 0; i < arr.Length; i++)
                        if (arr.GetValue(i) is { } e && map.TryGetValue(e, out var me)) arr.SetValue(me, i);
                    f.SetValue(c, arr);
                    break;
                // Matches List<> itself, not classes derived from it; other collections fall
                // through and are left as they are.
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
