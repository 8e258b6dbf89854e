using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Brrrista.Platform.Physics;

/// <summary>Between the engine's vectors and degrees and Aether's own vectors and radians.</summary>
internal static class AetherConvert
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>World placement of a body frame: rotation (degrees) then translation, no scale.</summary>
    public static Matrix3x2 Frame(Vector2 position, float rotationDegrees) =>
        Matrix3x2.CreateRotation(rotationDegrees * Deg2Rad) * Matrix3x2.CreateTranslation(position);
}
