using System.Globalization;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Scenes;

/// <summary>
/// The game's layers, read from <c>config/layers.yaml</c>: the name of each layer number (0..31) that
/// scene files, cameras and queries use, and which layers' shapes touch each other. Without the file
/// only the engine's own layers exist ("Default", "TransparentFX", "Ignore Raycast", "Water", "UI"),
/// and every layer touches every other.
/// </summary>
/// <remarks>
/// The file has two mappings. <c>layers</c> maps numbers to names. <c>collisions</c> maps a layer to the
/// list of layers its shapes touch; a layer left out there touches every layer. Two shapes touch only
/// when each one's layer lets the other's in, so <c>Knife: []</c> alone keeps the knife out of
/// everything. Triggers follow the same rule.
/// </remarks>
public sealed class LayerTable : IEngineModule
{
    /// <summary>Where the game keeps its layers, under the assets folder.</summary>
    public const string File = "config/layers.yaml";

    const int Count = 32;

    /// <summary>The engine's own layers, used when the game has no layer file.</summary>
    public static readonly LayerTable Builtin = Make(new() { [0] = "Default", [1] = "TransparentFX", [2] = "Ignore Raycast", [4] = "Water", [5] = "UI" });

    readonly string[] _names = new string[Count];
    readonly int[] _touches = new int[Count];
    readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    /// <summary>Made by the engine; it reads the game's file when attached.</summary>
    public LayerTable()
    {
        Array.Fill(_names, "");
        Array.Fill(_touches, -1);
    }

    /// <summary>The layers of an engine; the engine's own layers when there is no engine or it has no table.</summary>
    public static LayerTable Of(Engine? engine) => engine?.GetModule<LayerTable>() ?? Builtin;

    /// <summary>Before every other module: scenes and physics ask for layers from the start.</summary>
    public int Order => -1000;

    public void Attach(Engine engine)
    {
        if (!engine.Assets.FileExists(File))
        {
            CopyFrom(Builtin);
            return;
        }
        try
        {
            CopyFrom(Parse(engine.Assets.ReadText(File), File));
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The layers could not be read ({e.Message}); only the engine's own layers exist.");
            CopyFrom(Builtin);
        }
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public int NameToLayer(string name) => _byName.TryGetValue(name, out var l) ? l : -1;

    /// <summary>The name of a layer number, or "".</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>Bit mask of the layers that shapes on this layer let in (both sides must let the other in).</summary>
    public int TouchMask(int layer) => layer is >= 0 and < Count ? _touches[layer] : 0;

    /// <summary>True when shapes on the two layers touch.</summary>
    public bool Touch(int a, int b) => (TouchMask(a) & Bit(b)) != 0 && (TouchMask(b) & Bit(a)) != 0;

    static int Bit(int layer) => layer is >= 0 and < Count ? 1 << layer : 0;

    /// <summary>Reads a layer file; errors name the file and the line.</summary>
    public static LayerTable Parse(string yaml, string file)
    {
        var root = YamlData.ReadMapping(yaml, file, "a layer file is a mapping with 'layers' and 'collisions'");
        var table = new LayerTable();
        YamlMappingNode? collisions = null;
        foreach (var (k, v) in root.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "layers": table.ReadNames(Mapping(v, file, "'layers' maps layer numbers to names"), file); break;
                case "collisions": collisions = Mapping(v, file, "'collisions' maps a layer to the layers it touches"); break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown key '{other}' (expected layers, collisions)");
            }
        }
        if (collisions is not null) table.ReadCollisions(collisions, file);
        return table;
    }

    void ReadNames(YamlMappingNode layers, string file)
    {
        foreach (var (k, v) in layers.Children)
        {
            var key = YamlData.Key(k, file);
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number >= Count)
                throw new SceneDataException(file, k.Start.Line, $"'{key}' is no layer number (0 to {Count - 1})");
            var name = (v as YamlScalarNode)?.Value?.Trim();
            if (string.IsNullOrEmpty(name)) throw new SceneDataException(file, v.Start.Line, $"layer {number} needs a name");
            if (_byName.TryGetValue(name, out var taken))
                throw new SceneDataException(file, v.Start.Line, $"the name '{name}' is given to layers {taken} and {number}");
            if (_names[number].Length > 0) throw new SceneDataException(file, k.Start.Line, $"layer {number} is named twice");
            _names[number] = name;
            _byName[name] = number;
        }
    }

    void ReadCollisions(YamlMappingNode collisions, string file)
    {
        foreach (var (k, v) in collisions.Children)
        {
            var layer = Known(YamlData.Key(k, file), k, file);
            if (v is not YamlSequenceNode list) throw new SceneDataException(file, v.Start.Line, $"the layers '{_names[layer]}' touches are a list ([] for none)");
            var mask = 0;
            foreach (var item in list)
                mask |= 1 << Known((item as YamlScalarNode)?.Value ?? "", item, file);
            _touches[layer] = mask;
        }
    }

    int Known(string name, YamlNode at, string file)
    {
        var l = NameToLayer(name);
        return l >= 0 ? l : throw new SceneDataException(file, at.Start.Line, $"unknown layer '{name}'");
    }

    static YamlMappingNode Mapping(YamlNode n, string file, string expected) =>
        n as YamlMappingNode ?? throw new SceneDataException(file, n.Start.Line, expected);

    static LayerTable Make(Dictionary<int, string> names)
    {
        var t = new LayerTable();
        foreach (var (number, name) in names)
        {
            t._names[number] = name;
            t._byName[name] = number;
        }
        return t;
    }

    void CopyFrom(LayerTable other)
    {
        Array.Copy(other._names, _names, Count);
        Array.Copy(other._touches, _touches, Count);
        _byName.Clear();
        foreach (var (name, number) in other._byName) _byName[name] = number;
    }
}
