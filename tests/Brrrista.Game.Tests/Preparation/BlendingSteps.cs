using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Preparation;

/// <summary>Steps of the blending scene as a child does them: dragging the dishes, turning the handle.</summary>
internal static class BlendingSteps
{
    public const string FruitDish = "Canvas/Content/DishFruit";
    public const string IceDish = "Canvas/Content/DishIce";
    public const string Jar = "Canvas/Content/Jar/ContentHoder";
    public const string HandlePath = "Canvas/Content/BlenderHead/Handle";

    public static HeadlessHost AtMixSlush(int flavor = 1)
    {
        var host = GameHost.StartAtHome();
        EnterMixSlush(host, flavor);
        return host;
    }

    /// <summary>The end of the cutting, as it leads here.</summary>
    public static void EnterMixSlush(HeadlessHost host, int flavor = 1)
    {
        GameData.selectedFlavor = flavor;
        LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.MixSlush);
        GameHost.WaitForScene(host, SceneNames.MixSlush, 300);
        host.Until(() => EscapeButtonManager.EscapeButonFunctionStack.Count == 1 && BlockClicks.Instance is { IsBlocking: false }, 300, "the blending scene's start");
    }

    /// <summary>Pours both dishes and waits until the handle can be turned.</summary>
    public static HeadlessHost AtTheHandle()
    {
        var host = AtMixSlush();
        Pour(host, FruitDish);
        Pour(host, IceDish);
        host.Until(() => Handle(host).Enabled, 300, "the handle");
        return host;
    }

    public static BlenderHandle Handle(HeadlessHost host) => host.Object(HandlePath).GetComponent<BlenderHandle>()!;

    /// <summary>Window pixels of the handle's pivot and of a grip on its arm.</summary>
    public static (Vector2 Pivot, Vector2 Grip) HandlePoints(HeadlessHost host)
    {
        var t = host.Object(HandlePath).Transform;
        var pivot = host.ScreenPointOfWorld(new Vector2(t.Position.X, t.Position.Y));
        var grip = host.ScreenPointOfWorld(t.TransformPoint(new Vector2(0, -150)));
        return (pivot, grip);
    }

    /// <summary>Moves the finger that holds the handle round its pivot for this many frames, a step each frame.</summary>
    public static void Circle(HeadlessHost host, Vector2 pivot, Vector2 grip, int frames, float degreesPerFrame = 8f)
    {
        var r = Vector2.Distance(pivot, grip);
        var a0 = MathF.Atan2(grip.Y - pivot.Y, grip.X - pivot.X);
        for (var i = 1; i <= frames; i++)
        {
            var a = a0 + i * degreesPerFrame * MathF.PI / 180f;
            host.MoveTo(pivot + r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    public static MixSlushScene Scene(HeadlessHost host) => host.Object("Main Camera").GetComponent<MixSlushScene>()!;

    public static DishScript Dish(HeadlessHost host, string path) => host.Object(path).GetComponent<DishScript>()!;

    /// <summary>Presses on a dish and moves the finger to a world point in steps, holding there for some frames; the finger stays down.</summary>
    public static void PressAndCarry(HeadlessHost host, string dish, Vector2 toWorld, int steps = 20, int holdFrames = 30)
    {
        var from = host.ScreenPointOf(dish);
        var to = host.ScreenPointOfWorld(toWorld);
        host.Press(from);
        for (var i = 1; i <= steps; i++) host.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        for (var i = 0; i < holdFrames; i++) host.MoveTo(to + new Vector2(i % 2, 0));
    }

    /// <summary>Carries a dish to its place over the jar and lets go, then waits until its report has come.</summary>
    public static void Pour(HeadlessHost host, string dish)
    {
        var d = Dish(host, dish);
        var snap = d.SnapPosition!.Position;
        PressAndCarry(host, dish, new Vector2(snap.X, snap.Y));
        host.Release();
        Assert.True(d.bIskoriscen, "the dish should have snapped");
        host.Until(() => !DishScript.bAnimationActive, 400, "the pour to end");
        host.Seconds(0.6f); // the report follows half a second after the dish is home
    }
}
