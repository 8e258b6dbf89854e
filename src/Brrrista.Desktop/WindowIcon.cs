using System.Runtime.InteropServices;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;

namespace Brrrista.Desktop;

/// <summary>
/// Gives the window the game's icon (art/icon/icon.svg), through the SDL library MonoGame has loaded. Without the art or SDL the window keeps the system's icon.
/// </summary>
internal static unsafe class WindowIcon
{
    const uint Rgba32 = 0x16762004; // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on little-endian machines

    const string Art = "icon/icon";

    /// <summary>Sets the icon, drawn 256 × 256 (the largest size window systems show); from the picture cache after the first start, so that a start needs no Skia for it.</summary>
    public static void TrySet(nint window, string assetsRoot, string cacheFolder, ILogSink log)
    {
        try
        {
            var file = Path.Combine(assetsRoot, "art", Art + ".svg");
            if (!File.Exists(file) || window == 0 || !SdlLibrary.TryLoad(out var sdl)) return;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
                || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var set)
                || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free)) return;
            var library = ArtLibrary.AtOwnSize(Path.Combine(assetsRoot, "art"), cacheFolder, log);
            var sprite = library.Get(Art);
            if (library.IsPlaceholder(sprite)) return; // the library said why
            var picture = sprite.Texture;
            var pixels = TopRowFirst(picture);
            fixed (Color32* p = pixels)
            {
                var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, nint>)create)(p, picture.Width, picture.Height, 32, picture.Width * 4, Rgba32);
                if (surface == 0) return;
                ((delegate* unmanaged[Cdecl]<nint, nint, void>)set)(window, surface); // SDL keeps its own copy
                ((delegate* unmanaged[Cdecl]<nint, void>)free)(surface);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The window keeps the system's icon: {e.Message}");
        }
    }

    // Straight colours, the top row first, as SDL's surfaces hold them.
    static Color32[] TopRowFirst(Texture picture)
    {
        var straight = picture.GetPixels32();
        var rows = new Color32[straight.Length];
        for (var y = 0; y < picture.Height; y++)
            Array.Copy(straight, y * picture.Width, rows, (picture.Height - 1 - y) * picture.Width, picture.Width);
        return rows;
    }
}
