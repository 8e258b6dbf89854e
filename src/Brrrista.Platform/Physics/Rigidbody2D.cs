using System.Numerics;
using Brrrista.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Brrrista.Platform.Physics;

/// <summary>How a body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts; drives its transform.</summary>
    Dynamic,

    /// <summary>Follows its transform (or its own velocity); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move unless its transform is moved.</summary>
    Static,
}

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its value.</summary>
public enum ForceMode2D
{
    /// <summary>A force over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum.</summary>
    Impulse,
}

/// <summary>
/// A 2D physics body on an object. Dynamic bodies write their position and rotation to the transform
/// after each physics step; kinematic and static ones are moved to their transform before it.
/// Velocities are in world units per second, angles in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    const float TeleportDistance = 1.5f;

    RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    Vector2 _velocity;
    float _angularVelocity;
    float _gravityScale = 1f, _mass = 1f, _linearDamping, _angularDamping = 0.05f;
    bool _freezeRotation, _simulated = true;
    Vector2? _movePosition;
    float? _moveRotation;

    internal Body? Body;
    internal PhysicsWorld? World;
    internal List<Collider2D> Colliders = new(1);
    internal SyncedPlacement Synced;
    bool _restoreVelocity, _writeBack;
    AVec _savedVelocity;
    float _savedAngular;

    /// <summary>Dynamic, kinematic or static; can change at any time.</summary>
    public RigidbodyType2D BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            if (_type != RigidbodyType2D.Kinematic && value == RigidbodyType2D.Kinematic) _velocity = Velocity;
            _type = value;
            World?.ChangeType(this);
        }
    }

    /// <summary>Shorthand for <see cref="BodyType"/> Kinematic (true) or Dynamic (false).</summary>
    public bool IsKinematic
    {
        get => _type == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null || _type == RigidbodyType2D.Kinematic ? _velocity : Body.LinearVelocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Body is not null && _type != RigidbodyType2D.Static) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Turning speed in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => Body is null || _type == RigidbodyType2D.Kinematic ? _angularVelocity : Body.AngularVelocity * AetherConvert.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (Body is not null && _type != RigidbodyType2D.Static) Body.AngularVelocity = value * AetherConvert.Deg2Rad;
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0: floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is not null) Body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Mass of the body; spread over its shapes by area.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-4f ? value : 1e-4f;
            UpdateMass();
        }
    }

    /// <summary>Slows the linear velocity over time.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value;
            if (Body is not null) Body.LinearDamping = value;
        }
    }

    /// <summary>Slows the turning over time.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = value;
            if (Body is not null) Body.AngularDamping = value;
        }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
                UpdateMass();
            }
        }
    }

    /// <summary>When false the body and its shapes take no part in physics or queries.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (Body is not null) Body.Enabled = value;
        }
    }

    /// <summary>The body's world position (setting it moves the body and the transform at once).</summary>
    public Vector2 Position
    {
        get => Body?.Position.ToNumerics() ?? new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            var z = Transform.Position.Z;
            Transform.Position = new Vector3(value, z);
            if (Body is not null) Teleport(value, Rotation);
        }
    }

    /// <summary>The body's world rotation in degrees.</summary>
    public float Rotation
    {
        get => Body is not null ? Body.Rotation * AetherConvert.Rad2Deg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null) Teleport(Position, value);
        }
    }

    /// <summary>Adds a force (over the next step) or an impulse at the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || _type != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) Body.ApplyForce(force.ToAether());
        else Body.ApplyLinearImpulse(force.ToAether());
    }

    /// <summary>Adds a torque (over the next step) or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || _type != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) Body.ApplyTorque(torque);
        else Body.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to a world position during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position) => _movePosition = position;

    /// <summary>Turns the body to a world rotation (degrees) during the next step.</summary>
    public void MoveRotation(float rotation) => _moveRotation = rotation;

    /// <summary>True while the body rests and is skipped by the solver.</summary>
    public bool IsSleeping() => Body is { Awake: false };

    /// <summary>True while the body is simulated each step.</summary>
    public bool IsAwake() => Body is { Awake: true };

    /// <summary>Puts the body to rest until something touches or moves it.</summary>
    public void Sleep()
    {
        if (Body is not null) Body.Awake = false;
    }

    /// <summary>Wakes the body.</summary>
    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    protected internal override void OnEnable() => Engine.GetModule<PhysicsWorld>()?.AddRigidbody(this);

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    protected internal override void OnCopied()
    {
        Body = null;
        World = null;
        Colliders = new List<Collider2D>(1);
        _movePosition = null;
        _moveRotation = null;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Gives a fresh body the component's settings.</summary>
    internal void ApplySettings()
    {
        var b = Body!;
        b.IgnoreGravity = _gravityScale != 1f;
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.FixedRotation = _freezeRotation;
        b.SleepingAllowed = true;
        if (_type != RigidbodyType2D.Static)
        {
            b.LinearVelocity = _velocity.ToAether();
            b.AngularVelocity = _angularVelocity * AetherConvert.Deg2Rad;
        }
        b.Enabled = _simulated;
    }

    /// <summary>Spreads the mass over the shapes so that turning inertia follows their layout.</summary>
    internal void UpdateMass()
    {
        var b = Body;
        if (b is null) return;
        var area = 0f;
        foreach (var c in Colliders)
            foreach (var f in c.Fixtures) area += f.Shape.MassData.Area;
        if (area > 0)
        {
            var density = _mass / area;
            foreach (var c in Colliders)
                foreach (var f in c.Fixtures) f.Shape.Density = density;
        }
        b.ResetMassData();
        if (area <= 0 && _type == RigidbodyType2D.Dynamic) b.Mass = _mass;
    }

    internal void Teleport(Vector2 position, float rotation)
    {
        var b = Body!;
        b.SetTransform(position.ToAether(), rotation * AetherConvert.Deg2Rad);
        PhysicsWorld.WakeTouching(b);
        Synced.Match(Transform, position, rotation);
    }

    /// <summary>Brings the body to its transform; <paramref name="dt"/> is 0 outside a step (queries).</summary>
    internal void PreStep(float dt, AVec gravity)
    {
        var b = Body;
        if (b is null || !b.Enabled) return;
        var moved = Synced.TransformMoved(Transform, out var pos, out var rot);
        _writeBack = false;
        _restoreVelocity = false;

        switch (_type)
        {
            case RigidbodyType2D.Static:
                if (moved) Teleport(pos, rot);
                break;

            case RigidbodyType2D.Dynamic:
                if (moved) Teleport(pos, rot);
                if (dt <= 0) break;
                if (_movePosition is not null || _moveRotation is not null)
                {
                    _savedVelocity = b.LinearVelocity;
                    _savedAngular = b.AngularVelocity;
                    _restoreVelocity = true;
                    if (_movePosition is { } mp) b.LinearVelocity = ((mp - b.Position.ToNumerics()) / dt).ToAether();
                    if (_moveRotation is { } mr) b.AngularVelocity = AetherConvert.DeltaAngle(b.Rotation * AetherConvert.Rad2Deg, mr) * AetherConvert.Deg2Rad / dt;
                }
                // Aether only knows gravity on or off; any other scale is a force, and only on awake
                // bodies, since a force wakes the body and would keep it from ever sleeping.
                if (_gravityScale != 1f && _gravityScale != 0f && b.Awake)
                    b.ApplyForce(new AVec(gravity.X * _gravityScale * b.Mass, gravity.Y * _gravityScale * b.Mass));
                _writeBack = true;
                break;

            case RigidbodyType2D.Kinematic:
                if (dt <= 0)
                {
                    if (moved) Teleport(pos, rot);
                    break;
                }
                var target = _movePosition ?? (moved ? pos : (Vector2?)null);
                var targetRot = _moveRotation ?? (moved ? rot : (float?)null);
                var velocity = _velocity;
                var angular = _angularVelocity;
                if (target is { } tp && Vector2.Distance(tp, b.Position.ToNumerics()) > TeleportDistance)
                {
                    // a jump, not a movement: sweeping through everything on the way would fling bodies about
                    Teleport(tp, targetRot ?? rot);
                    target = null;
                    targetRot = null;
                }
                if (target is { } tp2) velocity += (tp2 - b.Position.ToNumerics()) / dt;
                if (targetRot is { } tr) angular += AetherConvert.DeltaAngle(b.Rotation * AetherConvert.Rad2Deg, tr) / dt;
                b.LinearVelocity = velocity.ToAether();
                b.AngularVelocity = angular * AetherConvert.Deg2Rad;
                // a body that moves by its own velocity (or by MovePosition) drives its transform
                _writeBack = _velocity != Vector2.Zero || _angularVelocity != 0 || _movePosition is not null || _moveRotation is not null;
                if (!_writeBack && moved) Synced.Match(Transform, pos, rot);
                break;
        }
        if (dt > 0)
        {
            _movePosition = null;
            _moveRotation = null;
        }
    }

    /// <summary>Writes the body back to the transform after a step.</summary>
    internal void PostStep()
    {
        var b = Body;
        if (b is null || !b.Enabled) return;
        if (_type == RigidbodyType2D.Kinematic)
        {
            b.LinearVelocity = _velocity.ToAether();
            b.AngularVelocity = _angularVelocity * AetherConvert.Deg2Rad;
        }
        if (_restoreVelocity)
        {
            b.LinearVelocity = _savedVelocity;
            b.AngularVelocity = _savedAngular;
            _restoreVelocity = false;
        }
        if (!_writeBack || (!b.Awake && _type == RigidbodyType2D.Dynamic)) return;
        _writeBack = false;
        var t = Transform;
        var bp = b.Position.ToNumerics();
        var deg = b.Rotation * AetherConvert.Rad2Deg;
        if (Vector2.DistanceSquared(bp, Synced.Position) > 1e-12f) t.Position = new Vector3(bp, t.Position.Z);
        if (MathF.Abs(AetherConvert.DeltaAngle(Synced.Rotation, deg)) > 1e-4f) t.Rotation = deg;
        // keep what the transform reads back, so rounding is not taken for a move next step
        Synced.MatchTransform(t);
    }
}
