/*
 * Holds the pointer, back key and focus values a test sets and copies them into the snapshot on
 * Read. Pointer state lasts until the test changes it, while back and focus are handed over once.
 */
using System.Numerics;

namespace Brrrista.Platform.Hosting;

/// <summary>Input for tests: a pointer, the back key and focus changes set by the test between frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    bool _down, _back;
    bool? _focus;
    Vector2 _position;

    public void Press(Vector2 pixel)
    {
        _position = pixel;
        _down = true;
    }

    public void MoveTo(Vector2 pixel) => _position = pixel;

    public void Release() => _down = false;

    public void Back() => _back = true;

    public void Focus(bool hasFocus) => _focus = hasFocus;

    public bool IsDown => _down;

    public Vector2 Position => _position;

    public void Read(InputSnapshot snapshot)
    {
        snapshot.PointerDown = _down;
        snapshot.PointerPosition = _position;
        snapshot.PointerPresent = true;
        snapshot.BackPressed = _back;
        snapshot.FocusChanged = _focus;
        // Cleared after the copy, so one Back() call shows up in one Read only.
        _back = false;
        _focus = null;
    }
}
