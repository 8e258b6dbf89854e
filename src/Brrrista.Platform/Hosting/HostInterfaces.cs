using System.Numerics;

namespace Brrrista.Platform.Hosting;

/// <summary>The window (or the headless stand-in): its size in pixels and what only a host can do.</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>Ends the program after the current frame.</summary>
    void Quit();
}

/// <summary>Reads the host's input once per frame into a snapshot.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot with this frame's input.</summary>
    void Read(InputSnapshot snapshot);
}

/// <summary>This frame's input: the primary pointer, the back key and focus changes.</summary>
public sealed class InputSnapshot
{
    /// <summary>True while the primary pointer (left mouse button, a single touch) is down.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pointer position in window pixels, origin at the top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True when the pointer is over the window (a mouse can hover; a touch only while down).</summary>
    public bool PointerPresent { get; set; }

    /// <summary>True in the frame in which the back key (Escape, Backspace) was pressed.</summary>
    public bool BackPressed { get; set; }

    /// <summary>Set in the frame in which the window gained (true) or lost (false) focus.</summary>
    public bool? FocusChanged { get; set; }

    /// <summary>Clears the one-frame events.</summary>
    public void ClearEvents()
    {
        BackPressed = false;
        FocusChanged = null;
    }
}

/// <summary>A window of fixed size for tests and benchmarks.</summary>
public sealed class HeadlessWindow(int width = 1280, int height = 720) : IWindow
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
