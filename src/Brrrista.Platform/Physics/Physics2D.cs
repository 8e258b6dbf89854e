using System.Numerics;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Physics;

/// <summary>
/// Point, circle and ray tests against the running engine's physics world. Triggers are found too.
/// Where several shapes match, the front one wins: lowest z, then the one drawn last.
/// </summary>
public static class Physics2D
{
    static PhysicsWorld? World => Engine.Current?.GetModule<PhysicsWorld>();

    /// <summary>Gravity of the world, world units per second squared; (0, -9.8) unless changed.</summary>
    public static Vector2 Gravity
    {
        get => World?.Gravity ?? new Vector2(0, -9.8f);
        set
        {
            if (World is { } w) w.Gravity = value;
        }
    }

    /// <summary>The front collider containing the point ("a 2D ray of length zero"), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1) => World?.OverlapPoint(point, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point, front first.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (World is { } w) return w.OverlapPointAll(point, results, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>The front collider touching the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = -1) => World?.OverlapCircle(centre, radius, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider touching the circle, front first.</summary>
    public static int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (World is { } w) return w.OverlapCircleAll(centre, radius, results, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>
    /// The first collider along the ray. A ray that starts inside a collider hits it at distance 0;
    /// a distance of 0 (or no direction) is a point test.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        World?.Raycast(origin, direction, distance, layerMask) ?? default;
}
