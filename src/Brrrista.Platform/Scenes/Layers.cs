namespace Brrrista.Platform.Scenes;

/// <summary>Named layers (0..31) for cameras, physics and queries.</summary>
public static class Layers
{
    static readonly Dictionary<string, int> ByName = new()
    {
        ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore Raycast"] = 2, ["Water"] = 4, ["UI"] = 5,
        ["Capture"] = 8, ["Items"] = 9, ["Straw"] = 10, ["Targets"] = 11,
    };

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var l) ? l : -1;

    /// <summary>The name of a layer number, or "".</summary>
    public static string LayerToName(int layer)
    {
        foreach (var (k, v) in ByName)
            if (v == layer) return k;
        return "";
    }

    /// <summary>A mask with the bits of the named layers.</summary>
    public static int Mask(params string[] names)
    {
        var m = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
