using System.Runtime.InteropServices;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// A real mouse on the X display (the XTest extension, as a person's mouse would send it), for tests that
/// press a button in a game running as its own process.
/// </summary>
public static partial class XTestPointer
{
    /// <summary>Why the pointer cannot be moved here, or null when it can.</summary>
    public static string? UnavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "XTest is an X display's";
            return NativeLibrary.TryLoad("libXtst.so.6", out _) ? null : "no libXtst.so.6 to move the pointer with";
        }
    }

    /// <summary>Moves the pointer to (x, y) of the display's screen the way a hand does (a few small moves first), presses and lets go.</summary>
    public static void Click(string display, int x, int y)
    {
        var connection = Xlib.XOpenDisplay(display);
        Assert.True(connection != 0, "the X display opened");
        try
        {
            for (var step = 4; step >= 0; step--)
            {
                XTestFakeMotionEvent(connection, -1, x - 3 * step, y, 0);
                Xlib.XFlush(connection);
                Thread.Sleep(30);
            }
            XTestFakeButtonEvent(connection, 1, 1, 0);
            Xlib.XFlush(connection);
            Thread.Sleep(150);
            XTestFakeButtonEvent(connection, 1, 0, 0);
            Xlib.XFlush(connection);
        }
        finally
        {
            Xlib.XCloseDisplay(connection);
        }
    }

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
