using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// A lever is pulled, not only held: a drag that begins on it and stays on it keeps it down, as a still
/// finger does. A sideways swipe is the row's and is handed to it; a pull that leaves the lever, and the
/// lift at the end of a pull, let the lever go (<see cref="onLetGo"/>).
/// </summary>
public sealed class LeverPull : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Canvas units around the lever that still count as on it: a small finger slips.</summary>
    public float margin = 40f;

    /// <summary>Raised when a pull lets go of the lever.</summary>
    public SceneEvent onLetGo = new();

    bool _pulling;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var moved = eventData.Position - eventData.PressPosition;
        if (MathF.Abs(moved.X) > MathF.Abs(moved.Y))
        {
            EventSystem.Current?.PassDragToParent(SceneObject);
            return;
        }
        _pulling = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_pulling && !IsOnLever(eventData.WorldPosition)) LetGo();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_pulling) LetGo();
    }

    protected override void OnDisable() => _pulling = false;

    void LetGo()
    {
        _pulling = false;
        onLetGo.Invoke();
    }

    bool IsOnLever(Vector2 world)
    {
        var rect = Transform.Rect;
        var local = Transform.InverseTransformPoint(world);
        return local.X >= rect.XMin - margin && local.X <= rect.XMax + margin && local.Y >= rect.YMin - margin && local.Y <= rect.YMax + margin;
    }
}
