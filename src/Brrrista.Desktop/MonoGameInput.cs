using Brrrista.Platform.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Brrrista.Desktop;

/// <summary>
/// The window's mouse, touch and keys, polled once per frame by the game and handed to the engine as a
/// snapshot. The first touch wins over the mouse; positions are in back-buffer pixels. Key presses and
/// clicks are caught as events too, so one that begins and ends between two frames is not lost.
/// </summary>
internal sealed class MonoGameInput : IInputSource
{
    readonly Microsoft.Xna.Framework.Game _game;
    readonly Func<(int Width, int Height)> _windowSize;
    readonly bool _watchingClicks;
    readonly HashSet<Keys> _held = new();
    bool _backPressed, _fullScreenPressed;
    bool _hasFocus = true, _reportedFocus = true;
    bool _releaseNext;
    readonly PrimaryFinger _finger = new();
    const int MaxFingers = 10;

    /// <summary>The input of a game's window; windowSize is its real size, SDL's client size when not given.</summary>
    public MonoGameInput(Microsoft.Xna.Framework.Game game, Func<(int Width, int Height)>? windowSize = null)
    {
        _game = game;
        _windowSize = windowSize ?? (() => (game.Window.ClientBounds.Width, game.Window.ClientBounds.Height));
        game.Activated += (_, _) => _hasFocus = true;
        game.Deactivated += (_, _) =>
        {
            _hasFocus = false;
            _held.Clear(); // keys let go elsewhere never report their release here
            SdlClickWatch.ForgetHeld(); // and so may the mouse button
        };
        game.Window.KeyDown += (_, e) => OnKey(e.Key, down: true);
        game.Window.KeyUp += (_, e) => OnKey(e.Key, down: false);
        _watchingClicks = SdlClickWatch.TryInstall();
    }

    public bool PointerDown { get; private set; }
    public System.Numerics.Vector2 PointerPosition { get; private set; }
    public bool PointerPresent { get; private set; }

    void OnKey(Keys key, bool down)
    {
        if (!down)
        {
            _held.Remove(key);
            return;
        }
        if (!_held.Add(key)) return; // held down: the key repeats, but it was pressed once
        if (key is Keys.Escape or Keys.Back) _backPressed = true;
        if (key == Keys.F11) _fullScreenPressed = true;
    }

    /// <summary>Reads the pointer for this frame; true when the full-screen key (F11) was pressed since the last poll.</summary>
    public bool Poll()
    {
        var toggle = _fullScreenPressed;
        _fullScreenPressed = false;
        if (!PollTouch()) PollMouse();
        return toggle;
    }

    bool PollTouch()
    {
        var touches = TouchPanel.GetState();
        var wasActive = _finger.Active;
        if (touches.Count == 0 && !wasActive) return false;
        Span<Finger> fingers = stackalloc Finger[Math.Min(touches.Count, MaxFingers)];
        for (var i = 0; i < fingers.Length; i++)
        {
            var t = touches[i];
            fingers[i] = new Finger(t.Id, t.State is TouchLocationState.Pressed or TouchLocationState.Moved,
                ToBackBuffer(t.Position, TouchPanel.DisplayWidth, TouchPanel.DisplayHeight));
        }
        _finger.Update(fingers);
        if (!_finger.Active && !wasActive) return false;
        PointerDown = _finger.Down;
        PointerPresent = _finger.Down;
        PointerPosition = _finger.Position;
        return true;
    }

    void PollMouse()
    {
        var mouse = Mouse.GetState(_game.Window);
        var client = _windowSize();
        var down = mouse.LeftButton == ButtonState.Pressed;
        var position = new Vector2(mouse.X, mouse.Y);
        if (_watchingClicks)
        {
            // SDL's own events, which do not depend on the window having the mouse's focus.
            down |= SdlClickWatch.LeftHeld;
            if (SdlClickWatch.TryLastPosition(out var mx, out var my)) position = new Vector2(mx, my);
        }
        var pressX = 0;
        var pressY = 0;
        var pressed = _watchingClicks && SdlClickWatch.TakePress(out pressX, out pressY);
        if (_releaseNext)
        {
            // The second half of a click that came and went between two frames.
            _releaseNext = false;
            down = false;
        }
        else if (pressed && !down && !PointerDown)
        {
            down = true;
            position = new Vector2(pressX, pressY);
            _releaseNext = true;
        }
        PointerDown = down;
        var inside = position.X >= 0 && position.Y >= 0 && position.X < client.Width && position.Y < client.Height;
        // While pressed the window keeps the mouse, so a drag that leaves it goes on.
        PointerPresent = down || inside;
        PointerPosition = ToBackBuffer(position, client.Width, client.Height);
    }

    System.Numerics.Vector2 ToBackBuffer(Vector2 p, int fromWidth, int fromHeight)
    {
        var pp = _game.GraphicsDevice.PresentationParameters;
        var sx = fromWidth > 0 ? pp.BackBufferWidth / (float)fromWidth : 1f;
        var sy = fromHeight > 0 ? pp.BackBufferHeight / (float)fromHeight : 1f;
        return new System.Numerics.Vector2(p.X * sx, p.Y * sy);
    }

    public void Read(InputSnapshot snapshot)
    {
        snapshot.PointerDown = PointerDown;
        snapshot.PointerPosition = PointerPosition;
        snapshot.PointerPresent = PointerPresent;
        if (_backPressed) snapshot.BackPressed = true;
        _backPressed = false;
        if (_hasFocus != _reportedFocus)
        {
            snapshot.FocusChanged = _hasFocus;
            _reportedFocus = _hasFocus;
        }
    }
}
