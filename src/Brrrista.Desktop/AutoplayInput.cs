using Brrrista.Platform.Hosting;

namespace Brrrista.Desktop;

/// <summary>
/// The window's input with the autoplay's hand on the pointer: the hand's pointer replaces the mouse,
/// while the window's back key and focus changes still count.
/// </summary>
internal sealed class AutoplayInput(IInputSource window, ScriptedInput hand) : IInputSource
{
    readonly InputSnapshot _hand = new();

    public void Read(InputSnapshot snapshot)
    {
        window.Read(snapshot);
        _hand.ClearEvents();
        hand.Read(_hand);
        snapshot.PointerDown = _hand.PointerDown;
        snapshot.PointerPosition = _hand.PointerPosition;
        snapshot.PointerPresent = true;
        snapshot.BackPressed |= _hand.BackPressed;
    }
}
