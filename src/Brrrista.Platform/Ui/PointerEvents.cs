using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Ui;

/// <summary>The primary pointer as the event system saw it for the event being delivered.</summary>
public sealed class PointerEventData
{
    /// <summary>Position in window pixels, origin top left, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The position in world units, through the main camera.</summary>
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>The object that took the press (pointer down, or click when nothing takes the down).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that drags (or would drag) with this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer for enter and exit.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object hit by this frame's raycast.</summary>
    public SceneObject? RaycastHit { get; internal set; }

    /// <summary>The object the raycast hit when the current press went down; null once the press is over.</summary>
    public SceneObject? PressRaycastHit { get; internal set; }

    /// <summary>True once the press has turned into a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while a press ends without the finger lifting (a pop-up opened, the event system was switched off): a drop then counts for nothing.</summary>
    public bool LetGo { get; internal set; }

    /// <summary>True once a handler called <see cref="Use"/> for this event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}

/// <summary>Told when the pointer goes down on the object or a child.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when a press that went down on the object ends (or turns into someone else's drag).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when a press is released over the object it went down on, without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told when the pointer comes over the object or a child.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Told when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Told on the press that may become a drag of the object (a scroll view stops there).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>Told when a press on the object or a child has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Takes drags that start on the object or a child; told each frame the pointer moves while dragging.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Told when the drag ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>
/// Finds objects under the pointer that are not UI graphics (physics bodies, for instance). What they
/// find competes with the graphics by drawing order: it takes the pointer only where it is drawn over
/// the topmost graphic there.
/// </summary>
public interface IRaycaster
{
    /// <summary>
    /// True with the object hit at a window pixel, among those drawn after <paramref name="drawnAbove"/>
    /// (the topmost graphic under the pointer; null when there is none). Among raycasters the highest
    /// order wins.
    /// </summary>
    bool Raycast(Vector2 pixel, SceneObject? drawnAbove, [NotNullWhen(true)] out SceneObject? hit, out int order);
}
