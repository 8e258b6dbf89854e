using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Ui;

/// <summary>The primary pointer and the back key of the running engine, for game code.</summary>
public static class Input
{
    /// <summary>True while the primary pointer is down; false from a pop-up's opening until the finger is lifted and pressed again.</summary>
    public static bool PointerDown => EventSystem.Current?.PointerDown ?? Engine.Current?.InputState.PointerDown ?? false;

    /// <summary>True in the frame the pointer went down.</summary>
    public static bool PointerPressedThisFrame => EventSystem.Current?.PointerPressedThisFrame ?? false;

    /// <summary>True in the frame the pointer was released, or let go by a pop-up that opened.</summary>
    public static bool PointerReleasedThisFrame => EventSystem.Current?.PointerReleasedThisFrame ?? false;

    /// <summary>Pointer position in window pixels, origin top left, y down.</summary>
    public static Vector2 PointerPosition => Engine.Current?.InputState.PointerPosition ?? Vector2.Zero;

    /// <summary>Pointer position in world units, through the main camera.</summary>
    public static Vector2 PointerWorldPosition => Camera.Main is { } cam ? cam.ScreenToWorldPoint(PointerPosition) : Vector2.Zero;

    /// <summary>True in the frame the back key (Escape, Backspace) was pressed.</summary>
    public static bool BackPressed => Engine.Current?.InputState.BackPressed ?? false;
}
