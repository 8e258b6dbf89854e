using System.Numerics;
using Brrrista.Platform.Graphics;

namespace Brrrista.Desktop.Tests;

/// <summary>Draws with a fresh GPU renderer in the shared window and reads the result back.</summary>
internal static class RendererProbe
{
    /// <summary>Runs the drawing in the GPU window and captures the back buffer before it is shown.</summary>
    public static Texture Draw(Action<MonoGameRenderer> draw)
    {
        Texture? shot = null;
        GpuWindow.Run(renderer =>
        {
            draw(renderer);
            shot = renderer.CaptureWindow();
        });
        return shot ?? throw new InvalidOperationException("the probe drew no frame");
    }

    /// <summary>A rect in target pixels (y down) as the matrix that maps the unit quad onto it, source bottom at its bottom.</summary>
    public static Matrix3x2 Rect(float x, float y, float w, float h) => new(w, 0, 0, -h, x, y + h);

    /// <summary>The colour at a window pixel (y down) of a shot.</summary>
    public static Color At(Texture shot, int x, int y) => shot.GetPixel(x, shot.Height - 1 - y);

    /// <summary>Pixels with a bright red channel in a box of the shot.</summary>
    public static int InkIn(Texture shot, int x0, int y0, int x1, int y1)
    {
        var ink = 0;
        for (var y = y0; y < y1; y++)
            for (var x = Math.Max(0, x0); x < x1; x++)
                if (At(shot, x, y).R > 0.6f) ink++;
        return ink;
    }

    public static void AssertNear(Color expected, Color actual, string what, float tolerance = 3 / 255f)
    {
        var ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                 && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}
