using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;

namespace Brrrista.Platform.Ui;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an end and springs back.</summary>
    Elastic,

    /// <summary>The content stops at the ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves the content inside the viewport, and after the release it glides
/// on and slows down. Runs on real time, so it scrolls behind a frozen time scale too. Drags that
/// start on a button inside it move it (the event system bubbles them here).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Vector2 _pointerStart, _contentStart, _prevPosition;
    bool _hasPrev;

    /// <summary>The object that moves (usually a child of the viewport).</summary>
    public SceneObject? Content { get; set; }

    /// <summary>The visible window onto the content; this object when unset.</summary>
    public SceneObject? Viewport { get; set; }

    /// <summary>Scrolls left and right.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; }

    /// <summary>What happens at the ends of the content.</summary>
    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds (roughly) an elastic pull takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after the release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Raised in the frames the content moved.</summary>
    public SceneEvent OnValueChanged { get; set; } = new();

    /// <summary>Raised in the frames the content moved, with the normalised position.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>0 = the content's left edge at the viewport's left, 1 = its right edge at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 = the content's bottom edge at the viewport's bottom, 1 = its top edge at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Both normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        IsDragging = true;
        _pointerStart = ToSpace(eventData.WorldPosition);
        _contentStart = ContentPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content is null) return;
        var cur = ContentPosition;
        var pos = _contentStart + (ToSpace(eventData.WorldPosition) - _pointerStart);
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        Bounds(out var view, out var content);
        var offset = Offset(view, content, pos - cur);
        pos += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Height);
        }
        ContentPosition = pos;
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnCopied()
    {
        IsDragging = false;
        _hasPrev = false;
        ValueChanged = null;
        var changed = new SceneEvent();
        changed.Calls.AddRange(OnValueChanged.Calls);
        OnValueChanged = changed;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        var cur = ContentPosition;
        if (!_hasPrev)
        {
            _prevPosition = cur;
            _hasPrev = true;
        }
        if (dt > 0)
        {
            Bounds(out var view, out var content);
            var offset = Offset(view, content, Vector2.Zero);
            if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
            {
                var pos = cur;
                var v = Velocity;
                for (var axis = 0; axis < 2; axis++)
                {
                    if (axis == 0 ? !Horizontal : !Vertical)
                    {
                        v[axis] = 0;
                        continue;
                    }
                    if (Movement == MovementType.Elastic && offset[axis] != 0)
                    {
                        var speed = v[axis];
                        pos[axis] = SmoothDamp(cur[axis], cur[axis] + offset[axis], ref speed, Elasticity, dt);
                        v[axis] = MathF.Abs(speed) < 1 ? 0 : speed;
                    }
                    else if (Inertia)
                    {
                        v[axis] *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v[axis]) < 1) v[axis] = 0;
                        pos[axis] += v[axis] * dt;
                    }
                    else v[axis] = 0;
                }
                Velocity = v;
                if (Movement == MovementType.Clamped) pos += Offset(view, content, pos - cur);
                ContentPosition = pos;
            }
            if (IsDragging && Inertia)
            {
                var dragVelocity = (ContentPosition - _prevPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, dragVelocity, MathF.Min(1, dt * 10));
            }
        }
        var now = ContentPosition;
        if (now != _prevPosition)
        {
            _prevPosition = now;
            OnValueChanged.Invoke();
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    // ---- geometry: everything is measured in the space of the content's parent ----

    Transform? Space => Content?.Parent?.Transform;

    Vector2 ToSpace(Vector2 world) => Space is { } s ? s.InverseTransformPoint(world) : world;

    Vector2 ContentPosition
    {
        get
        {
            var p = Content!.Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var t = Content!.Transform;
            var p = t.LocalPosition;
            if (p.X != value.X || p.Y != value.Y) t.LocalPosition = new Vector3(value, p.Z);
        }
    }

    void Bounds(out RectF view, out RectF content)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        (Viewport ?? SceneObject).Transform.GetWorldCorners(corners);
        view = BoundsInSpace(corners);
        Content!.Transform.GetWorldCorners(corners);
        content = BoundsInSpace(corners);
        // Content smaller than the view behaves as if it were the view's size, placed by its pivot.
        var pivot = Content.Transform.Pivot;
        if (content.Width < view.Width)
        {
            var extra = view.Width - content.Width;
            content = new RectF(content.X - extra * pivot.X, content.Y, view.Width, content.Height);
        }
        if (content.Height < view.Height)
        {
            var extra = view.Height - content.Height;
            content = new RectF(content.X, content.Y - extra * pivot.Y, content.Width, view.Height);
        }
    }

    RectF BoundsInSpace(ReadOnlySpan<Vector2> worldCorners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in worldCorners)
        {
            var p = ToSpace(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectF.MinMax(min.X, min.Y, max.X, max.Y);
    }

    // How far the content, moved by delta, must move back to have no gap at an end.
    Vector2 Offset(RectF view, RectF content, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            var min = content.XMin + delta.X;
            var max = content.XMax + delta.X;
            if (min > view.XMin + 0.001f) offset.X = view.XMin - min;
            else if (max < view.XMax - 0.001f) offset.X = view.XMax - max;
        }
        if (Vertical)
        {
            var min = content.YMin + delta.Y;
            var max = content.YMax + delta.Y;
            if (min > view.YMin + 0.001f) offset.Y = view.YMin - min;
            else if (max < view.YMax - 0.001f) offset.Y = view.YMax - max;
        }
        return offset;
    }

    float GetNormalized(int axis)
    {
        if (Content is null) return 0;
        Bounds(out var view, out var content);
        float viewMin = axis == 0 ? view.XMin : view.YMin, contentMin = axis == 0 ? content.XMin : content.YMin;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        Bounds(out var view, out var content);
        float viewMin = axis == 0 ? view.XMin : view.YMin, contentMin = axis == 0 ? content.XMin : content.YMin;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var targetMin = viewMin - value * hidden;
        var pos = ContentPosition;
        pos[axis] += targetMin - contentMin;
        ContentPosition = pos;
        var v = Velocity;
        v[axis] = 0;
        Velocity = v;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // A critically damped spring towards the target (the Game Programming Gems 4 form).
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
