using System.Runtime.InteropServices;

namespace Brrrista.Desktop.Tests;

/// <summary>The few calls of the X client library that the window tests use.</summary>
internal static unsafe partial class Xlib
{
    static int _errorsKeptNonFatal;

    /// <summary>The default display (name 0) or the named one, with X errors made non-fatal first.</summary>
    internal static nint XOpenDisplay(nint name)
    {
        KeepErrorsNonFatal();
        return OpenDisplay(name);
    }

    /// <inheritdoc cref="XOpenDisplay(nint)"/>
    internal static nint XOpenDisplay(string name)
    {
        KeepErrorsNonFatal();
        return OpenDisplay(name);
    }

    /// <summary>
    /// The tests look at windows of game processes that come and go; Xlib's own answer to an error, such as a
    /// request about a window that has just closed, is to end the whole test process. With this handler the
    /// request fails instead, and every caller already treats a failed request as "no such window".
    /// </summary>
    internal static void KeepErrorsNonFatal()
    {
        if (Interlocked.Exchange(ref _errorsKeptNonFatal, 1) == 0) XSetErrorHandler(&IgnoreError);
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint OpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    internal static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFree(nint data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    internal static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);
}
