using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brrrista.Desktop;

/// <summary>
/// Sees each left-button press as SDL receives it. A touchpad tap presses and releases between two
/// frames, so polling the button alone would miss it; with this the game still gets its click.
/// Uses the SDL library MonoGame has loaded; when that cannot be found the game polls only.
/// </summary>
internal static unsafe class SdlClickWatch
{
    const uint MouseButtonDownEvent = 0x401;
    const byte LeftButton = 1;

    static int _presses, _x, _y;
    static bool _installed;

    /// <summary>Starts watching; false when SDL's functions are not at hand.</summary>
    public static bool TryInstall()
    {
        if (_installed) return true;
        if (!TryLoadSdl(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var addWatch)) return false;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)addWatch)(&OnEvent, 0);
        _installed = true;
        return true;
    }

    /// <summary>True when the left button went down since the last call, with where it went down (window pixels).</summary>
    public static bool TakePress(out int x, out int y)
    {
        x = Volatile.Read(ref _x);
        y = Volatile.Read(ref _y);
        return Interlocked.Exchange(ref _presses, 0) > 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnEvent(nint userData, byte* e)
    {
        // SDL_MouseButtonEvent: type @0, timestamp, windowID, which, button @16, state, clicks, padding, x @20, y @24.
        if (*(uint*)e == MouseButtonDownEvent && e[16] == LeftButton)
        {
            Volatile.Write(ref _x, *(int*)(e + 20));
            Volatile.Write(ref _y, *(int*)(e + 24));
            Interlocked.Increment(ref _presses);
        }
        return 1;
    }

    // The copy MonoGame loaded is found first the way MonoGame looks for it; by its plain name the
    // loader hands back a library already in the process.
    static bool TryLoadSdl(out nint handle)
    {
        string file, rid;
        if (OperatingSystem.IsWindows())
        {
            file = "SDL2.dll";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64";
        }
        else if (OperatingSystem.IsMacOS())
        {
            file = "libSDL2-2.0.0.dylib";
            rid = "osx";
        }
        else
        {
            file = "libSDL2-2.0.so.0";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        }
        var baseDir = AppContext.BaseDirectory;
        foreach (var candidate in new[] { Path.Combine(baseDir, "runtimes", rid, "native", file), Path.Combine(baseDir, file), file })
            if (NativeLibrary.TryLoad(candidate, out handle)) return true;
        handle = 0;
        return false;
    }
}
