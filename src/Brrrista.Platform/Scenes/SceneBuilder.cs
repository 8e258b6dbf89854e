/*
 * Turns parsed scene and prefab definitions into live objects, with the engine's lifecycle
 * suspended until the whole tree exists. Scene loads and single prefab instances both go through
 * Build, which makes the objects, resolves the references queued in the BuildContext, and only
 * then activates the roots. BuildObject and Fill call each other down the tree: the first makes an
 * object or expands a prefab, the second applies what a definition states. Parsed files stay
 * cached by path and are shared between builds, while a new BuildContext holds the state of each
 * build.
 */
using System.Collections.Concurrent;
using Brrrista.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Scenes;

/// <summary>Builds scene objects from scene and prefab files.</summary>
internal sealed class SceneBuilder(Engine engine)
{
    /// <summary>
    /// Parsed definitions by relative path. The same list instances go to each caller, so a build
    /// must only read them. A file that is missing or fails to parse is not stored, because
    /// GetOrAdd keeps a value only when the factory returns.
    /// </summary>
    readonly ConcurrentDictionary<string, List<ObjectDefinition>> _definitionsByFile = new();

    /// <summary>When set, a missing asset is an error rather than a logged placeholder.</summary>
    public bool Strict { get; set; }

    public List<ObjectDefinition> ReadDefinitions(string relativeFile) => _definitionsByFile.GetOrAdd(relativeFile, f =>
    {
        if (!engine.Assets.FileExists(f)) throw new FileNotFoundException($"{f} does not exist", f);
        return DefinitionReader.Read(engine.Assets.ReadText(f), f);
    });

    public static string SceneFile(string name) => $"scenes/{name}.yaml";

    /// <summary>
    /// "cup" and "prefabs/cup" both give "prefabs/cup.yaml", so data may write either form.
    /// </summary>
    public static string PrefabFile(string name) => (name.StartsWith("prefabs/", StringComparison.Ordinal) ? name : "prefabs/" + name) + ".yaml";

    /// <summary>
    /// Every "art/..." name a scene file and its prefabs mention, and those the assets they name show by
    /// themselves (an animation's sprites), for the loading progress and for the pictures brought in ahead.
    /// </summary>
    public HashSet<string> ArtNames(string sceneName)
    {
        var names = new HashSet<string>();
        // Keeps a prefab from being walked twice, which also ends the walk when prefabs contain
        // each other.
        var seenPrefabs = new HashSet<string>();
        var seenAssets = new HashSet<string>();
        void Walk(ObjectDefinition def)
        {
            if (def.Prefab is not null && seenPrefabs.Add(def.Prefab))
                foreach (var p in ReadDefinitions(PrefabFile(def.Prefab))) Walk(p);
            foreach (var c in def.Components) Scan(c.Fields);
            foreach (var c in def.Children) Walk(c);
            foreach (var (_, o) in def.Overrides) Walk(o);
        }
        void Scan(YamlNode n)
        {
            switch (n)
            {
                // This case must precede the next: an "art/" name is taken as it stands, while
                // other scalars are looked up once as possible assets. Mapping keys are not
                // scanned, only their values.
                case YamlScalarNode { Value: { } v } when v.StartsWith("art/", StringComparison.Ordinal): names.Add(v); break;
                case YamlScalarNode { Value: { } v } when seenAssets.Add(v): names.UnionWith(engine.Assets.PicturesOf(v)); break;
                case YamlMappingNode m: foreach (var (_, v) in m.Children) Scan(v); break;
                case YamlSequenceNode q: foreach (var v in q.Children) Scan(v); break;
            }
        }
        foreach (var s in ReadDefinitions(SceneFile(sceneName))) Walk(s);
        return names;
    }

    /// <summary>
    /// Builds the objects of a scene into the engine's active scene, then wakes them; beforeWake runs
    /// between the two, once the build has succeeded.
    /// </summary>
    public void BuildScene(string sceneName, Action? beforeWake = null)
    {
        // Read before Build, so a missing or malformed scene file throws before the lifecycle is
        // suspended or any object is made.
        var definitions = ReadDefinitions(SceneFile(sceneName));
        var ctx = new BuildContext(engine, Strict);
        Build(ctx, () =>
        {
            foreach (var def in definitions) ctx.SceneRoots.Add(BuildObject(def, null, ctx));
            return ctx.SceneRoots;
        }, beforeWake);
    }

    /// <summary>Builds one prefab instance under a parent (or at the root), then wakes it.</summary>
    public SceneObject Instantiate(string prefab, SceneObject? parent)
    {
        var ctx = new BuildContext(engine, Strict);
        SceneObject? made = null;
        Build(ctx, () =>
        {
            made = BuildObject(new ObjectDefinition { File = "(code)", Line = 0, Prefab = prefab }, parent, ctx);
            ctx.SceneRoots.Add(made);
            return [made];
        });
        return made!;
    }

    /// <summary>
    /// Runs make with the lifecycle suspended and restores the earlier state on success and on
    /// failure. When it was suspended already, the roots are left inactive here, as activation
    /// belongs to whoever suspended it.
    /// </summary>
    void Build(BuildContext ctx, Func<List<SceneObject>> make, Action? beforeWake = null)
    {
        var lifecycle = engine.Lifecycle;
        var wasSuspended = lifecycle.Suspended;
        lifecycle.Suspended = true;
        List<SceneObject> roots;
        try
        {
            roots = make();
            // Must follow make, since a reference may point to an object that stands later in the
            // file.
            ctx.ResolveAll();
            foreach (var r in roots) r.RefreshActiveSilently();
        }
        catch
        {
            lifecycle.Suspended = wasSuspended;
            // Everything made so far goes, the object that was half built when the error came included.
            for (var i = ctx.Made.Count - 1; i >= 0; i--) lifecycle.DestroyNow(ctx.Made[i]);
            throw;
        }
        lifecycle.Suspended = wasSuspended;
        beforeWake?.Invoke();
        if (!wasSuspended)
            foreach (var r in roots) lifecycle.ActivateTree(r);
    }

    // rootOfPrefabFile: def is the object of a prefab file that is itself an instance of another prefab;
    // its own changes then read "~/" as its root, as that file's other paths do.
    SceneObject BuildObject(ObjectDefinition def, SceneObject? parent, BuildContext ctx, bool rootOfPrefabFile = false)
    {
        SceneObject obj;
        if (def.Prefab is not null)
        {
            var file = PrefabFile(def.Prefab);
            // Holds only the prefabs now open, as the entry is removed once the prefab is built.
            // Two sibling cups are fine; a cup holding a tray that holds a cup is refused before
            // it recurses without end.
            if (!ctx.PrefabsBeingBuilt.Add(file)) throw new SceneDataException(def.File, def.Line, $"prefab '{def.Prefab}' contains itself");
            List<ObjectDefinition> prefab;
            try { prefab = ReadDefinitions(file); }
            catch (FileNotFoundException) { throw new SceneDataException(def.File, def.Line, $"prefab '{def.Prefab}' does not exist ({file})"); }
            if (prefab.Count != 1) throw new SceneDataException(file, 1, "a prefab file holds exactly one 'object'");
            var outerRoot = ctx.PrefabRoot;
            var outerFile = ctx.File;
            var mark = ctx.PendingCount;
            if (prefab[0].Prefab is not null)
            {
                // A prefab made from another one: that one is built first, then this file's changes to it.
                obj = BuildObject(prefab[0], parent, ctx, rootOfPrefabFile: true);
                ctx.PrefabRoot = obj;
            }
            else
            {
                obj = CreateObject(prefab[0], parent, ctx);
                ctx.PrefabRoot = obj;
                Fill(obj, prefab[0], ctx);
            }
            // Must come before the Fill below, whose definition may rename the root, and before
            // the overrides, which may rename children.
            ctx.ResolveFound(mark);
            ctx.PrefabsBeingBuilt.Remove(file);
            // From here the data belongs to the user of the prefab, so "~/" means the enclosing
            // prefab's root again.
            ctx.PrefabRoot = rootOfPrefabFile ? obj : outerRoot;
            ctx.File = outerFile;
            Fill(obj, def, ctx);
            foreach (var (path, change) in def.Overrides)
            {
                // Overrides run in order, so a path must use any new name an earlier override
                // gave.
                var target = obj.FindChild(path) ?? throw new SceneDataException(def.File, change.Line, $"prefab '{def.Prefab}' has no child '{path}'");
                if (change.Name is not null) target.Name = change.Name;
                Fill(target, change, ctx);
            }
            ctx.PrefabRoot = outerRoot;
        }
        else
        {
            obj = CreateObject(def, parent, ctx);
            Fill(obj, def, ctx);
        }
        return obj;
    }

    SceneObject CreateObject(ObjectDefinition def, SceneObject? parent, BuildContext ctx)
    {
        var obj = parent is null ? new SceneObject(def.Name ?? "", engine) : new SceneObject(def.Name ?? "", parent);
        // Registered before anything is filled in, so that a failure in Fill still finds the
        // object to destroy.
        ctx.Made.Add(obj);
        return obj;
    }

    /// <summary>
    /// Applies only what the definition states; a null entry leaves the value the object or its
    /// prefab already has. That lets one method serve new objects, instance changes and overrides.
    /// </summary>
    void Fill(SceneObject obj, ObjectDefinition def, BuildContext ctx)
    {
        ctx.File = def.File;
        if (def.Name is not null) obj.Name = def.Name;
        if (def.Tag is not null) obj.Tag = def.Tag;
        if (def.Layer is not null) obj.Layer = ParseLayer(def.Layer, def.File);
        if (def.Active is { } active) obj.SetActiveFlagSilently(active);
        if (def.TransformNode is not null) ApplyTransform(obj.Transform, def.TransformNode, def.File, rect: false);
        if (def.RectNode is not null) ApplyTransform(obj.Transform, def.RectNode, def.File, rect: true);
        // An entry changes a component the prefab gave the object (the n-th entry of a type the n-th such
        // component); the rest are added, so one object may have two components of a type.
        var fromPrefab = obj.Components.Count;
        // Components already matched by this definition. With two of a type from the prefab and
        // three entries, the first two entries change those and the third adds a new one.
        List<Component>? changed = null;
        foreach (var cs in def.Components)
        {
            var type = ComponentTypes.Find(cs.TypeName) ?? throw new SceneDataException(cs.File, cs.Line, $"unknown component type '{cs.TypeName}'");
            Component? component = null;
            for (var i = 0; i < fromPrefab && component is null; i++)
                if (obj.Components[i] is var c && c.GetType() == type && changed?.Contains(c) != true) component = c;
            if (component is null) component = obj.AddComponent((Component)Activator.CreateInstance(type)!, wake: false);
            else (changed ??= new()).Add(component);
            // Queued references capture both values, so they must be set before the fields are
            // applied.
            ctx.Current = obj;
            ctx.File = cs.File;
            MemberBinder.Apply(component, cs.Fields, ctx, null);
        }
        foreach (var child in def.Children)
        {
            BuildObject(child, obj, ctx);
            ctx.File = def.File;
        }
    }

    /// <summary>
    /// Numbers are tried first. "32" is out of range, so it is looked up as a name and normally
    /// ends as an error.
    /// </summary>
    int ParseLayer(YamlNode n, string file)
    {
        var s = (n as YamlScalarNode)?.Value ?? throw new SceneDataException(file, n.Start.Line, "a layer is a number or a name");
        if (int.TryParse(s, out var l) && l is >= 0 and < 32) return l;
        var named = LayerTable.Of(engine).NameToLayer(s);
        return named >= 0 ? named : throw new SceneDataException(file, n.Start.Line, $"unknown layer '{s}'");
    }

    /// <summary>
    /// Keys apply in file order: position [1, 2, 5] then z 3 ends at Z 3, but the reverse ends at
    /// 5.
    /// </summary>
    static void ApplyTransform(Transform t, YamlMappingNode node, string file, bool rect)
    {
        if (rect) t.IsRect = true;
        foreach (var (k, v) in node.Children)
        {
            var key = YamlData.Key(k, file);
            switch (key)
            {
                case "position" when rect: t.AnchoredPosition = ValueConverter.ParseVector2(v, file); break;
                case "position":
                    t.LocalPosition = ValueConverter.ParseVector3(v, file);
                    break;
                case "z": var p = t.LocalPosition; t.LocalPosition = p with { Z = ValueConverter.ParseFloat(v, file) }; break;
                case "rotation": t.LocalRotation = ValueConverter.ParseFloat(v, file); break;
                case "scale":
                    var sc = ValueConverter.ParseVector3(v, file);
                    // A scale of [2, 3] becomes (2, 3, 1); a third number, when written, is kept.
                    if (v is YamlSequenceNode { Children.Count: 2 }) sc.Z = 1;
                    t.LocalScale = sc;
                    break;
                case "anchor" when rect: t.SetAnchor(ValueConverter.ParseVector2(v, file)); break;
                case "anchorMin" when rect: t.AnchorMin = ValueConverter.ParseVector2(v, file); break;
                case "anchorMax" when rect: t.AnchorMax = ValueConverter.ParseVector2(v, file); break;
                case "pivot" when rect: t.Pivot = ValueConverter.ParseVector2(v, file); break;
                case "size" when rect: t.SizeDelta = ValueConverter.ParseVector2(v, file); break;
                case "stretch" when rect:
                    // False leaves the anchors as they are; it does not undo a stretch from the
                    // prefab.
                    if (ValueConverter.ParseBool(v, file)) t.Stretch();
                    break;
                // Rect-only keys such as "size" also land here when written under a plain
                // transform.
                default: throw new SceneDataException(file, k.Start.Line, $"unknown {(rect ? "rect" : "transform")} key '{key}'");
            }
        }
    }
}
