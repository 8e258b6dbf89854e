using Brrrista.Platform.Core;

namespace Brrrista.Platform.Scenes;

/// <summary>Named layers (0..31) for cameras, physics and queries: the running engine's <see cref="LayerTable"/>.</summary>
public static class Layers
{
    static LayerTable Table => LayerTable.Of(Engine.Current);

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name) => Table.NameToLayer(name);

    /// <summary>The name of a layer number, or "".</summary>
    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>A mask with the bits of the named layers; a name the game does not have is an error.</summary>
    public static int Mask(params string[] names)
    {
        var table = Table;
        var m = 0;
        foreach (var n in names)
        {
            var l = table.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"unknown layer '{n}'");
            m |= 1 << l;
        }
        return m;
    }
}
