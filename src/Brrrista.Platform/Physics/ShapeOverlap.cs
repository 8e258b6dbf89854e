/*
 * Decides whether two physics fixtures touch or overlap, working on world-space positions taken
 * from each fixture's body at call time. Test picks a method from the pair of shape types: two
 * circles compare centre distance with radii, a circle and a polygon go to CircleTouches, and two
 * polygons are checked for a separating edge. CircleTouches also stands alone, for a circle that
 * has no fixture. Shapes other than circles and polygons report no overlap, and exact contact
 * counts as touching.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Brrrista.Platform.Physics;

/// <summary>
/// Exact overlap tests between fixtures in world space, without allocating (Aether's own
/// Collision.TestOverlap builds distance proxies on the heap at every call).
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>
    /// Length of each stack buffer in Test; ToWorld stops there, so it must cover the largest
    /// corner count in use.
    /// </summary>
    const int MaxCorners = 16;

    /// <summary>True when the two fixtures' shapes touch or overlap.</summary>
    public static bool Test(Fixture a, Fixture b)
    {
        switch (a.Shape, b.Shape)
        {
            case (CircleShape ca, CircleShape cb):
            {
                var d = Centre(a, ca) - Centre(b, cb);
                var r = ca.Radius + cb.Radius;
                // Squared values avoid a root: radii 1 and 2 with centres 3 apart give 9 <= 9, a
                // touch.
                return d.LengthSquared() <= r * r;
            }
            case (CircleShape ca, PolygonShape):
                return CircleTouches(b, Centre(a, ca).ToAether(), ca.Radius);
            case (PolygonShape, CircleShape cb):
                return CircleTouches(a, Centre(b, cb).ToAether(), cb.Radius);
            case (PolygonShape pa, PolygonShape pb):
            {
                Span<Vector2> wa = stackalloc Vector2[MaxCorners];
                Span<Vector2> wb = stackalloc Vector2[MaxCorners];
                wa = ToWorld(a, pa, wa);
                wb = ToWorld(b, pb, wb);
                // Both orders are needed, because the separating edge may belong to either
                // polygon.
                return !Separated(wa, wb) && !Separated(wb, wa);
            }
            default:
                return false;
        }
    }

    /// <summary>Circle against a fixture: circle to circle exactly, or to the closest point of a polygon.</summary>
    public static bool CircleTouches(Fixture f, AVec centre, float radius)
    {
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var d = Centre(f, circle) - centre.ToNumerics();
                var r = circle.Radius + radius;
                return d.LengthSquared() <= r * r;
            }
            case PolygonShape poly:
            {
                // The loop below measures distance to the outline only, so a small circle deep
                // inside needs this test.
                if (f.TestPoint(ref centre)) return true;
                var verts = poly.Vertices;
                var n = verts.Count;
                var r2 = radius * radius;
                var c = centre.ToNumerics();
                // Starting from the last corner makes the first pass cover the closing edge.
                var prev = f.Body.GetWorldPoint(verts[n - 1]).ToNumerics();
                for (var i = 0; i < n; i++)
                {
                    var cur = f.Body.GetWorldPoint(verts[i]).ToNumerics();
                    if (Vector2.DistanceSquared(ClosestOnSegment(prev, cur, c), c) <= r2) return true;
                    prev = cur;
                }
                return false;
            }
            default:
                return false;
        }
    }

    static Vector2 Centre(Fixture f, CircleShape c) => f.Body.GetWorldPoint(c.Position).ToNumerics();

    /// <summary>
    /// Returns only the filled part, so unused buffer entries are not taken for corners.
    /// </summary>
    static Span<Vector2> ToWorld(Fixture f, PolygonShape p, Span<Vector2> into)
    {
        var verts = p.Vertices;
        var n = Math.Min(verts.Count, into.Length);
        for (var i = 0; i < n; i++) into[i] = f.Body.GetWorldPoint(verts[i]).ToNumerics();
        return into[..n];
    }

    /// <summary>True when an edge of the counter-clockwise polygon <paramref name="a"/> has all of <paramref name="b"/> outside it.</summary>
    static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var p = a[i];
            var edge = a[(i + 1) % a.Length] - p;
            // For counter-clockwise corners this points out: bottom edge (1, 0) gives (0, -1).
            // Only the sign of the dot product matters, so it stays unnormalised.
            var outward = new Vector2(edge.Y, -edge.X);
            var allOutside = true;
            foreach (var q in b)
            {
                if (Vector2.Dot(outward, q - p) <= 0)
                {
                    allOutside = false;
                    break;
                }
            }
            if (allOutside) return true;
        }
        return false;
    }

    static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A near-zero edge counts as a point, which avoids dividing by zero.
        if (len2 <= 1e-12f) return a;
        // Clamping keeps the result on the segment: from (0, 0) to (4, 0), point (6, 3) gives 24 /
        // 16 = 1.5, cut to 1, so (4, 0).
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
