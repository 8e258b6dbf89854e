using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Preparation;

/// <summary>Steps of the cutting scene as a child does them: a press on the knife, a pull down, a lift.</summary>
internal static class CuttingSteps
{
    public const string KnifePath = "Knife";

    /// <summary>Starts a run with a flavour chosen and opens the cutting scene; returns once the knife can be dragged.</summary>
    public static HeadlessHost AtCutFruit(int flavor)
    {
        var host = GameHost.StartAtHome();
        GameData.selectedFlavor = flavor;
        LevelTransition.Instance!.HideSceneAndLoadNext("CutFruit");
        GameHost.WaitForScene(host, "CutFruit", 300);
        WaitForKnife(host);
        return host;
    }

    public static CutFruitScene Scene(HeadlessHost host) => host.Object("Main Camera").GetComponent<CutFruitScene>()!;

    public static SceneObject KnifeObject(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        return SceneObject.FindFirst<Knife>() is { } k ? k.SceneObject : throw new InvalidOperationException("no knife");
    }

    public static void WaitForKnife(HeadlessHost host) =>
        host.Until(() => Knife.bEnableDrag && BlockClicks.Instance is { IsBlocking: false }, 600, "the knife to be ready");

    /// <summary>Window pixel on the knife's blade, a little above its tip.</summary>
    public static Vector2 OnKnife(HeadlessHost host)
    {
        var t = KnifeObject(host).Transform;
        return host.ScreenPointOfWorld(t.TransformPoint(new Vector2(0, 160)));
    }

    /// <summary>
    /// Presses on the knife and pulls down by <paramref name="worldDistance"/>, then keeps wiggling a pixel a
    /// frame (drag events come only while the finger moves) for some frames; the finger stays down.
    /// </summary>
    public static Vector2 PressAndPull(HeadlessHost host, float worldDistance, int holdFrames = 40)
    {
        var from = OnKnife(host);
        host.Press(from);
        var pixels = worldDistance * PixelsPerUnit(host);
        var to = from;
        for (var i = 1; i <= 10; i++)
        {
            to = from + new Vector2(0, pixels * i / 10f);
            host.MoveTo(to);
        }
        for (var i = 0; i < holdFrames; i++) host.MoveTo(to + new Vector2(0, i % 2));
        return to;
    }

    /// <summary>One whole cut: press, pull well below the board, lift; then waits until the knife is ready again or the fruit is done.</summary>
    public static void CutOnce(HeadlessHost host)
    {
        var before = Scene(host).cutNo + 100 * Scene(host).fruitNo;
        PressAndPull(host, 4f);
        host.Release();
        Assert.NotEqual(before, Scene(host).cutNo + 100 * Scene(host).fruitNo);
    }

    public static float PixelsPerUnit(HeadlessHost host) => host.Window.Height / 10f;
}
