using System.Runtime.InteropServices;

namespace Brrrista.Desktop;

/// <summary>
/// The game window as the X server has it. Asked for full screen on a display with no window manager,
/// SDL reports the display's size while the window keeps its own, since only a window manager carries
/// the request out; the server's own geometry is the truth, and the window can be sized there directly.
/// Every call is false where there is no X11 window (Windows, macOS, Wayland) or its library.
/// </summary>
internal static unsafe class X11Window
{
    const int SysWmX11 = 2; // SDL_SYSWM_X11
    const int SysWmInfoBytes = 128; // SDL_SysWMinfo: version @0, subsystem @4, then x11.display @8 and x11.window @16

    static nint _x11;

    /// <summary>The window's size in pixels as the X server has it.</summary>
    public static bool TryGetSize(nint sdlWindow, out int width, out int height)
    {
        width = height = 0;
        if (!TryFind(sdlWindow, out var display, out var window)
            || !NativeLibrary.TryGetExport(_x11, "XGetGeometry", out var getGeometry)) return false;
        nint root;
        int x, y;
        uint w, h, border, depth;
        var ok = ((delegate* unmanaged[Cdecl]<nint, nuint, nint*, int*, int*, uint*, uint*, uint*, uint*, int>)getGeometry)(
            display, window, &root, &x, &y, &w, &h, &border, &depth);
        if (ok == 0 || w == 0 || h == 0) return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }

    /// <summary>Asks the X server to place and size the window (a window manager, where there is one, may say no).</summary>
    public static bool TryMoveResize(nint sdlWindow, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0 || !TryFind(sdlWindow, out var display, out var window)
            || !NativeLibrary.TryGetExport(_x11, "XMoveResizeWindow", out var moveResize)
            || !NativeLibrary.TryGetExport(_x11, "XFlush", out var flush)) return false;
        ((delegate* unmanaged[Cdecl]<nint, nuint, int, int, uint, uint, int>)moveResize)(display, window, x, y, (uint)width, (uint)height);
        ((delegate* unmanaged[Cdecl]<nint, int>)flush)(display);
        return true;
    }

    /// <summary>Asks the X server to size the window where it is.</summary>
    public static bool TryResize(nint sdlWindow, int width, int height)
    {
        if (width <= 0 || height <= 0 || !TryFind(sdlWindow, out var display, out var window)
            || !NativeLibrary.TryGetExport(_x11, "XResizeWindow", out var resize)
            || !NativeLibrary.TryGetExport(_x11, "XFlush", out var flush)) return false;
        ((delegate* unmanaged[Cdecl]<nint, nuint, uint, uint, int>)resize)(display, window, (uint)width, (uint)height);
        ((delegate* unmanaged[Cdecl]<nint, int>)flush)(display);
        return true;
    }

    // SDL's own connection to the server and its window, as SDL_GetWindowWMInfo gives them.
    static bool TryFind(nint sdlWindow, out nint display, out nuint window)
    {
        display = 0;
        window = 0;
        if (sdlWindow == 0 || !OperatingSystem.IsLinux() || !LoadX11() || !SdlLibrary.TryLoad(out var sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetVersion", out var getVersion)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetWindowWMInfo", out var getInfo)) return false;
        var info = stackalloc byte[SysWmInfoBytes];
        new Span<byte>(info, SysWmInfoBytes).Clear();
        ((delegate* unmanaged[Cdecl]<byte*, void>)getVersion)(info); // the version the library speaks
        if (((delegate* unmanaged[Cdecl]<nint, byte*, int>)getInfo)(sdlWindow, info) == 0 || *(int*)(info + 4) != SysWmX11) return false;
        display = *(nint*)(info + 8);
        window = *(nuint*)(info + 16);
        return display != 0 && window != 0;
    }

    static bool LoadX11() => _x11 != 0 || NativeLibrary.TryLoad("libX11.so.6", out _x11);
}
