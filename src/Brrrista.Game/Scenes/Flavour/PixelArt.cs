using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// Pictures whose pixels the game reads, drawn from their SVG at exactly their declared size (one pixel
/// per unit) whatever the window: the cup's fill needs its row counts, not a size that suits the screen.
/// </summary>
internal static class PixelArt
{
    /// <summary>The picture "art/NAME.svg" at its own size, or null (logged) when it is missing or broken.</summary>
    public static Texture? Load(AssetStore assets, string name)
    {
        var file = "art/" + name + ".svg";
        try
        {
            return SvgRasterizer.Rasterize(assets.ReadText(file), 1f, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The picture {file} cannot be used for the cup's fill ({e.Message})");
            return null;
        }
    }
}
