using System.Numerics;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Physics;

/// <summary>
/// What <c>OnCollisionEnter2D</c> and <c>OnCollisionExit2D</c> receive, seen from the receiving object.
/// A value (copied, never shared), so that contacts cost no allocation.
/// </summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 normal, Vector2 point, int contactCount, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Normal = normal;
        Point = point;
        ContactCount = contactCount;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other object's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Contact normal, pointing from the other collider towards the receiving one (zero on exit).</summary>
    public Vector2 Normal { get; }

    /// <summary>First contact point in world units (zero on exit).</summary>
    public Vector2 Point { get; }

    /// <summary>Number of contact points (0 on exit).</summary>
    public int ContactCount { get; }

    /// <summary>Velocity of the receiving body relative to the other, at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; }
}

/// <summary>The result of a ray or point test; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit, or null.</summary>
    public Collider2D? Collider { get; }

    /// <summary>Where the ray met the collider, in world units.</summary>
    public Vector2 Point { get; }

    /// <summary>Surface normal at the hit point.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; }

    /// <summary>Distance as a fraction of the ray's length.</summary>
    public float Fraction { get; }

    /// <summary>The hit collider's body, if any.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit collider's transform, or null.</summary>
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
