using Brrrista.Platform.Core;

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

    sealed record PendingReference(string Path, Type Type, string File, long Line, SceneObject? From, SceneObject? PrefabRoot, Action<object?> Assign);

    public void QueueReference(string path, Type type, long line, Action<object?> assign) =>
        _pending.Add(new PendingReference(path, type, File, line, Current, PrefabRoot, assign));

    public void CheckEventMethod(SceneEvent.Call call, long line) => _eventChecks.Add((call, File, line));

    public object LoadAsset(Type t, string name, long line)
    {
        if (Strict && !Engine.Assets.IsKnownAsset(t, name))
            throw new SceneDataException(File, line, $"asset '{name}' ({t.Name}) does not exist");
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
                      ?? (r.Path.StartsWith('/') ? Engine.Scenes.KeptScene.RootList.Select(root => FindFromRoot(root, r.Path)).FirstOrDefault(o => o is not null) : null)
                      ?? throw new SceneDataException(r.File, r.Line, $"no object at path '{r.Path}'");
            object? value = obj;
            if (r.Type == typeof(Transform)) value = obj.Transform;
            else if (r.Type != typeof(SceneObject))
                value = obj.GetComponent(r.Type) ?? throw new SceneDataException(r.File, r.Line, $"object '{r.Path}' has no {r.Type.Name}");
            r.Assign(value);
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

    static SceneObject? FindFromRoot(SceneObject root, string absolute)
    {
        var p = absolute.TrimStart('/');
        var slash = p.IndexOf('/');
        var first = slash < 0 ? p : p[..slash];
        if (root.Name != first) return null;
        return slash < 0 ? root : root.FindChild(p[(slash + 1)..]);
    }
}
