using Brrrista.Platform.Audio;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Hosting;

/// <summary>Teaches an asset store the platform's kinds of asset: pictures, sounds, textures.</summary>
public static class PlatformAssets
{
    /// <summary>Registers the loaders; "art/NAME" comes from the art library, "sounds/NAME" from WAV files.</summary>
    public static void Register(AssetStore store, ArtLibrary art)
    {
        store.RegisterLoader<Sprite>((_, name) => art.Get(StripPrefix(name, "art/")), (_, name) => art.Contains(StripPrefix(name, "art/")));
        // The texture of now: a picture drawn again for a bigger window is another texture.
        store.RegisterLoader<Texture>((_, name) => art.Get(StripPrefix(name, "art/")).Texture, (_, name) => art.Contains(StripPrefix(name, "art/")), cached: false);
        store.BackgroundProgress = () => art.Progress;
        store.Pictures = art;
        store.RegisterReadiness("art/", name => art.IsReady(name.AsSpan("art/".Length)));
        store.RegisterLoader<AudioClip>(LoadClip, (s, name) => s.FileExists(name + ".wav"));
    }

    static string StripPrefix(string name, string prefix) => name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;

    static AudioClip LoadClip(AssetStore store, string name)
    {
        var file = name + ".wav";
        try
        {
            return WavReader.Read(store.ReadBytes(file), name);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            // A missing or damaged sound must not stop the game: it plays silence instead.
            Log.Warning($"Sound '{file}' could not be read ({e.Message}); it stays silent.");
            return new AudioClip(name, new short[1], 1, 22050);
        }
    }
}
