using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Game.Scenes.Flavour;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The cup of the flavour scene filling. One fill step: the block of the current step written into the
/// slush texture (tinted, shaped by the layer mask, in the middle of a blend between two flavours). One
/// frame while pouring: the whole game side of a frame with the centred container's lever held, the
/// cup kept from ever getting full so that it pours for as long as the benchmark runs.
/// </summary>
[MemoryDiagnoser]
public class CupFillBenchmarks
{
    HeadlessHost _host = null!;
    FillCup _fill = null!;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHost.InScene(SceneNames.SelectFlavor);
        _host.Frame();
        GameData.FlavorsContainersList[1] = ContainerLevels.Full; // the centred container holds slush
        _fill = SceneObject.Find("Main Camera")!.GetComponent<FillCup>()!;
        var slider = SceneObject.Find("FlavorsHolder/AnimationHolder/ScrollRect")!.GetComponent<SlushyFlavorsSlider>()!;
        _host.Until(() => slider is { bEnableMove: true, activeHandle: not null, bSnapToPlace: false }, 900, "the slider at rest");
        _host.Press(_host.ScreenPointOf("FlavorsHolder/AnimationHolder/ScrollRect/Content/Item02/HandleBG"));
        _host.Frames(120); // the pour's first frames make their one-time things
        if (!_fill.bAddSlushy) throw new InvalidOperationException("the lever does not pour");
        _fill.SetColor(0);
        _fill.fillQuantity = 10;
        _fill.SetColor(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one fill step (AddSlushy)")]
    public void AddSlushy()
    {
        _fill.fillQuantity = 4 + _step++ % 200;
        _fill.AddSlushy();
    }

    [Benchmark(Description = "one frame while pouring, game side")]
    public void FrameWhilePouring()
    {
        if (_fill.fillQuantity > _fill.maxFillQuantity - 20)
        {
            _fill.fillQuantity = 20;
            _fill.fillQuantityTmp = 20;
        }
        GameData.FlavorsContainersList[1] = ContainerLevels.Full;
        _host.Frame();
    }
}
