using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using static Brrrista.Desktop.Tests.RendererProbe;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// Draws known quads with the GPU renderer into a small window and reads the pixels back: orientation,
/// premultiplied blending, clipping, partial uploads, render textures and text.
/// </summary>
public class RendererTests
{

    const int W = GpuWindow.Width, H = GpuWindow.Height;

    static readonly Color Background = new(0.2f, 0.4f, 0.6f);

    [WindowFact]
    public void Quads_text_clips_uploads_and_render_textures_come_out_right()
    {
        // Bottom half red, top half green, as the texture's rows count from the bottom.
        var orient = new Texture(16, 16, "orient");
        orient.FillRect(new RectInt(0, 0, 16, 8), Color.Red);
        orient.FillRect(new RectInt(0, 8, 16, 8), Color.Green);
        orient.Apply();
        var halfRed = new Texture(4, 4, "half red");
        halfRed.FillRect(halfRed.Bounds, new Color(1, 0, 0, 0.5f));
        var painted = new Texture(32, 32, "painted");
        painted.FillRect(painted.Bounds, Color.Black);
        var target = new RenderTexture(64, 32, "capture");
        var captured = new Texture(64, 32, "captured");
        Vector2 measured = default;

        var shot = RendererProbe.Draw(r =>
        {
            // A frame that ends clipped must not limit the next frame's clear.
            r.Begin(null, Color.Red);
            r.SetClip(new RectInt(200, 200, 10, 10));
            r.DrawQuad(Texture.White, new RectInt(0, 0, 4, 4), Rect(0, 0, W, H), Color.Blue);
            r.End();
            r.NextFrame();

            r.Begin(null, Background);
            r.DrawQuad(orient, orient.Bounds, Rect(10, 10, 40, 40), Color.White);
            r.DrawQuad(Texture.White, new RectInt(0, 0, 4, 4), Rect(60, 10, 40, 40), new Color(1, 1, 1, 0.5f));
            r.DrawQuad(Texture.White, new RectInt(0, 0, 4, 4), Rect(110, 10, 40, 40), Color.Black);
            r.DrawQuad(halfRed, halfRed.Bounds, Rect(110, 10, 40, 40), Color.White);
            // A quad mirrored by its matrix still draws (no face culling).
            r.DrawQuad(orient, orient.Bounds, new Matrix3x2(-40, 0, 0, -40, 200, 50), Color.White);

            // A capture in the middle of the window's drawing: the window's pixels and its clip survive it.
            r.SetClip(new RectInt(20, 70, 20, 20));
            r.Begin(target, Color.Clear);
            r.DrawQuad(orient, orient.Bounds, Rect(0, 0, 32, 32), Color.White);
            r.End();
            r.ReadPixels(target, new RectInt(0, 0, 64, 32), captured, 0, 0);
            r.DrawQuad(Texture.White, new RectInt(0, 0, 4, 4), Rect(10, 60, 40, 40), Color.White);
            r.SetClip(null);

            // Drawn once, changed in part, drawn again in the next frame: the second copy shows the change.
            r.DrawQuad(painted, painted.Bounds, Rect(60, 60, 32, 32), Color.White);
            painted.FillRect(new RectInt(0, 0, 16, 32), Color.White);
            painted.Apply(new RectInt(0, 0, 16, 32));
            r.NextFrame();
            r.DrawQuad(painted, painted.Bounds, Rect(100, 60, 32, 32), Color.White);

            r.DrawText(new TextDraw { Text = "Brrr", Box = new RectF(10, 150, 300, 60), PixelSize = 48, Alignment = TextAnchor.MiddleRight, Color = Color.White });
            measured = r.MeasureText("Brrr", 48);
            r.End();
        });

        Assert.Multiple(
            () => AssertNear(Background, At(shot, 5, 5), "the clear colour"),
            () => AssertNear(Background, At(shot, 205, 205), "the clear colour where the last frame was clipped"),
            () => AssertNear(Color.Green, At(shot, 30, 15), "the top of the texture at the top"),
            () => AssertNear(Color.Red, At(shot, 30, 45), "the bottom of the texture at the bottom"),
            () => AssertNear(Color.Lerp(Background, Color.White, 0.5f), At(shot, 80, 30), "half-transparent white over the background"),
            () => AssertNear(new Color(0.5f, 0, 0), At(shot, 130, 30), "a premultiplied half-transparent texel over black"),
            () => AssertNear(Color.Green, At(shot, 180, 15), "a quad turned over by its matrix"),
            () => AssertNear(Color.White, At(shot, 30, 80), "inside the clip"),
            () => AssertNear(Background, At(shot, 15, 65), "outside the clip"),
            () => AssertNear(Color.Black, At(shot, 66, 76), "the first copy, drawn before the change"),
            () => AssertNear(Color.White, At(shot, 106, 76), "the changed part of the second copy"),
            () => AssertNear(Color.Black, At(shot, 126, 76), "the unchanged part of the second copy"),
            () => AssertNear(Color.Green, captured.GetPixel(10, 28), "the top of a read-back render texture"),
            () => AssertNear(Color.Red, captured.GetPixel(10, 2), "the bottom of a read-back render texture"),
            () => Assert.Equal(0f, captured.GetPixel(50, 10).A),
            () => Assert.InRange(measured.X, 48f, 160f),
            () => Assert.InRange(measured.Y, 40f, 80f),
            () => Assert.True(InkIn(shot, 310 - (int)measured.X, 150, 310, 210) > 100, "right-aligned text ends at the box's right edge"),
            () => Assert.Equal(0, InkIn(shot, 10, 150, 300 - (int)measured.X - 10, 210)));
    }
}
