/*
 * Turns scene or prefab YAML into a tree of plain definitions, without creating any scene object.
 * DefinitionReader.Read checks the top-level keys and hands each object node to ReadObject, which
 * calls itself for children and for the changes under 'set'. Values that need the engine or a
 * target to be understood (layer, transform, rect, component fields) stay as YAML nodes until
 * SceneBuilder applies them. The first structural error throws a SceneDataException with file and
 * line, so no partial list is returned.
 */
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Scenes;

/// <summary>One object as written in a scene or prefab file, before it is built.</summary>
internal sealed class ObjectDefinition
{
    public required string File;
    public required long Line;
    /// <summary>
    /// Null means the key was not written, here and in the nullable fields below; SceneBuilder.Fill
    /// then leaves what a prefab has set. So 'active: false' differs from having no 'active' key.
    /// </summary>
    public string? Name;
    public string? Prefab;
    public string? Tag;
    /// <summary>
    /// Kept as a node because it may be a number or a name, and names are looked up in the engine's
    /// layer table at build time; the node also keeps the line for that error.
    /// </summary>
    public YamlNode? Layer;
    public bool? Active;
    public YamlMappingNode? TransformNode;
    public YamlMappingNode? RectNode;
    public readonly List<ComponentDefinition> Components = new();
    public readonly List<ObjectDefinition> Children = new();
    /// <summary>Changes to objects inside a prefab instance, by relative path.</summary>
    public readonly List<(string path, ObjectDefinition def)> Overrides = new();
}

/// <summary>
/// TypeName is only text here: an unknown type is found when SceneBuilder builds the object, which
/// is why the entry carries its own file and line.
/// </summary>
internal sealed record ComponentDefinition(string TypeName, YamlMappingNode Fields, string File, long Line);

/// <summary>Reads scene and prefab files into object definitions.</summary>
internal static class DefinitionReader
{
    /// <summary>
    /// Must match the cases in ReadObject: a key listed here without a case would be accepted and
    /// ignored, and a case not listed here would be rejected before the switch.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = ["name", "prefab", "tag", "layer", "active", "transform", "rect", "components", "children", "set"];

    /// <summary>Reads "objects:" (a scene) or "object:" (a prefab) from YAML text.</summary>
    public static List<ObjectDefinition> Read(string yaml, string file)
    {
        var root = YamlData.ReadMapping(yaml, file, "expected a mapping with 'objects:' or 'object:'");
        var result = new List<ObjectDefinition>();
        foreach (var (k, v) in root.Children)
        {
            var key = YamlData.Key(k, file);
            // Both keys add to the same list, in file order. That a prefab holds exactly one
            // object is checked later, in SceneBuilder.BuildObject.
            if (key == "objects")
            {
                if (v is not YamlSequenceNode seq) throw new SceneDataException(file, v.Start.Line, "'objects' must be a list");
                foreach (var item in seq) result.Add(ReadObject(item, file));
            }
            else if (key == "object") result.Add(ReadObject(v, file));
            else throw new SceneDataException(file, k.Start.Line, $"unknown key '{key}' (expected 'objects' or 'object')");
        }
        return result;
    }

    /// <summary>
    /// With isChange an entry under 'set' may lack both name and prefab, as its path already says
    /// which object is meant. The flag is not passed down, so children added by a change still need
    /// one of them.
    /// </summary>
    static ObjectDefinition ReadObject(YamlNode node, string file, bool isChange = false)
    {
        if (node is not YamlMappingNode map) throw new SceneDataException(file, node.Start.Line, "an object must be a mapping");
        var def = new ObjectDefinition { File = file, Line = node.Start.Line };
        foreach (var (k, v) in map.Children)
        {
            var key = YamlData.Key(k, file);
            if (!ObjectKeys.Contains(key))
                throw new SceneDataException(file, k.Start.Line, $"unknown object key '{key}' (known: {string.Join(", ", ObjectKeys)})");
            switch (key)
            {
                case "name": def.Name = Scalar(v, file); break;
                case "prefab": def.Prefab = Scalar(v, file); break;
                case "tag": def.Tag = Scalar(v, file); break;
                case "layer": def.Layer = v; break;
                case "active": def.Active = ValueConverter.ParseBool(v, file); break;
                case "transform": def.TransformNode = v as YamlMappingNode ?? throw new SceneDataException(file, v.Start.Line, "'transform' must be a mapping"); break;
                case "rect": def.RectNode = v as YamlMappingNode ?? throw new SceneDataException(file, v.Start.Line, "'rect' must be a mapping"); break;
                case "components":
                    if (v is not YamlSequenceNode comps) throw new SceneDataException(file, v.Start.Line, "'components' must be a list");
                    foreach (var c in comps)
                    {
                        // Each list item is a mapping with a single key, the type name. A list
                        // rather than one mapping lets a type occur twice and keeps the order,
                        // which Fill relies on to pair entries with prefab components.
                        if (c is not YamlMappingNode cm || cm.Children.Count != 1)
                            throw new SceneDataException(file, c.Start.Line, "a component is written '- TypeName: { field: value }'");
                        var (tk, tv) = cm.Children.First();
                        // '- Image:' with nothing after it parses as an empty scalar and becomes
                        // an empty mapping, a component with no fields set. Any other scalar, or a
                        // list, is an error.
                        var fields = tv as YamlMappingNode ?? (tv is YamlScalarNode { Value: "" or null } ? new YamlMappingNode() : null)
                            ?? throw new SceneDataException(file, tv.Start.Line, "component fields must be a mapping");
                        def.Components.Add(new ComponentDefinition(YamlData.Key(tk, file), fields, file, tk.Start.Line));
                    }
                    break;
                case "children":
                    if (v is not YamlSequenceNode kids) throw new SceneDataException(file, v.Start.Line, "'children' must be a list");
                    foreach (var c in kids) def.Children.Add(ReadObject(c, file));
                    break;
                case "set":
                    if (v is not YamlMappingNode sets) throw new SceneDataException(file, v.Start.Line, "'set' must map child paths to changes");
                    foreach (var (pk, pv) in sets.Children)
                    {
                        var change = ReadObject(pv, file, isChange: true);
                        change.Line = pk.Start.Line; // a wrong path is reported where the path is written
                        // A list keeps the changes in written order, the order in which
                        // BuildObject applies them.
                        def.Overrides.Add((YamlData.Key(pk, file), change));
                    }
                    break;
            }
        }
        // Checked after the loop because the keys may come in any order.
        if (def.Name is null && def.Prefab is null && !isChange) throw new SceneDataException(file, def.Line, "an object needs a 'name' or a 'prefab'");
        return def;
    }

    static string Scalar(YamlNode n, string file) =>
        n is YamlScalarNode s ? s.Value ?? "" : throw new SceneDataException(file, n.Start.Line, "expected a single value");
}
