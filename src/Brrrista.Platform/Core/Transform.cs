using System.Numerics;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Core;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent.
/// UI objects also carry rect data (anchors, pivot, anchored position, size) as in a UI layout:
/// their local position follows from the parent's rect.
/// </summary>
public sealed class Transform
{
    readonly SceneObject _owner;
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    bool _dirty = true;
    uint _version;
    Matrix3x2 _world;
    float _worldZ;
    RectF _rect;

    internal Transform(SceneObject owner) => _owner = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject => _owner;

    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? Parent => _owner.Parent?.Transform;

    bool _isRect;

    /// <summary>True for UI objects laid out by rect data.</summary>
    public bool IsRect
    {
        get => _isRect;
        set
        {
            if (_isRect == value) return;
            _isRect = value;
            MarkDirty(); // the rect, and the children's places in it, change with it
        }
    }

    // ---- local values ----

    /// <summary>Position relative to the parent (for UI objects: derived from anchors and anchored position).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            if (!HasRectParent) return _localPosition;
            var p = AnchorReference();
            return new Vector3(p.X + _anchoredPosition.X, p.Y + _anchoredPosition.Y, _localPosition.Z);
        }
        set
        {
            if (HasRectParent)
            {
                var p = AnchorReference();
                _anchoredPosition = new Vector2(value.X - p.X, value.Y - p.Y);
                _localPosition.Z = value.Z;
            }
            else
            {
                _localPosition = value;
                _anchoredPosition = new Vector2(value.X, value.Y);
            }
            MarkDirty();
        }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    // ---- rect data ----

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }

    /// <summary>Point of the rect (0..1) that the position refers to and that rotation and scale turn around.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => HasRectParent ? _anchoredPosition : new Vector2(_localPosition.X, _localPosition.Y);
        set
        {
            _anchoredPosition = value;
            if (!HasRectParent) _localPosition = new Vector3(value, _localPosition.Z);
            MarkDirty();
        }
    }

    /// <summary>Size added to the span between the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = _anchorMax = anchor;
        MarkDirty();
    }

    /// <summary>Makes the rect fill its parent's rect.</summary>
    public void Stretch()
    {
        IsRect = true;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>The rect in local units, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>Sets the rect's size, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        _sizeDelta = size - (_anchorMax - _anchorMin) * parent;
        MarkDirty();
    }

    // ---- world values ----

    /// <summary>Local-to-world matrix (2D affine, row vectors).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>World position; z adds up along the parents and is kept for logic only.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_world.Translation, _worldZ);
        }
        set
        {
            var parent = Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            var local = parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z - parent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            var m = LocalToWorld;
            return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : value - parent.Rotation;
        }
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>
    /// Sets the local values so that the object lands at this world placement under its present
    /// parent: position, rotation and scale (exact unless the parents' scale skews it), the world z and,
    /// for a stretched rect, its size.
    /// </summary>
    internal void SetWorldPlacement(in Matrix3x2 world, float worldZ, Vector2 rectSize)
    {
        var local = world;
        var parent = Parent;
        if (parent is not null && Matrix3x2.Invert(parent.LocalToWorld, out var toParent)) local = world * toParent;
        // local = scale · rotation · translation: the first row is the x axis, scaled and turned
        var sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
        if (sx < 1e-12f) return; // squashed flat: no placement to keep
        if (_localScale.X < 0) sx = -sx; // a mirrored object stays mirrored the same way
        var degrees = MathF.Atan2(local.M12 / sx, local.M11 / sx) * 180f / MathF.PI;
        var turn = degrees - _localRotation;
        _localRotation += turn - 360f * MathF.Round(turn / 360f); // the same angle, nearest the old one
        var sy = (local.M11 * local.M22 - local.M12 * local.M21) / sx;
        _localScale = new Vector3(sx, sy, _localScale.Z);
        if (IsRect && _anchorMin != _anchorMax) SetSize(rectSize);
        LocalPosition = new Vector3(local.Translation, worldZ - (parent?.Position.Z ?? 0));
    }

    /// <summary>Local point to world point.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>World point to local point.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
    }

    /// <summary>The four corners of the rect in world space (lower left, upper left, upper right, lower right).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    // ---- internals ----

    bool HasRectParent => IsRect && _owner.Parent is { Transform.IsRect: true };

    Vector2 ParentSize() => HasRectParent ? _owner.Parent!.Transform.Rect.Size : Vector2.Zero;

    Vector2 AnchorReference()
    {
        var pr = _owner.Parent!.Transform.Rect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.X + a.X * pr.Width, pr.Y + a.Y * pr.Height);
    }

    /// <summary>
    /// Counts the changes of the world placement (this object's or a parent's). Reading it brings the
    /// transform up to date, so a later change counts again: who keeps the number it read can tell
    /// whether the object moved since, without reading the placement itself.
    /// </summary>
    internal uint Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _version++;
        var children = _owner.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var parent = Parent;
        if (IsRect)
        {
            var size = (_anchorMax - _anchorMin) * ParentSize() + _sizeDelta;
            _rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
        else
        {
            _rect = default;
        }
        var lp = LocalPosition;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(lp.X, lp.Y);
        if (parent is null)
        {
            _world = local;
            _worldZ = lp.Z;
        }
        else
        {
            _world = local * parent.LocalToWorld;
            _worldZ = lp.Z + parent.Position.Z;
        }
        _dirty = false;
    }

    internal void CopyFrom(Transform o)
    {
        IsRect = o.IsRect;
        _localPosition = o._localPosition;
        _localRotation = o._localRotation;
        _localScale = o._localScale;
        _anchorMin = o._anchorMin;
        _anchorMax = o._anchorMax;
        _pivot = o._pivot;
        _anchoredPosition = o._anchoredPosition;
        _sizeDelta = o._sizeDelta;
        _dirty = false;
        MarkDirty();
    }
}
