using BenchmarkDotNet.Attributes;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;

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

    GpuHome _home = null!;
    MenuManager _menus = null!;
    SceneObject _popUp = null!;

    [GlobalSetup]
    public void Setup()
    {
        _home = new GpuHome(Width, Height, "the pop-up benchmarks");
        _menus = SceneObject.Find("Canvas")?.GetComponent<MenuManager>() ?? throw new InvalidOperationException("the home screen has no menu manager on its Canvas");
        _popUp = _menus.SceneObject.FindChild("PopUps/PopUpMessage") ?? throw new InvalidOperationException("the home screen has no message pop-up");
        OpenAndClose(); // every size of its texts seen once
    }

    [GlobalCleanup]
    public void Cleanup() => _home.Dispose();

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
        for (var i = 0; i < n; i++) _home.Frame();
    }
}
