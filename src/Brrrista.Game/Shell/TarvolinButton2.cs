using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// Press and release events for a button, beside its usual click (the button on the same object keeps
/// its pressed look and its click). A release that comes while a drag is in progress raises nothing.
/// </summary>
public sealed class TarvolinButton2 : Component, IPointerDownHandler, IPointerUpHandler
{
    public SceneEvent _onDown = new();
    public SceneEvent _onUp = new();

    public SceneEvent onDown { get => _onDown; set => _onDown = value; }
    public SceneEvent onUp { get => _onUp; set => _onUp = value; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.PointerDrag is not null && eventData.Dragging) return;
        _onDown.Invoke(); // only the primary pointer reaches here
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerDrag is not null && eventData.Dragging) return;
        _onUp.Invoke();
    }
}
