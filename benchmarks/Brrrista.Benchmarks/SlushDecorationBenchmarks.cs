using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The slush decoration: a frame while the child has a piece picked and the menu glides (the pieces'
/// placement test runs every frame), a frame with a straw carried over the cup, and the slush's picture
/// that the first "Next" takes (the capture copy with a dozen pieces, drawn in software by the headless
/// renderer).
/// </summary>
[MemoryDiagnoser]
public class SlushDecorationBenchmarks
{
    HeadlessHost _decorating = null!;
    HeadlessHost _straw = null!;
    CaptureImage _capture = null!;
    Vector2 _from, _to;
    int _step;

    static void Slush()
    {
        var slush = new Texture(384, 512, "slush");
        slush.FillRect(slush.Bounds, new Color(0.8f, 0.2f, 0.3f, 1f));
        slush.Apply();
        GameData.SlushImage = slush;
    }

    [GlobalSetup]
    public void Setup()
    {
        _decorating = BenchHost.InScene(SceneNames.SlushDecoration, beforeLoad: Slush);
        _decorating.Seconds(3f);
        _decorating.Tap("Canvas/Content/BottomMenu/ItemsView/Content/Item05");
        var cup = _decorating.ScreenPointOf("Canvas/Content/CupHolder/Cup/CupCollider2D");
        for (var i = 0; i < 12; i++)
        {
            _decorating.Input.Press(cup + new Vector2((i % 4 - 1.5f) * 30, (i / 4 - 1) * 30));
            _decorating.Frame();
            _decorating.Input.Release();
            _decorating.Frame();
        }
        _capture = CaptureImage.Instance!;
        _decorating.Frames(120);

        _straw = BenchHost.InScene(SceneNames.SlushDecoration, beforeLoad: Slush);
        _straw.Seconds(3f);
        _straw.Tap("Canvas/Content/ButtonNext");
        _straw.Seconds(4f);
        _from = _straw.ScreenPointOf("Canvas/Content/StrawCupHolder/StrawCup/Straw2");
        _to = _from + new Vector2(-_straw.Window.Width * 0.15f, 0);
        _straw.Input.Press(_from);
        _straw.Frames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _decorating.Dispose();
        _straw.Dispose();
    }

    [Benchmark(Description = "slush decoration: one frame with a piece picked, game side")]
    public void FrameDecorating()
    {
        _decorating.Engine.MakeCurrent();
        _decorating.Frame();
    }

    [Benchmark(Description = "slush decoration: one frame carrying a straw, game side")]
    public void FrameCarryingStraw()
    {
        _straw.Engine.MakeCurrent();
        // Back and forth short of the cup, so the straw never snaps.
        var t = _step++ % 120;
        _straw.Input.MoveTo(Vector2.Lerp(_from, _to, (t < 60 ? t : 120 - t) / 60f));
        _straw.Frame();
    }

    [Benchmark(Description = "the slush's picture (ScreenshotSlush)")]
    public void CaptureSlush()
    {
        _decorating.Engine.MakeCurrent();
        _capture.ScreenshotSlush();
        GameData.FinishedSlushSprite?.Release();
    }
}
