using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Scenes;

/// <summary>State of one scene or prefab build: the file being read and references waiting for their objects.</summary>
internal sealed class BuildContext(Engine engine, bool strict)
{
    readonly List<PendingReference> _pending = new();
    readonly List<(SceneEvent.Call call, string file, long line)> _eventChecks = new();

    public Engine Engine { get; } = engine;
    public bool Strict { get; } = strict;
    public string File { get; set; } = "";

    /// <summary>The object whose component is being read; relative paths start here.</summary>
    public SceneObject? Current { get; set; }

    /// <summary>The root of the prefab instance being built; "~/" paths start here.</summary>
    public SceneObject? PrefabRoot { get; set; }

    /// <summary>The roots of the scene being built; "/" paths start here.</summary>
    public List<SceneObject> SceneRoots { get; } = new();

    /// <summary>The prefab files whose objects are being built now, outermost first: one met again contains itself.</summary>
    public HashSet<string> PrefabsBeingBuilt { get; } = new(StringComparer.Ordinal);

    /// <summary>Every object made by this build, so that a failed build can take them all away.</summary>
    public List<SceneObject> Made { get; } = new();

    sealed record PendingReference(string Path, Type Type, string File, long Line, SceneObject? From, SceneObject? PrefabRoot, Action<object?> Assign);

    public void QueueReference(string path, Type type, long line, Action<object?> assign) =>
        _pending.Add(new PendingReference(path, type, File, line, Current, PrefabRoot, assign));

    /// <summary>Number of references waiting so far; a mark for <see cref="ResolveFound"/>.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// Resolves the relative references queued since the mark whose objects exist already: a prefab's own
    /// paths must be followed before the instance renames its parts. The rest wait for <see cref="ResolveAll"/>.
    /// </summary>
    public void ResolveFound(int mark)
    {
        for (var i = mark; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (r.Path.StartsWith('/') || ResolvePath(r.Path, r.From, r.PrefabRoot) is not { } obj) continue;
            Assign(r, obj);
            _pending.RemoveAt(i--);
        }
    }

    public void CheckEventMethod(SceneEvent.Call call, long line) => _eventChecks.Add((call, File, line));

    public object LoadAsset(Type t, string name, long line)
    {
        if (!Engine.Assets.IsKnownAsset(t, name))
        {
            if (Strict) throw new SceneDataException(File, line, $"asset '{name}' ({t.Name}) does not exist");
            // The loader stands something in (a placeholder picture); say which file asked for it.
            Log.Warning($"{File}:{line}: asset '{name}' ({t.Name}) does not exist.");
        }
        try
        {
            return Engine.Assets.Load(t, name);
        }
        catch (Exception e) when (e is not SceneDataException)
        {
            throw new SceneDataException(File, line, $"asset '{name}' ({t.Name}) could not be loaded: {e.Message}");
        }
    }

    /// <summary>Resolves every queued reference; throws naming the file and line of one that is not found.</summary>
    public void ResolveAll()
    {
        // Resolving may queue more (lists inside resolved values), so walk by index.
        for (var i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            var obj = ResolvePath(r.Path, r.From, r.PrefabRoot)
                      ?? (r.Path.StartsWith('/') ? FindInLoadedScenes(r.Path) : null)
                      ?? throw new SceneDataException(r.File, r.Line, $"no object at path '{r.Path}'");
            Assign(r, obj);
        }
        _pending.Clear();
        foreach (var (call, file, line) in _eventChecks)
        {
            if (call.Target is null) continue;
            var found = call.Target.Components.Any(c => MessageDispatch.HasMethod(c.GetType(), call.Method));
            if (!found) throw new SceneDataException(file, line, $"no component of '{call.Target.Path}' has a method '{call.Method}'");
        }
        _eventChecks.Clear();
    }

    static void Assign(PendingReference r, SceneObject obj)
    {
        object? value = obj;
        if (r.Type == typeof(Transform)) value = obj.Transform;
        else if (r.Type != typeof(SceneObject))
            value = obj.GetComponent(r.Type) ?? throw new SceneDataException(r.File, r.Line, $"object '{r.Path}' has no {r.Type.Name}");
        r.Assign(value);
    }

    SceneObject? ResolvePath(string path, SceneObject? from, SceneObject? prefabRoot)
    {
        if (path.StartsWith('/'))
        {
            foreach (var root in SceneRoots)
            {
                var hit = FindFromRoot(root, path);
                if (hit is not null) return hit;
            }
            return null;
        }
        var start = from;
        var rest = path;
        if (path.StartsWith("~/", StringComparison.Ordinal) || path == "~")
        {
            start = prefabRoot ?? from;
            rest = path.Length > 2 ? path[2..] : "";
        }
        while (rest.StartsWith("../", StringComparison.Ordinal) || rest == "..")
        {
            start = start?.Parent;
            rest = rest.Length > 3 ? rest[3..] : "";
        }
        return rest.Length == 0 || rest == "." ? start : start?.FindChild(rest);
    }

    // A prefab made at run time may point at objects of the scene it joins, or at kept ones.
    SceneObject? FindInLoadedScenes(string absolute)
    {
        foreach (var scene in Engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
                if (!root.PendingDestroy && FindFromRoot(root, absolute) is { } hit) return hit;
        return null;
    }

    static SceneObject? FindFromRoot(SceneObject root, string absolute)
    {
        var p = absolute.TrimStart('/');
        var slash = p.IndexOf('/');
        var first = slash < 0 ? p : p[..slash];
        if (root.Name != first) return null;
        return slash < 0 ? root : root.FindChild(p[(slash + 1)..]);
    }
}
