using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Benchmarks;

/// <summary>
/// The GPU side of a frame, in a real MonoGame window (an X display is needed: benchmarks/run.sh starts
/// Xvfb when there is none), presented without waiting for the screen's refresh:
/// the home screen's frame as the desktop draws it (batching of its pictures and its text); twelve
/// wrapped, outlined text labels laid out and drawn; a painting stroke, a changed 96 × 96 part of a
/// 1024 × 1024 texture uploaded and drawn; two dabs in opposite corners of it (two small uploads); and
/// ten picture masks, each with its content (the flavour containers' slush).
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmarks
{
    const int Width = 1280, Height = 720;

    static readonly string[] Labels =
    [
        "PICTURE SAVED", "Come back and decorate your frozen dessert!", "New ingredients for slushies are waiting! Hurry up!",
        "7 + 5 = ?", "TEST AD", "Interstitial", "Strawberry", "Blueberry", "Watermelon", "Coconut", "Kiwi", "Peach",
    ];

    GpuHome _home = null!;
    readonly Texture _canvas = new(1024, 1024, "painting");
    readonly Texture _maskPicture = RoundedMask();
    int _stroke;

    [GlobalSetup]
    public void Setup()
    {
        _home = new GpuHome(Width, Height, "the GPU renderer's benchmarks");
        _canvas.FillRect(_canvas.Bounds, Color.White);
        _canvas.Apply();
    }

    [GlobalCleanup]
    public void Cleanup() => _home.Dispose();

    [Benchmark(Description = "home screen frame, GPU")]
    public void HomeScreenFrame() => _home.Frame();

    [Benchmark(Description = "12 wrapped text labels, GPU")]
    public void TextLabels()
    {
        _home.Renderer.NextFrame();
        _home.Renderer.Begin(null, Color.Black);
        for (var i = 0; i < Labels.Length; i++)
        {
            _home.Renderer.DrawText(new TextDraw
            {
                Text = Labels[i],
                Box = new RectF(40 + i % 3 * 400, 40 + i / 3 * 160, 360, 140),
                PixelSize = 28 + i % 4 * 6,
                Color = Color.White,
                OutlineColor = Color.Black,
                OutlineWidth = 2,
                Wrap = true,
            });
        }
        _home.Renderer.End();
        _home.Window.GraphicsDevice.Present();
    }

    [Benchmark(Description = "painting stroke: 96 × 96 of 1024 × 1024 uploaded, GPU")]
    public void PaintingUpload()
    {
        var at = _stroke++ % 8 * 100;
        var stroke = new RectInt(at, at, 96, 96);
        _canvas.FillRect(stroke, (_stroke & 1) == 0 ? Color.Red : Color.Blue);
        _canvas.Apply(stroke);
        _home.Renderer.NextFrame();
        _home.Renderer.Begin(null, Color.Black);
        _home.Renderer.DrawQuad(_canvas, _canvas.Bounds, new Matrix3x2(Height, 0, 0, Height, 0, 0), Color.White);
        _home.Renderer.End();
        _home.Window.GraphicsDevice.Present();
    }

    [Benchmark(Description = "two 16 × 16 dabs in opposite corners of 1024 × 1024 uploaded, GPU")]
    public void TwoDabsUpload()
    {
        var shade = (_stroke++ & 1) == 0 ? Color.Red : Color.Blue;
        foreach (var dab in (ReadOnlySpan<RectInt>)[new RectInt(4, 4, 16, 16), new RectInt(1004, 1004, 16, 16)])
        {
            _canvas.FillRect(dab, shade);
            _canvas.Apply(dab);
        }
        _home.Renderer.NextFrame();
        _home.Renderer.Begin(null, Color.Black);
        _home.Renderer.DrawQuad(_canvas, _canvas.Bounds, new Matrix3x2(Height, 0, 0, Height, 0, 0), Color.White);
        _home.Renderer.End();
        _home.Window.GraphicsDevice.Present();
    }

    [Benchmark(Description = "ten picture masks with their content, GPU")]
    public void PictureMasks()
    {
        _home.Renderer.NextFrame();
        _home.Renderer.Begin(null, Color.Black);
        for (var i = 0; i < 10; i++)
        {
            var x = 20 + i % 5 * 250;
            var y = 40 + i / 5 * 340;
            _home.Renderer.PushMask(0.5f);
            _home.Renderer.DrawQuad(_maskPicture, _maskPicture.Bounds, new Matrix3x2(220, 0, 0, -300, x, y + 300), Color.White);
            _home.Renderer.EndMaskShape();
            _home.Renderer.DrawQuad(Texture.White, new RectInt(0, 0, 4, 4), new Matrix3x2(220, 0, 0, -200, x, y + 300), Color.Red);
            _home.Renderer.PopMask();
        }
        _home.Renderer.End();
        _home.Window.GraphicsDevice.Present();
    }

    // A rounded box, opaque inside, clear around: a container's inside.
    static Texture RoundedMask()
    {
        var t = new Texture(128, 160, "container-inside");
        for (var y = 0; y < t.Height; y++)
        {
            var row = t.WriteRow(y);
            for (var x = 0; x < t.Width; x++)
            {
                var dx = Math.Max(0, Math.Abs(x - 63.5f) - 40);
                var dy = Math.Max(0, Math.Abs(y - 79.5f) - 56);
                if (dx * dx + dy * dy < 20 * 20) row[x] = new Color32(255, 255, 255, 255);
            }
        }
        t.Apply();
        return t;
    }
}
