using System.Numerics;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Physics;

/// <summary>
/// Where a physics body and its transform last matched, with the transform's version then, so that a
/// transform nobody touched is not even read to tell whether it was moved.
/// </summary>
internal struct SyncedPlacement
{
    public Vector2 Position;
    public float Rotation;
    public uint Version;

    /// <summary>Remembers this place as where the body and the transform now match.</summary>
    public void Match(Transform t, Vector2 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
        Version = t.Version;
    }

    /// <summary>Remembers the transform's own place as matched.</summary>
    public void MatchTransform(Transform t)
    {
        var p = t.Position;
        Match(t, new Vector2(p.X, p.Y), t.Rotation);
    }

    /// <summary>
    /// True when the transform was moved away from the matched place; it is read only when it changed
    /// at all. Gives the transform's place, or the matched one when it did not change.
    /// </summary>
    public bool TransformMoved(Transform t, out Vector2 position, out float rotation)
    {
        position = Position;
        rotation = Rotation;
        var version = t.Version;
        if (version == Version) return false;
        Version = version;
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        rotation = t.Rotation;
        return Vector2.DistanceSquared(position, Position) > 1e-10f || MathF.Abs(AetherConvert.DeltaAngle(Rotation, rotation)) > 1e-3f;
    }
}
