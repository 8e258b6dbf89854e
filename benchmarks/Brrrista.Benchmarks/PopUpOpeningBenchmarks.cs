using BenchmarkDotNet.Attributes;
using Brrrista.Desktop;
using Brrrista.Game;
using Brrrista.Game.Shell;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Benchmarks;

/// <summary>
/// The message pop-up opening over the home screen and closing again (0.4 s each way, 60 frames in all),
/// drawn by the GPU renderer in a real window (benchmarks/run.sh starts Xvfb where there is no display):
/// its title and wrapped message grow from half size, so this is what animated text costs. Allocated
/// bytes are per opening and closing; after the first one every size is laid out and rasterised, so the
/// frames themselves should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PopUpOpeningBenchmarks
{
    const int Width = 1280, Height = 720, FramesEachWay = 30;

    BenchWindow _window = null!;
    MonoGameRenderer _renderer = null!;
    Engine _engine = null!;
    MenuManager _menus = null!;
    SceneObject _popUp = null!;
    string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the pop-up benchmark draws with the GPU and needs an X display: run benchmarks/run.sh, which starts Xvfb");
        _window = new BenchWindow(Width, Height);
        _window.RunOneFrame();
        var assets = new AssetStore(GameBase.FindAssetsRoot());
        _renderer = new MonoGameRenderer(_window.GraphicsDevice, assets.ReadBytes("fonts/Comfortaa-Bold.ttf"));
        _dataDir = Directory.CreateTempSubdirectory("brrrista-bench-popup-").FullName;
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
        Frames(240); // the home screen's start is over
        _engine.MakeCurrent();
        _menus = SceneObject.Find("Canvas")?.GetComponent<MenuManager>() ?? throw new InvalidOperationException("the home screen has no menu manager on its Canvas");
        _popUp = _menus.SceneObject.FindChild("PopUps/PopUpMessage") ?? throw new InvalidOperationException("the home screen has no message pop-up");
        OpenAndClose(); // every size of its texts seen once
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _window.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Description = "message pop-up opens and closes over the home screen, GPU (60 frames)")]
    public void OpenAndClose()
    {
        _menus.ShowPopUpMessage("PICTURE SAVED", "Your picture is waiting for you in the gallery!");
        Frames(FramesEachWay);
        _menus.ClosePopUpMenu(_popUp);
        Frames(FramesEachWay);
    }

    void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _renderer.NextFrame();
            _engine.Frame(1f / 60f);
            _window.GraphicsDevice.Present();
        }
    }
}
