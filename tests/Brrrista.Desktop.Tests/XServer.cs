/*
 * Asks the X server, through libX11, for the screen's size and for the size of a process's window,
 * and sends that window a close request. Each public method opens its own connection and closes it
 * in a finally block, so no connection or window id outlives a call. The window is found by Find,
 * which walks the window tree from the root and compares what PidOf reads with the process id. A
 * window that is not there yet gives null or false, so a caller can ask again, while a display
 * that cannot be opened throws.
 */
using System.Runtime.InteropServices;

namespace Brrrista.Desktop.Tests;

/// <summary>The X server of the test display as a window manager would see it: the screen, and a process's window on it.</summary>
internal static unsafe partial class XServer
{
    const string X11 = "libX11.so.6";

    /// <summary>The screen's size in pixels.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var display = Open();
        try
        {
            var screen = XDefaultScreen(display);
            return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>The size of the window that the process put on the screen (its _NET_WM_PID), or null while it has none.</summary>
    public static (int Width, int Height)? WindowSizeOf(int processId)
    {
        var display = Open();
        try
        {
            // With onlyIfExists set, the atom is 0 when no client has named it yet; then no window
            // can carry the property and the search is skipped.
            var pid = XInternAtom(display, "_NET_WM_PID", 1);
            if (pid == 0) return null;
            var window = Find(display, XDefaultRootWindow(display), pid, processId);
            if (window == 0) return null;
            nuint root;
            int x, y;
            uint w, h, border, depth;
            // The window can close between the search and this request; the call then returns 0
            // and the answer is null. The width and height leave out the window's border.
            return XGetGeometry(display, window, &root, &x, &y, &w, &h, &border, &depth) == 0 ? null : ((int)w, (int)h);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Presses the close button of the process's window, as a window manager passes it on (WM_DELETE_WINDOW); false while it has no window.</summary>
    public static bool Close(int processId)
    {
        var display = Open();
        try
        {
            var pid = XInternAtom(display, "_NET_WM_PID", 1);
            var window = pid == 0 ? 0 : Find(display, XDefaultRootWindow(display), pid, processId);
            if (window == 0) return false;
            // XClientMessageEvent: type @0, serial @8, send_event @16, display @24, window @32, message_type @40, format @48, data.l @56.
            var e = stackalloc byte[192];
            // An XEvent is 24 longs, 192 bytes where a long has 8. Clearing it leaves zero in the
            // fields not set below, among them the timestamp in data.l[1], where 0 means the
            // current time.
            new Span<byte>(e, 192).Clear();
            *(int*)e = 33; // ClientMessage
            *(nint*)(e + 24) = display;
            *(nuint*)(e + 32) = window;
            *(nuint*)(e + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(e + 48) = 32;
            *(long*)(e + 56) = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // With an event mask of 0 the event goes to the client that created the window. True
            // means the request was sent, not that the game has closed.
            var sent = XSendEvent(display, window, 0, 0, e) != 0;
            _ = XFlush(display);
            return sent;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// The error handler goes in before the first request, since a window may vanish between any
    /// two of them. Callers open before their try block, so a failed open leaves nothing to close.
    /// </summary>
    static nint Open()
    {
        Xlib.KeepErrorsNonFatal();
        var display = XOpenDisplay(null);
        return display != 0 ? display : throw new InvalidOperationException("the X display cannot be opened");
    }

    /// <summary>
    /// Searches depth first, the window itself before its children, because a window manager may
    /// put a game's window inside a frame of its own. Returns the first match, or 0.
    /// </summary>
    static nuint Find(nint display, nuint window, nuint pidAtom, int processId)
    {
        if (PidOf(display, window, pidAtom) == processId) return window;
        nuint root, parent;
        nuint* children;
        uint count;
        // A window that closed during the walk counts as having no match, and the caller's loop
        // goes on with its siblings.
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (Find(display, children[i], pidAtom, processId) is var hit and not 0) return hit;
            return 0;
        }
        finally
        {
            // Xlib allocates the child list, and it is freed here on an early hit too; the pointer
            // is null for a window without children.
            if (children is not null) _ = XFree(children);
        }
    }

    /// <summary>
    /// Gives -1 for a window without a readable id, which equals no real process id.
    /// </summary>
    static long PidOf(nint display, nuint window, nuint pidAtom)
    {
        nuint type;
        int format;
        nuint items, after;
        byte* data;
        // Reads one 32-bit unit from offset 0, accepts any property type (the second 0 after the
        // length) and does not delete the property.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, 0, &type, &format, &items, &after, &data) != 0 || data is null) return -1;
        try
        {
            return items == 1 && format == 32 ? *(long*)data : -1; // 32-bit properties come as longs
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>
    /// Xlib's Window and Atom are unsigned longs, as wide as a pointer on 64-bit Linux, hence nuint
    /// for them and nint for the display pointer.
    /// </summary>
    [LibraryImport(X11)] private static partial nint XOpenDisplay(byte* name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] private static partial int XDisplayWidth(nint display, int screen);
    [LibraryImport(X11)] private static partial int XDisplayHeight(nint display, int screen);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);
    [LibraryImport(X11)] private static partial int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(X11)] private static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte* e);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
}
