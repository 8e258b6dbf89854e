using Brrrista.Platform.Core;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// Hands the pointer's down, up and drag events on this object to methods by name on a target, with the
/// event data, as the scale handle of the sticker tool and the ice making's shelf of moulds need.
/// </summary>
public sealed class PointerRelay : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>The object whose components receive the calls.</summary>
    public SceneObject? target;

    /// <summary>Called with the event data when the pointer goes down here; empty for none.</summary>
    public string onPointerDown = "";

    /// <summary>Called with the event data on every drag event that began here; empty for none.</summary>
    public string onDrag = "";

    /// <summary>Called with the event data when the press that went down here is let go; empty for none.</summary>
    public string onPointerUp = "";

    public void OnPointerDown(PointerEventData eventData) => Relay(onPointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Relay(onPointerUp, eventData);

    // A drag handler here keeps the drag on the handle instead of passing it to a parent.
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => Relay(onDrag, eventData);

    void Relay(string method, PointerEventData eventData)
    {
        if (method.Length == 0 || target is not { IsDestroyed: false }) return;
        target.SendMessage(method, eventData);
    }
}
