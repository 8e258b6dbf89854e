using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Ui;

/// <summary>
/// Turns the primary pointer into UI events once per frame, in the input phase. The pointer is
/// raycast against the graphics the main camera draws, front to back (raycast targets only, within
/// their masks, unless a canvas group lets the pointer through), and against the registered
/// <see cref="IRaycaster"/>s (colliders); whichever is drawn on top takes it. Presses go to the nearest object with a down handler; a press that moves
/// past <see cref="DragThreshold"/> becomes a drag of the nearest object with a drag handler (so a
/// press on a button inside a scroll view drags the scroll view, and the button does not click).
/// </summary>
public sealed class EventSystem : IEngineModule
{
    readonly List<VisitedGraphic> _graphics = new(128);
    readonly List<IRaycaster> _raycasters = new();
    readonly PointerEventData _data = new();
    readonly SceneRenderer.GraphicVisitor _collect;
    Engine _engine = null!;
    SceneRenderer? _renderer;
    bool _wasDown, _pressActive, _dragged, _heldUntilLift, _enabled = true;
    Vector2 _lastPosition;

    /// <summary>Made by the engine.</summary>
    public EventSystem() => _collect = Collect;

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem? Current => Engine.Current?.GetModule<EventSystem>();

    /// <summary>When false no pointer events are delivered; a press in progress is let go.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) LetGo();
        }
    }

    /// <summary>Pixels the pointer must move from the press before a drag begins, at a window 720 pixels high.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// When set, the drag threshold in window pixels whatever the window's size: a distance on the screen
    /// itself, such as how far a finger moves. Null leaves <see cref="DragThreshold"/> in force.
    /// </summary>
    public float? DragThresholdPixels { get; set; }

    /// <summary>The drag threshold in this window's pixels.</summary>
    public float ScaledDragThreshold => DragThresholdPixels ?? DragThreshold * (_engine.Window.Height > 0 ? _engine.Window.Height / 720f : 1f);

    /// <summary>Always false: there is one primary pointer.</summary>
    public bool MultiTouchEnabled => false;

    /// <summary>The object under the pointer this frame (a UI graphic, or what a raycaster found).</summary>
    public SceneObject? CurrentHit { get; private set; }

    /// <summary>True when a UI graphic is under the pointer this frame.</summary>
    public bool IsPointerOverGraphic { get; private set; }

    /// <summary>True in the frame the back key (Escape, Backspace) was pressed.</summary>
    public bool BackKeyPressed { get; private set; }

    /// <summary>True while the primary pointer is down, except after <see cref="LiftPointer"/> until it is lifted for real.</summary>
    public bool PointerDown => _wasDown;

    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>True in the frame the primary pointer was released.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>The pointer data of the press in progress (or the last one).</summary>
    public PointerEventData PointerData => _data;

    /// <summary>Adds a raycaster asked after the UI graphics.</summary>
    public void AddRaycaster(IRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    public void RemoveRaycaster(IRaycaster raycaster) => _raycasters.Remove(raycaster);

    public void Attach(Engine engine)
    {
        _engine = engine;
        _renderer = engine.GetModule<SceneRenderer>();
        engine.OnInput(0, Process);
    }

    void Collect(in VisitedGraphic v) => _graphics.Add(v);

    void Process()
    {
        var input = _engine.InputState;
        if (_heldUntilLift && !input.PointerDown) _heldUntilLift = false;
        var down = input.PointerDown && !_heldUntilLift;
        PointerPressedThisFrame = down && !_wasDown;
        PointerReleasedThisFrame = !down && _wasDown;
        BackKeyPressed = input.BackPressed;
        _wasDown = down;
        if (!_enabled)
        {
            CurrentHit = null;
            IsPointerOverGraphic = false;
            return;
        }

        var pos = input.PointerPosition;
        var cam = Camera.Main;
        var world = cam?.ScreenToWorldPoint(pos) ?? Vector2.Zero;
        SceneObject? hit = null;
        var overGraphic = false;
        if (input.PointerPresent || down || PointerReleasedThisFrame) hit = Raycast(pos, world, cam, out overGraphic);
        CurrentHit = hit;
        IsPointerOverGraphic = overGraphic;

        _data.Delta = pos - _lastPosition;
        _lastPosition = pos;
        _data.Position = pos;
        _data.WorldPosition = world;
        _data.RaycastHit = hit;

        UpdateHover(input.PointerPresent || down ? hit : null);
        if (PointerPressedThisFrame) Press(hit, pos);
        else if (down && _pressActive) Move(pos);
        if (PointerReleasedThisFrame && _pressActive) Release(hit);
    }

    /// <summary>
    /// Ends the press, drag and hover under way as a lift of the finger would, without a click, and
    /// reports the pointer up from now until the finger is really lifted and pressed again. A pop-up
    /// calls it when it opens, so nothing behind it goes on following a finger that was already down.
    /// </summary>
    public void LiftPointer()
    {
        if (_wasDown)
        {
            PointerReleasedThisFrame = true;
            PointerPressedThisFrame = false;
            _wasDown = false;
        }
        _heldUntilLift = _engine.InputState.PointerDown;
        LetGo();
    }

    /// <summary>
    /// Hands the drag that is beginning on <paramref name="from"/> to the nearest drag handler above it,
    /// which hears it begin from here on, and the press lets go without a click: for a part inside a
    /// scrolling row that finds the gesture is the row's (a sideways swipe on a lever). Call it from
    /// <see cref="IBeginDragHandler.OnBeginDrag"/>.
    /// </summary>
    public void PassDragToParent(SceneObject from)
    {
        if (!_pressActive || !_data.Dragging || _data.PointerDrag != from) return;
        if (_data.PointerPress is { } press)
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            _data.PointerPress = null;
        }
        var parent = FindHandler<IDragHandler>(from.Parent);
        _data.PointerDrag = parent;
        if (parent is null) return;
        Send<IInitializePotentialDragHandler>(parent, static (h, d) => h.OnInitializePotentialDrag(d));
        Send<IBeginDragHandler>(parent, static (h, d) => h.OnBeginDrag(d));
    }

    /// <summary>The object under a window pixel, as a press there would find it.</summary>
    public SceneObject? RaycastAt(Vector2 pixel)
    {
        var cam = Camera.Main;
        return Raycast(pixel, cam?.ScreenToWorldPoint(pixel) ?? Vector2.Zero, cam, out _);
    }

    // The topmost graphic under the pointer, unless a raycaster finds something drawn over it: what is
    // on top takes the pointer, whether a picture or a collider.
    SceneObject? Raycast(Vector2 pixel, Vector2 world, Camera? cam, out bool overGraphic)
    {
        SceneObject? hit = null;
        if (cam is not null && _renderer is not null)
        {
            _graphics.Clear();
            // Only what the main camera draws can be pointed at through it.
            _renderer.Walk(cam.CullingMask, _collect);
            for (var i = _graphics.Count - 1; i >= 0; i--)
            {
                var v = _graphics[i];
                if (!v.BlocksRaycasts || !v.Graphic.RaycastTarget) continue;
                if (!v.Graphic.Raycast(world)) continue;
                hit = v.Graphic.SceneObject;
                break;
            }
            _graphics.Clear();
        }
        var graphic = hit;
        var best = int.MinValue;
        for (var i = 0; i < _raycasters.Count; i++)
        {
            if (_raycasters[i].Raycast(pixel, graphic, out var h, out var order) && (hit == graphic || order > best))
            {
                hit = h;
                best = order;
            }
        }
        overGraphic = hit is not null && hit == graphic;
        return hit;
    }

    void Press(SceneObject? hit, Vector2 pos)
    {
        _pressActive = true;
        _dragged = false;
        _data.PressPosition = pos;
        _data.PressRaycastHit = hit;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        var press = FindHandler<IPointerDownHandler>(hit);
        _data.PointerPress = press ?? FindHandler<IPointerClickHandler>(hit);
        var drag = FindHandler<IDragHandler>(hit);
        _data.PointerDrag = drag;
        if (press is not null) Send<IPointerDownHandler>(press, static (h, d) => h.OnPointerDown(d));
        if (!_pressActive) return; // the press opened a pop-up, which let go of it
        if (drag is not null) Send<IInitializePotentialDragHandler>(drag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    void Move(Vector2 pos)
    {
        if (_data.PointerDrag is not { } drag || !IsAlive(drag)) return;
        var began = false;
        if (!_data.Dragging && Vector2.Distance(pos, _data.PressPosition) > ScaledDragThreshold)
        {
            // The press became someone else's drag: the pressed object lets go and will not click. It hears
            // that a drag is under way, so a release-handler can tell this from a lifted finger.
            _data.Dragging = true;
            if (_data.PointerPress is { } press && press != drag)
            {
                Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
                _data.PointerPress = null;
            }
            _dragged = true;
            began = true;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            // The drag may have been handed on (or let go) as it began.
            if (_data.PointerDrag is not { } now) return;
            drag = now;
        }
        if (_data.Dragging && (began || _data.Delta != Vector2.Zero)) Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    void Release(SceneObject? hit)
    {
        _pressActive = false; // a click that opens a pop-up finds this press let go already
        if (_data.PointerPress is { } press && IsAlive(press))
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            if (!_dragged && IsSelfOrDescendant(hit, press)) Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        }
        if (_data.Dragging && _data.PointerDrag is { } drag) Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        EndPress();
    }

    void EndPress()
    {
        _pressActive = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        // Kept past the press, the last object pressed would hold its whole scene after the scene is gone.
        _data.PressRaycastHit = null;
        _data.Dragging = false;
    }

    // Ends a press and hover without a click: the system was switched off.
    void LetGo()
    {
        if (_pressActive)
        {
            _pressActive = false; // a handler that opens a pop-up here finds the press let go already
            _data.LetGo = true;
            if (_data.PointerPress is { } press) Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            if (_data.Dragging && _data.PointerDrag is { } drag) Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
            _data.LetGo = false;
            EndPress();
        }
        UpdateHover(null);
    }

    void UpdateHover(SceneObject? target)
    {
        var old = _data.PointerEnter;
        if (old == target) return;
        var common = CommonAncestor(old, target);
        for (var o = old; o is not null && o != common; o = o.Parent) Send<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d));
        _data.PointerEnter = target;
        for (var o = target; o is not null && o != common; o = o.Parent) Send<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d));
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x is not null; x = x.Parent)
            if (IsSelfOrDescendant(b, x)) return x;
        return null;
    }

    static bool IsSelfOrDescendant(SceneObject? o, SceneObject ancestor)
    {
        for (; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    static bool IsAlive(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;

    /// <summary>The object or its nearest ancestor with an active handler of that kind.</summary>
    static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    void Send<T>(SceneObject o, Action<T, PointerEventData> call) where T : class
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            _data.ResetUsed();
            try { call(handler, _data); }
            catch (Exception e) { Log.Exception(e, "pointer event on " + o.Name); }
        }
    }
}
