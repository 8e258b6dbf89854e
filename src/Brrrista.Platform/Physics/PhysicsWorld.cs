using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using FixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Brrrista.Platform.Physics;

/// <summary>
/// The 2D physics of one engine over Aether.Physics2D: y up, world units, gravity (0, -9.8), stepped
/// at the fixed step, discrete collisions. Before a step or a query only the bodies whose transforms
/// changed are brought to them; shapes touch by their layers (<see cref="LayerTable"/>). Contacts
/// found in a step are reported after it to the components of both objects through
/// <c>OnTriggerEnter2D</c>, <c>OnTriggerExit2D</c>, <c>OnCollisionEnter2D</c> and <c>OnCollisionExit2D</c>.
/// </summary>
public sealed class PhysicsWorld : IEngineModule
{
    readonly World _world = new(new AVec(0, -9.8f));
    readonly List<Rigidbody2D> _rigidbodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<Collider2D> _ownBodies = new();
    readonly List<Collider2D> _scratch = new();
    readonly List<Collider2D> _reattach = new();
    readonly List<Action> _deferred = new();
    HashSet<Pair> _pairs = new(), _nextPairs = new();
    readonly List<PairEvent> _events = new();
    Engine _engine = null!;

    // queries: one callback each, made once, state in fields, so that a query allocates nothing
    readonly QueryReportFixtureDelegate _pointQuery, _circleQuery, _triggerQuery;
    readonly RayCastReportFixtureDelegate _rayQuery;
    readonly List<Collider2D> _hits = new();
    AVec _queryPoint;
    float _queryRadius;
    int _queryMask;
    Fixture? _queryFixture;
    Collider2D? _rayHit;
    AVec _rayPoint, _rayNormal;
    float _rayFraction;

    public PhysicsWorld()
    {
        // Discrete collisions, as 2D physics has by default: Aether's time-of-impact pass (its only
        // switch is this process-wide one) allocates at every step in which bodies move fast, and the
        // game's pieces never move more than their own size in a step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        _pointQuery = PointQuery;
        _circleQuery = CircleQuery;
        _triggerQuery = TriggerQuery;
        _rayQuery = RayQuery;
    }

    public int Order => 0;

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Number of bodies in the world (for diagnostics and tests).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>The game's layers and which of them touch.</summary>
    internal LayerTable Layers { get; private set; } = LayerTable.Builtin;

    public void Attach(Engine engine)
    {
        _engine = engine;
        Layers = LayerTable.Of(engine);
        engine.OnFixedStep(0, Step);
        PhysicsRaycaster.Register(engine, this);
    }

    // ---- the step ----

    void Step()
    {
        var dt = _engine.Time.FixedDeltaTime;
        var gravity = _world.Gravity;
        SyncColliders();
        for (var i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].PreStep(dt, gravity);
        _world.Step(dt);
        for (var i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].PostStep();
        RunDeferred();
        CollectPairs();
        Deliver();
        RunDeferred();
    }

    /// <summary>Brings every body to its transform, as before a step; queries call this so they see this frame's moves.</summary>
    internal void SyncTransforms()
    {
        if (_world.IsLocked) return;
        SyncColliders();
        var gravity = _world.Gravity;
        for (var i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].PreStep(0, gravity);
    }

    void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.NeedsRebuild()) Rebuild(c);
        }
        for (var i = 0; i < _ownBodies.Count; i++)
        {
            var c = _ownBodies[i];
            if (!c.Synced.TransformMoved(c.Transform, out var pos, out var rot)) continue;
            c.OwnBody!.SetTransform(pos.ToAether(), rot * AetherConvert.Deg2Rad);
            WakeTouching(c.OwnBody);
            c.Synced.Match(c.Transform, pos, rot);
        }
    }

    void RunDeferred()
    {
        if (_deferred.Count == 0) return;
        var n = _deferred.Count;
        for (var i = 0; i < n; i++)
        {
            try { _deferred[i](); }
            catch (Exception e) { Log.Exception(e, "physics change after a step"); }
        }
        _deferred.RemoveRange(0, n);
    }

    /// <summary>Wakes the bodies touching one that was moved by hand (Aether would let them sleep on).</summary>
    internal static void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
            if (e.Other is { BodyType: BodyType.Dynamic } other) other.Awake = true;
    }

    // ---- bodies and shapes ----

    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (_world.IsLocked) { _deferred.Add(() => { if (rb.IsActiveAndEnabled) AddRigidbody(rb); }); return; }
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var p = t.Position;
        var pos = new Vector2(p.X, p.Y);
        var rot = t.Rotation;
        var body = _world.CreateBody(pos.ToAether(), rot * AetherConvert.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
        body.Tag = rb;
        rb.Body = body;
        rb.World = this;
        rb.Synced.Match(t, pos, rot);
        rb.ApplySettings();
        _rigidbodies.Add(rb);
        // shapes already on this object or below now belong to the new body
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        _reattach.Clear();
        foreach (var c in _scratch)
            if (c.World == this && FindRigidbody(c) == rb) _reattach.Add(c);
        _scratch.Clear();
        foreach (var c in _reattach)
        {
            Detach(c);
            Attach(c);
        }
        _reattach.Clear();
        rb.UpdateMass();
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        if (_world.IsLocked) { _deferred.Add(() => RemoveRigidbody(rb)); return; }
        if (rb.Body is not { } body) return;
        rb.Body = null;
        _rigidbodies.Remove(rb);
        _reattach.Clear();
        _reattach.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        foreach (var c in _reattach)
        {
            c.Fixtures.Clear();
            c.Attached = null;
        }
        RemoveAndForget(body);
        rb.World = null;
        foreach (var c in _reattach)
            if (c.World == this && c.IsActiveAndEnabled) Attach(c);
        _reattach.Clear();
    }

    internal void ChangeType(Rigidbody2D rb)
    {
        if (_world.IsLocked) { _deferred.Add(() => ChangeType(rb)); return; }
        if (rb.Body is not { } body) return;
        body.BodyType = Rigidbody2D.ToAether(rb.BodyType);
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = rb.Velocity.ToAether();
            body.AngularVelocity = rb.AngularVelocity * AetherConvert.Deg2Rad;
        }
        // Aether drops the body's contacts and finds them again only after the next step; fresh
        // fixtures are paired at the start of it, so touching shapes stay touching without a gap.
        _reattach.Clear();
        _reattach.AddRange(rb.Colliders);
        foreach (var c in _reattach)
        {
            Detach(c);
            Attach(c);
        }
        _reattach.Clear();
        rb.UpdateMass();
        body.Awake = true;
    }

    internal void AddCollider(Collider2D c)
    {
        if (_world.IsLocked) { _deferred.Add(() => { if (c.IsActiveAndEnabled) AddCollider(c); }); return; }
        if (c.World is not null) return;
        c.World = this;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        if (_world.IsLocked) { _deferred.Add(() => RemoveCollider(c)); return; }
        Detach(c);
        _colliders.Remove(c);
        c.World = null;
    }

    internal void Rebuild(Collider2D c)
    {
        if (c.World != this) return;
        if (_world.IsLocked) { _deferred.Add(() => Rebuild(c)); return; }
        Detach(c);
        Attach(c);
    }

    static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { Body: not null, IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    void Attach(Collider2D c)
    {
        var rb = FindRigidbody(c);
        Body body;
        Vector2 framePos;
        float frameRot;
        if (rb is not null)
        {
            body = rb.Body!;
            var p = rb.Transform.Position;
            framePos = new Vector2(p.X, p.Y);
            frameRot = rb.Transform.Rotation;
            c.Attached = rb;
            rb.Colliders.Add(c);
        }
        else
        {
            var p = c.Transform.Position;
            framePos = new Vector2(p.X, p.Y);
            frameRot = c.Transform.Rotation;
            body = _world.CreateBody(framePos.ToAether(), frameRot * AetherConvert.Deg2Rad, BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            c.Synced.Match(c.Transform, framePos, frameRot);
            _ownBodies.Add(c);
        }
        Matrix3x2.Invert(AetherConvert.Frame(framePos, frameRot), out var worldToBody);
        c.Build(body, c.Transform.LocalToWorld * worldToBody, Layers);
        rb?.UpdateMass();
    }

    // Aether's world keeps removed bodies in its solver's stack until later steps overwrite them; without
    // their tags they no longer hold the colliders, and with them a whole scene that is gone.
    void RemoveAndForget(Body body)
    {
        _world.Remove(body);
        foreach (var f in body.FixtureList) f.Tag = null;
        body.Tag = null;
    }

    void Detach(Collider2D c)
    {
        if (c.OwnBody is { } own)
        {
            RemoveAndForget(own);
            c.OwnBody = null;
            _ownBodies.Remove(c);
        }
        else if (c.Attached is { } rb)
        {
            if (rb.Body is { } b)
                foreach (var f in c.Fixtures)
                {
                    b.Remove(f);
                    f.Tag = null;
                }
            rb.Colliders.Remove(c);
            rb.UpdateMass();
        }
        c.Fixtures.Clear();
        c.Attached = null;
    }

    // ---- contacts and callbacks ----

    /// <summary>Two colliders in touch, the one made first as A; a trigger pair and a solid pair are different pairs.</summary>
    readonly record struct Pair(Collider2D A, Collider2D B, bool Trigger)
    {
        public static Pair Of(Collider2D x, Collider2D y, bool trigger) => x.Id < y.Id ? new(x, y, trigger) : new(y, x, trigger);
    }

    readonly record struct PairEvent(Pair Pair, bool Enter, Vector2 NormalAToB, Vector2 Point, int Points, Vector2 VelocityAMinusB);

    void CollectPairs()
    {
        _nextPairs.Clear();
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            // triggers are found below; Aether makes no contacts for them (the contact filter)
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || a == b) continue;
            var pair = Pair.Of(a, b, false);
            if (!_nextPairs.Add(pair) || _pairs.Contains(pair)) continue;
            c.GetWorldManifold(out var normal, out FixedArray2 points);
            var n = normal.ToNumerics();
            if (pair.A != a) n = -n;
            var va = pair.A.Attached?.Velocity ?? Vector2.Zero;
            var vb = pair.B.Attached?.Velocity ?? Vector2.Zero;
            _events.Add(new PairEvent(pair, true, n, points[0].ToNumerics(), c.Manifold.PointCount, va - vb));
        }

        FindTriggerOverlaps();

        foreach (var pair in _pairs)
            if (!_nextPairs.Contains(pair)) _events.Add(new PairEvent(pair, false, default, default, 0, default));
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _nextPairs.Clear();
    }

    // Triggers are found here rather than by Aether: its sensor contacts test their overlap with
    // distance proxies it makes on the heap at every step, and it makes no contacts at all between
    // bodies that are both not dynamic, while a kinematic body moving through a static trigger must
    // report it. A trigger touches any shape on a layer it touches, on another body, unless both stand still.
    void FindTriggerOverlaps()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger || c.Fixtures.Count == 0) continue;
            var body = c.Fixtures[0].Body;
            if (!body.Enabled) continue;
            body.GetTransform(out ATransform xf);
            for (var k = 0; k < c.Fixtures.Count; k++)
            {
                _queryFixture = c.Fixtures[k];
                // not Fixture.GetAABB: Aether leaves the fixture's copy of its bounds stale
                _queryFixture.Shape.ComputeAABB(out var aabb, ref xf, 0);
                _world.QueryAABB(_triggerQuery, ref aabb);
            }
        }
        _queryFixture = null;
    }

    bool TriggerQuery(Fixture other)
    {
        var mine = _queryFixture!;
        if (other.Body == mine.Body || mine.Body.BodyType == BodyType.Static && other.Body.BodyType == BodyType.Static) return true;
        if (mine.Tag is not Collider2D a || other.Tag is not Collider2D b || a == b) return true;
        if (!Layers.Touch(a.SceneObject.Layer, b.SceneObject.Layer)) return true;
        var pair = Pair.Of(a, b, true);
        if (_nextPairs.Contains(pair)) return true;
        if (!ShapeOverlap.Test(mine, other)) return true;
        _nextPairs.Add(pair);
        if (!_pairs.Contains(pair)) _events.Add(new PairEvent(pair, true, default, default, 0, default));
        return true;
    }

    void Deliver()
    {
        if (_events.Count == 0) return;
        // exits first, so that a shape switched between solid and trigger leaves one kind before entering the other
        for (var pass = 0; pass < 2; pass++)
        {
            var enter = pass == 1;
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Enter != enter) continue;
                var (a, b) = (e.Pair.A, e.Pair.B);
                if (e.Pair.Trigger)
                {
                    var name = enter ? CallbackKind.TriggerEnter : CallbackKind.TriggerExit;
                    SendTo(a, name, b);
                    SendTo(b, name, a);
                }
                else
                {
                    var name = enter ? CallbackKind.CollisionEnter : CallbackKind.CollisionExit;
                    SendTo(a, name, new Collision2D(b, a, -e.NormalAToB, e.Point, e.Points, e.VelocityAMinusB));
                    SendTo(b, name, new Collision2D(a, b, e.NormalAToB, e.Point, e.Points, -e.VelocityAMinusB));
                }
            }
        }
        _events.Clear();
    }

    enum CallbackKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    static readonly string[] CallbackNames = ["OnTriggerEnter2D", "OnTriggerExit2D", "OnCollisionEnter2D", "OnCollisionExit2D"];

    /// <summary>The objects that hear about a collider's contacts: its own and its body's, when that is another.</summary>
    static SceneObject? SecondReceiver(Collider2D c) =>
        c.Attached is { } rb && rb.SceneObject != c.SceneObject ? rb.SceneObject : null;

    void SendTo(Collider2D c, CallbackKind kind, Collider2D other)
    {
        Send(c.SceneObject, kind, other, default);
        if (SecondReceiver(c) is { } o) Send(o, kind, other, default);
    }

    void SendTo(Collider2D c, CallbackKind kind, in Collision2D collision)
    {
        Send(c.SceneObject, kind, null, collision);
        if (SecondReceiver(c) is { } o) Send(o, kind, null, collision);
    }

    static void Send(SceneObject o, CallbackKind kind, Collider2D? other, in Collision2D collision)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            var calls = comp.TypeDescription.Contacts;
            try
            {
                switch (kind)
                {
                    case CallbackKind.TriggerEnter: calls.TriggerEnter?.Invoke(comp, other!); break;
                    case CallbackKind.TriggerExit: calls.TriggerExit?.Invoke(comp, other!); break;
                    case CallbackKind.CollisionEnter: calls.CollisionEnter?.Invoke(comp, collision); break;
                    default: calls.CollisionExit?.Invoke(comp, collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{comp.GetType().Name}.{CallbackNames[(int)kind]} on {o.Path}");
            }
        }
    }

    // ---- queries ----

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        CollectPoint(point, layerMask);
        return Front(_hits);
    }

    internal int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask)
    {
        CollectPoint(point, layerMask);
        return CopySorted(results);
    }

    internal Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask)
    {
        CollectCircle(centre, radius, layerMask);
        return Front(_hits);
    }

    internal int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask)
    {
        CollectCircle(centre, radius, layerMask);
        return CopySorted(results);
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        // a ray that starts inside a shape hits it at once, as the point test does
        if (OverlapPoint(origin, layerMask) is { } inside) return new RaycastHit2D(inside, origin, -SafeNormalise(direction), 0, 0);
        var len = direction.Length();
        if (len < 1e-6f || !(distance > 0)) return default;
        if (float.IsInfinity(distance) || distance > 1e4f) distance = 1e4f;
        var end = origin + direction / len * distance;
        _queryMask = layerMask;
        _rayHit = null;
        _rayFraction = 1f;
        _world.RayCast(_rayQuery, origin.ToAether(), end.ToAether());
        var hit = _rayHit;
        _rayHit = null;
        return hit is null ? default : new RaycastHit2D(hit, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), _rayFraction * distance, _rayFraction);
    }

    static Vector2 SafeNormalise(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;

    void CollectPoint(Vector2 point, int layerMask)
    {
        SyncTransforms();
        _hits.Clear();
        _queryPoint = point.ToAether();
        _queryMask = layerMask;
        var aabb = new AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
        _world.QueryAABB(_pointQuery, ref aabb);
    }

    void CollectCircle(Vector2 centre, float radius, int layerMask)
    {
        SyncTransforms();
        _hits.Clear();
        radius = MathF.Max(0, radius);
        _queryPoint = centre.ToAether();
        _queryRadius = radius;
        _queryMask = layerMask;
        var aabb = new AABB(new AVec(centre.X - radius - 1e-4f, centre.Y - radius - 1e-4f), new AVec(centre.X + radius + 1e-4f, centre.Y + radius + 1e-4f));
        _world.QueryAABB(_circleQuery, ref aabb);
    }

    bool Accepts(Fixture f, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        return c is not null && (_queryMask & (1 << c.SceneObject.Layer)) != 0 && !_hits.Contains(c);
    }

    bool PointQuery(Fixture f)
    {
        if (Accepts(f, out var c) && f.TestPoint(ref _queryPoint)) _hits.Add(c);
        return true;
    }

    bool CircleQuery(Fixture f)
    {
        if (Accepts(f, out var c) && ShapeOverlap.CircleTouches(f, _queryPoint, _queryRadius)) _hits.Add(c);
        return true;
    }

    float RayQuery(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || (_queryMask & (1 << c.SceneObject.Layer)) == 0) return -1f;
        if (fraction < _rayFraction || _rayHit is null)
        {
            _rayHit = c;
            _rayPoint = point;
            _rayNormal = normal;
            _rayFraction = fraction;
        }
        return fraction; // clip the ray: only nearer hits matter now
    }

    int CopySorted(List<Collider2D> results)
    {
        results.Clear();
        // insertion sort, front first: few hits, and no allocation
        for (var i = 0; i < _hits.Count; i++)
        {
            var c = _hits[i];
            var j = results.Count;
            results.Add(c);
            while (j > 0 && InFront(c, results[j - 1]))
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = c;
        }
        _hits.Clear();
        return results.Count;
    }

    Collider2D? Front(List<Collider2D> hits)
    {
        Collider2D? best = null;
        for (var i = 0; i < hits.Count; i++)
            if (best is null || InFront(hits[i], best)) best = hits[i];
        hits.Clear();
        return best;
    }

    /// <summary>Lower z first (nearer the camera); on equal z the one drawn later, which is on top.</summary>
    bool InFront(Collider2D x, Collider2D y)
    {
        var zx = x.Transform.Position.Z;
        var zy = y.Transform.Position.Z;
        if (MathF.Abs(zx - zy) > 1e-5f) return zx < zy;
        return DrawOrder.IsDrawnAfter(x.SceneObject, y.SceneObject);
    }
}
