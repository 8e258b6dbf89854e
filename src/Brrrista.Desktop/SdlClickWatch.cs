using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brrrista.Desktop;

/// <summary>
/// Sees the left button and the mouse's moves as SDL receives them. A touchpad tap presses and
/// releases between two frames, so polling the button alone would miss it; and MonoGame's polled
/// button and position only follow the mouse while SDL says the window has the mouse's focus, which
/// some window systems (a display with no window manager) never grant, so a held press or a drag
/// would never be seen. Uses the SDL library MonoGame has loaded; when that cannot be found the game polls only.
/// </summary>
internal static unsafe class SdlClickWatch
{
    const uint MouseMotionEvent = 0x400;
    const uint MouseButtonDownEvent = 0x401;
    const uint MouseButtonUpEvent = 0x402;
    const byte LeftButton = 1;

    static int _presses, _x, _y, _held, _moveX, _moveY, _moved;
    static bool _installed;

    /// <summary>Whether the left button is down, as SDL's own button events tell it.</summary>
    public static bool LeftHeld => Volatile.Read(ref _held) != 0;

    /// <summary>The last place SDL saw the mouse at (window pixels); false before it saw any.</summary>
    public static bool TryLastPosition(out int x, out int y)
    {
        x = Volatile.Read(ref _moveX);
        y = Volatile.Read(ref _moveY);
        return Volatile.Read(ref _moved) != 0;
    }

    /// <summary>Forgets a held button, when the window loses focus and its release may go elsewhere.</summary>
    public static void ForgetHeld() => Volatile.Write(ref _held, 0);

    /// <summary>Starts watching; false when SDL's functions are not at hand.</summary>
    public static bool TryInstall()
    {
        if (_installed) return true;
        if (!SdlLibrary.TryLoad(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var addWatch)) return false;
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
        // SDL_MouseMotionEvent: type @0, timestamp, windowID, which, state @16, x @20, y @24.
        var type = *(uint*)e;
        if (type is MouseMotionEvent or MouseButtonDownEvent or MouseButtonUpEvent)
        {
            Volatile.Write(ref _moveX, *(int*)(e + 20));
            Volatile.Write(ref _moveY, *(int*)(e + 24));
            Volatile.Write(ref _moved, 1);
        }
        if (type == MouseButtonDownEvent && e[16] == LeftButton)
        {
            Volatile.Write(ref _x, *(int*)(e + 20));
            Volatile.Write(ref _y, *(int*)(e + 24));
            Volatile.Write(ref _held, 1);
            Interlocked.Increment(ref _presses);
        }
        else if (type == MouseButtonUpEvent && e[16] == LeftButton) Volatile.Write(ref _held, 0);
        return 1;
    }
}
