using System.Runtime.InteropServices;

namespace Brrrista.Desktop.Tests;

/// <summary>The windows of the X display as a window manager sees them: their names and the icons they ask for.</summary>
public static class XWindows
{
    /// <summary>A window's name and the icon it asks for: ARGB pixels, top row first (none: 0 × 0).</summary>
    public sealed record Window(string Name, int IconWidth, int IconHeight, uint[] Icon);

    /// <summary>
    /// The top-level window of that process whose name starts with namePrefix, or null. Other games the
    /// tests run on the same display have windows of the same name.
    /// </summary>
    public static Window? Find(string namePrefix, int processId)
    {
        var display = Xlib.XOpenDisplay(0);
        Assert.True(display != 0, "the X display opened");
        try
        {
            var root = Xlib.XDefaultRootWindow(display);
            if (Xlib.XQueryTree(display, root, out _, out _, out var children, out var count) == 0) return null;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (ProcessOf(display, window) != processId) continue;
                    if (Xlib.XFetchName(display, window, out var namePointer) == 0 || namePointer == 0) continue;
                    var name = Marshal.PtrToStringUTF8(namePointer) ?? "";
                    Xlib.XFree(namePointer);
                    if (!name.StartsWith(namePrefix, StringComparison.Ordinal)) continue;
                    var (w, h, icon) = IconOf(display, window);
                    return new Window(name, w, h, icon);
                }
                return null;
            }
            finally
            {
                if (children != 0) Xlib.XFree(children);
            }
        }
        finally
        {
            Xlib.XCloseDisplay(display);
        }
    }

    // _NET_WM_PID, which the window's own library sets; -1 when the window has none (or has just closed).
    static long ProcessOf(nint display, nint window)
    {
        var atom = Xlib.XInternAtom(display, "_NET_WM_PID", 0);
        if (Xlib.XGetWindowProperty(display, window, atom, 0, 1, 0, 0, out _, out var format, out var items, out _, out var data) != 0 || data == 0) return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadIntPtr(data) : -1; // 32-bit properties come as longs
        }
        finally
        {
            Xlib.XFree(data);
        }
    }

    // _NET_WM_ICON: width, height, then the pixels, as 32-bit values (longs on the client's side).
    static (int, int, uint[]) IconOf(nint display, nint window)
    {
        var atom = Xlib.XInternAtom(display, "_NET_WM_ICON", 0);
        if (Xlib.XGetWindowProperty(display, window, atom, 0, 1 << 20, 0, 0, out _, out var format, out var items, out _, out var data) != 0 || data == 0) return (0, 0, []);
        try
        {
            if (format != 32 || items < 2) return (0, 0, []);
            var width = (int)Marshal.ReadIntPtr(data, 0);
            var height = (int)Marshal.ReadIntPtr(data, IntPtr.Size);
            if (items < 2 + (long)width * height) return (0, 0, []);
            var pixels = new uint[width * height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = (uint)Marshal.ReadIntPtr(data, (2 + i) * IntPtr.Size);
            return (width, height, pixels);
        }
        finally
        {
            Xlib.XFree(data);
        }
    }
}
