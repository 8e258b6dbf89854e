using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// Pictures whose pixels the game reads, drawn from their SVG at exactly their declared size (one pixel
/// per unit) whatever the window: the cup's fill needs its row counts, not a size that suits the screen.
/// They come from a picture library of their own with its own disk cache, so that the scene that reads
/// them finds them drawn in the background beforehand, and a later start reads them without Skia.
/// </summary>
internal static class PixelArt
{
    static readonly RunStatic<ArtLibrary?> _library = new();

    /// <summary>Starts bringing these pictures in on worker threads (read from the cache, or drawn and cached).</summary>
    public static void Prefetch(Engine engine, params string[] names)
    {
        engine.MakeCurrent();
        Library(engine)?.Prefetch(names);
    }

    /// <summary>The picture "art/NAME.svg" at its own size (waiting for it if it is being drawn), or null (logged) when it is missing or broken.</summary>
    public static Texture? Load(Engine engine, string name)
    {
        if (Library(engine) is not { } library) return Draw(engine.Assets, name);
        if (!library.Contains(name))
        {
            Log.Warning($"The picture art/{name}.svg cannot be used for the cup's fill (there is no such picture)");
            return null;
        }
        var sprite = library.Get(name);
        if (library.IsPlaceholder(sprite)) return null; // the library said why
        sprite.Texture.KeepPixels = true; // read, never only drawn
        return sprite.Texture;
    }

    static ArtLibrary? Library(Engine engine)
    {
        if (_library.Value is { } library) return library;
        if (engine.Folders is not { } folders) return null;
        library = ArtLibrary.AtOwnSize(Path.Combine(engine.Assets.Root, "art"), folders.CacheFolder, engine.Log);
        _library.Value = library;
        return library;
    }

    // Without a data folder there is no cache: the picture is drawn where it is needed.
    static Texture? Draw(AssetStore assets, string name)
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
