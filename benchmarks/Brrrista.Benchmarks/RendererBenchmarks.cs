using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brrrista.Desktop;
using Brrrista.Game;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Benchmarks;

/// <summary>
/// The GPU side of a frame, in a real MonoGame window (an X display is needed: benchmarks/run.sh starts
/// Xvfb when there is none), presented without waiting for the screen's refresh:
/// the home screen's frame as the desktop draws it (batching of its pictures and its text); twelve
/// wrapped, outlined text labels laid out and drawn; and a painting stroke, a changed 96 × 96 part of a
/// 1024 × 1024 texture uploaded and drawn.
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

    BenchWindow _window = null!;
    MonoGameRenderer _renderer = null!;
    Engine _engine = null!;
    string _dataDir = "";
    readonly Texture _canvas = new(1024, 1024, "painting");
    int _stroke;

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the GPU renderer's benchmarks need an X display: run benchmarks/run.sh, which starts Xvfb");
        _window = new BenchWindow();
        _window.RunOneFrame(); // makes the window and its GPU device on this thread, which the benchmarks run on
        var assets = new AssetStore(GameBase.FindAssetsRoot());
        _renderer = new MonoGameRenderer(_window.GraphicsDevice, assets.ReadBytes("fonts/Comfortaa-Bold.ttf"));

        _dataDir = Directory.CreateTempSubdirectory("brrrista-bench-gpu-").FullName;
        _engine = EngineStartup.Build(new HostParts
        {
            Window = new HeadlessWindow(Width, Height),
            Input = new ScriptedInput(),
            Audio = new NullAudioDevice(),
            Renderer = _renderer,
            Folders = DataFolders.Create(_dataDir),
            Assets = assets,
            ArtHeight = Height,
            ArtCache = BenchHost.ArtCache,
            Seed = 1,
            OpenAddress = _ => { },
        }).Engine;
        GameBase.Start(_engine);
        _engine.Scenes.LoadSceneNow("HomeScene");
        for (var i = 0; i < 240; i++) HomeScreenFrame(); // its start is over, every picture uploaded once

        _canvas.FillRect(_canvas.Bounds, Color.White);
        _canvas.Apply();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _window.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Description = "home screen frame, GPU")]
    public void HomeScreenFrame()
    {
        _renderer.NextFrame();
        _engine.Frame(1f / 60f);
        _window.GraphicsDevice.Present();
    }

    [Benchmark(Description = "12 wrapped text labels, GPU")]
    public void TextLabels()
    {
        _renderer.NextFrame();
        _renderer.Begin(null, Color.Black);
        for (var i = 0; i < Labels.Length; i++)
        {
            _renderer.DrawText(new TextDraw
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
        _renderer.End();
        _window.GraphicsDevice.Present();
    }

    [Benchmark(Description = "painting stroke: 96 × 96 of 1024 × 1024 uploaded, GPU")]
    public void PaintingUpload()
    {
        var at = _stroke++ % 8 * 100;
        var stroke = new RectInt(at, at, 96, 96);
        _canvas.FillRect(stroke, (_stroke & 1) == 0 ? Color.Red : Color.Blue);
        _canvas.Apply(stroke);
        _renderer.NextFrame();
        _renderer.Begin(null, Color.Black);
        _renderer.DrawQuad(_canvas, _canvas.Bounds, new Matrix3x2(Height, 0, 0, Height, 0, 0), Color.White);
        _renderer.End();
        _window.GraphicsDevice.Present();
    }

    /// <summary>A window that does nothing by itself: the benchmarks draw into it and present.</summary>
    sealed class BenchWindow : Microsoft.Xna.Framework.Game
    {
        public BenchWindow()
        {
            var graphics = DesktopGame.CreateGraphics(this, Width, Height);
            graphics.SynchronizeWithVerticalRetrace = false; // the work, not the screen's refresh
            IsFixedTimeStep = false;
        }
    }
}
