using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Brrrista.Platform.Physics;

/// <summary>
/// A 2D shape on an object, solid or a trigger, on the object's layer. It belongs to the nearest
/// <see cref="Rigidbody2D"/> at or above its object; without one it gets a static body of its own.
/// Sizes are in the object's local units and follow its lossy scale. A shape on a child of the body's
/// object keeps the place on the body it had when built; call <see cref="Refresh"/> after moving it.
/// </summary>
public abstract class Collider2D : Component
{
    static int _nextId;

    bool _isTrigger;
    Vector2 _offset;
    float _friction = 0.4f, _bounciness;

    internal List<Fixture> Fixtures = new(1);
    internal Body? OwnBody;
    internal Rigidbody2D? Attached;
    internal PhysicsWorld? World;
    internal int Id = Interlocked.Increment(ref _nextId);
    internal bool ShapeDirty;
    internal Vector2 BuiltScale, BuiltRectSize;
    internal SyncedPlacement Synced; // of a shape with its own static body
    internal uint BuiltVersion;

    internal Collider2D() { }

    /// <summary>A trigger reports overlaps but does not push; can be switched at any time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            WakeBody();
            // Fresh fixtures: Aether pairs shapes only when they move, and a trigger was never paired for
            // contact (triggers are found by the world), so a shape turned solid must be paired anew.
            World?.Rebuild(this);
        }
    }

    /// <summary>Shift of the shape from the object's pivot, in local units.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; ShapeDirty = true; } }

    /// <summary>Surface friction, 0 (ice) and up.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            for (var i = 0; i < Fixtures.Count; i++) Fixtures[i].Friction = value;
        }
    }

    /// <summary>How much of its speed a body keeps when it bounces off this shape (0..1).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            for (var i = 0; i < Fixtures.Count; i++) Fixtures[i].Restitution = value;
        }
    }

    /// <summary>The body this shape moves with, or null for a shape that stands still.</summary>
    public Rigidbody2D? AttachedRigidbody => Attached;

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.SyncTransforms();
        var p = point.ToAether();
        for (var i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Rebuilds the shape from the current values, placement and scale.</summary>
    public void Refresh() => World?.Rebuild(this);

    protected internal override void OnEnable() => Engine.GetModule<PhysicsWorld>()?.AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected internal override void OnCopied()
    {
        Fixtures = new List<Fixture>(1);
        OwnBody = null;
        Attached = null;
        World = null;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Wakes the shape's body and what rests on it: a floor that became a trigger must let things fall.</summary>
    void WakeBody()
    {
        if (Fixtures.Count == 0) return;
        var body = Fixtures[0].Body;
        if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) body.Awake = true;
        PhysicsWorld.WakeTouching(body);
    }

    /// <summary>True when the placement-independent inputs of the shape changed since it was built.</summary>
    internal bool NeedsRebuild()
    {
        if (ShapeDirty) return true;
        var version = Transform.Version;
        if (version == BuiltVersion) return false; // scale and rect unchanged: the transform did not change at all
        BuiltVersion = version;
        var s = Transform.LossyScale;
        if (MathF.Abs(s.X - BuiltScale.X) > 1e-4f * MathF.Max(1e-3f, MathF.Abs(BuiltScale.X)) ||
            MathF.Abs(s.Y - BuiltScale.Y) > 1e-4f * MathF.Max(1e-3f, MathF.Abs(BuiltScale.Y)))
            return true;
        return UsesRect && Transform.Rect.Size != BuiltRectSize;
    }

    /// <summary>True when the shape takes its size from the object's rect.</summary>
    internal virtual bool UsesRect => false;

    internal override void LayerChanged()
    {
        if (World is null) return;
        SetCategories(World.Layers);
        WakeBody();
    }

    /// <summary>Gives the fixtures the collision category of the object's layer and the layers it touches.</summary>
    void SetCategories(LayerTable layers)
    {
        var layer = SceneObject.Layer;
        var category = (Category)(1 << layer);
        var touches = (Category)layers.TouchMask(layer);
        for (var i = 0; i < Fixtures.Count; i++)
        {
            var f = Fixtures[i];
            f.CollisionCategories = category;
            f.CollidesWith = touches;
        }
    }

    /// <summary>Makes the fixtures on a body; <paramref name="toBody"/> maps local units to the body's frame.</summary>
    internal void Build(Body body, in Matrix3x2 toBody, LayerTable layers)
    {
        ShapeDirty = false;
        BuiltVersion = Transform.Version;
        BuiltScale = Transform.LossyScale;
        BuiltRectSize = UsesRect ? Transform.Rect.Size : default;
        CreateShapes(body, toBody);
        for (var i = 0; i < Fixtures.Count; i++)
        {
            var f = Fixtures[i];
            f.Tag = this;
            f.IsSensor = _isTrigger;
            f.Friction = _friction;
            f.Restitution = _bounciness;
        }
        SetCategories(layers);
    }

    private protected abstract void CreateShapes(Body body, in Matrix3x2 toBody);

    private protected void AddPolygon(Body body, ReadOnlySpan<Vector2> localPoints, in Matrix3x2 toBody)
    {
        if (localPoints.Length < 3) return;
        var verts = new Vertices(localPoints.Length);
        foreach (var p in localPoints) verts.Add(Vector2.Transform(p, toBody).ToAether());
        if (MathF.Abs(verts.GetSignedArea()) < 1e-7f) return; // flat: nothing could touch it
        verts.ForceCounterClockWise();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            Fixtures.Add(body.CreateFixture(new PolygonShape(verts, 1f)));
            return;
        }
        // Aether takes convex pieces of at most 8 corners; a drawn outline is neither.
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"the outline of the {GetType().Name} on {SceneObject.Path} cannot be split into convex parts ({e.Message}); it has no shape");
            return;
        }
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= 1e-7f)
                Fixtures.Add(body.CreateFixture(new PolygonShape(part, 1f)));
    }

    private protected void AddCircle(Body body, Vector2 localCentre, float localRadius, in Matrix3x2 toBody)
    {
        var scale = MathF.Max(MathF.Sqrt(toBody.M11 * toBody.M11 + toBody.M12 * toBody.M12), MathF.Sqrt(toBody.M21 * toBody.M21 + toBody.M22 * toBody.M22));
        var r = localRadius * scale;
        if (!(r > 1e-5f)) return;
        var shape = new CircleShape(r, 1f) { Position = Vector2.Transform(localCentre, toBody).ToAether() };
        Fixtures.Add(body.CreateFixture(shape));
    }
}

/// <summary>A rectangle. A zero <see cref="Size"/> (the default) takes the object's rect, or 1 × 1 for a plain object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size;

    /// <summary>Width and height in local units; zero takes the object's rect.</summary>
    public Vector2 Size { get => _size; set { _size = value; ShapeDirty = true; } }

    internal override bool UsesRect => _size == Vector2.Zero && Transform.IsRect;

    private protected override void CreateShapes(Body body, in Matrix3x2 toBody)
    {
        Vector2 size, centre;
        if (_size != Vector2.Zero) (size, centre) = (_size, Vector2.Zero);
        else if (Transform.IsRect) (size, centre) = (Transform.Rect.Size, Transform.Rect.Center);
        else (size, centre) = (Vector2.One, Vector2.Zero);
        centre += Offset;
        var h = size * 0.5f;
        Span<Vector2> corners = [centre + new Vector2(-h.X, -h.Y), centre + new Vector2(h.X, -h.Y), centre + new Vector2(h.X, h.Y), centre + new Vector2(-h.X, h.Y)];
        AddPolygon(body, corners, toBody);
    }
}

/// <summary>A circle. A zero <see cref="Radius"/> (the default) takes half the smaller side of the object's rect, or 0.5.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius;

    /// <summary>Radius in local units (the larger scale axis applies); zero takes the object's rect.</summary>
    public float Radius { get => _radius; set { _radius = value; ShapeDirty = true; } }

    internal override bool UsesRect => _radius <= 0 && Transform.IsRect;

    private protected override void CreateShapes(Body body, in Matrix3x2 toBody)
    {
        float radius;
        Vector2 centre;
        if (_radius > 0) (radius, centre) = (_radius, Vector2.Zero);
        else if (Transform.IsRect) (radius, centre) = (MathF.Min(Transform.Rect.Width, Transform.Rect.Height) * 0.5f, Transform.Rect.Center);
        else (radius, centre) = (0.5f, Vector2.Zero);
        AddCircle(body, centre + Offset, radius, toBody);
    }
}

/// <summary>An outline of points in local units (any winding; concave outlines are split into convex parts).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    List<Vector2> _points = new();

    /// <summary>The outline; after changing the list in place at run time, call <see cref="Collider2D.Refresh"/>.</summary>
    public List<Vector2> Points
    {
        get => _points;
        set
        {
            _points = value ?? new List<Vector2>();
            ShapeDirty = true;
        }
    }

    private protected override void CreateShapes(Body body, in Matrix3x2 toBody)
    {
        if (_points.Count < 3) return;
        Span<Vector2> pts = _points.Count <= 64 ? stackalloc Vector2[_points.Count] : new Vector2[_points.Count];
        for (var i = 0; i < pts.Length; i++) pts[i] = _points[i] + Offset;
        AddPolygon(body, pts, toBody);
    }
}
