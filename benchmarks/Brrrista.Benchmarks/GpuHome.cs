using Brrrista.Desktop;
using Brrrista.Game;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Benchmarks;

/// <summary>
/// The game on its home screen (or another scene), drawn by the GPU renderer into a <see cref="BenchWindow"/> (an X display
/// is needed: benchmarks/run.sh starts Xvfb when there is none). Made on the thread the benchmarks run on.
/// </summary>
internal sealed class GpuHome : IDisposable
{
    readonly string _dataDir;

    public GpuHome(int width, int height, string what, string scene = "HomeScene")
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException($"{what} draw with the GPU and need an X display: run benchmarks/run.sh, which starts Xvfb");
        Window = new BenchWindow(width, height);
        Window.RunOneFrame(); // makes the window and its GPU device on this thread
        var assets = new AssetStore(GameBase.FindAssetsRoot());
        Renderer = new MonoGameRenderer(Window.GraphicsDevice, assets.ReadBytes("fonts/Comfortaa-Bold.ttf"));
        _dataDir = Directory.CreateTempSubdirectory("brrrista-bench-gpu-").FullName;
        Engine = EngineStartup.Build(new HostParts
        {
            Window = new HeadlessWindow(width, height),
            Input = new ScriptedInput(),
            Audio = new NullAudioDevice(),
            Renderer = Renderer,
            Folders = DataFolders.Create(_dataDir),
            Assets = assets,
            ArtHeight = height,
            ArtCache = BenchHost.ArtCache,
            Seed = 1,
            OpenAddress = _ => { },
        }, DesktopGame.Modules()).Engine;
        GameBase.Start(Engine);
        Engine.Scenes.LoadSceneNow(scene);
        for (var i = 0; i < 240; i++) Frame(); // its start is over, every picture uploaded once
        Engine.MakeCurrent();
    }

    public BenchWindow Window { get; }
    public MonoGameRenderer Renderer { get; }
    public Engine Engine { get; }

    /// <summary>One frame of the game, drawn and presented.</summary>
    public void Frame()
    {
        Renderer.NextFrame();
        Engine.Frame(1f / 60f);
        Window.GraphicsDevice.Present();
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Window.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
