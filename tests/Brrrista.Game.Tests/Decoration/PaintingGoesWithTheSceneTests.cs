using System.Runtime.CompilerServices;
using Brrrista.Game.Scenes.Decoration;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Decoration;

/// <summary>
/// Once a drink is home, nothing of the scenes it went through may stay reachable: the cup decoration's
/// painting component and its surfaces, and every scene's objects, are freed with their scene, not when
/// the next drink's scene replaces them. (The brush and the paint mask are art, the art library's for the
/// whole run.)
/// </summary>
public sealed class PaintingGoesWithTheSceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void After_a_drink_goes_home_its_scenes_and_the_cups_painting_are_collected(int seed)
    {
        using var host = GameHost.Start();
        var player = host.Autoplay(seed);
        host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == SceneNames.Home, 60 * 60, "the home screen");
        var watched = new List<(string What, WeakReference Reference)>();
        host.Engine.Scenes.SceneLoaded += s => WatchRoots(s, watched);
        host.PlayUntil(player, () => PaintingIsSetUp(host), 60 * 120, "the cup decoration's painting");
        WatchPainting(host, watched);

        host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == SceneNames.DrinkSlush, 60 * 600, "the drink's last step");
        host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == SceneNames.Home, 60 * 120, "the drink back home");
        var home = host.Engine.Scenes.ActiveScene.Roots.ToHashSet();
        host.Input.Release();
        host.Seconds(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var held = watched.Where(w => w.Reference.Target is { } o && !(o is SceneObject r && home.Contains(r))).Select(w => w.What).ToList();
        Assert.True(held.Count == 0, "still reachable at home: " + string.Join(", ", held));
    }

    [Fact]
    public void Home_from_the_cup_decoration_while_painting_leaves_nothing_of_the_painting_behind()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        var watched = new List<(string What, WeakReference Reference)>();
        WatchPainting(s.Host, watched);
        WatchRoots(s.Host.Engine.Scenes.ActiveScene, watched);

        // The last press is the question's yes, an object of the scene that is going.
        const string question = CupScene.PopUps + "PopUpAreYouSure";
        s.Host.Tap("Canvas/Content/ButtonHome");
        s.Host.WaitForPopUp(question);
        s.Host.Tap(question + "/AnimationHolder/Body/ButtonYes");
        GameHost.WaitForScene(s.Host, SceneNames.Home, 300);
        s.Host.Seconds(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var held = watched.Where(w => w.Reference.IsAlive).Select(w => w.What).ToList();
        Assert.True(held.Count == 0, "still reachable at home: " + string.Join(", ", held));
    }

    static bool PaintingIsSetUp(HeadlessHost host) =>
        host.Engine.Scenes.ActiveScene.Name == SceneNames.CupDecoration
        && Scene(host) is { paintEngine.Texture: not null, bPaintingInitialised: true };

    static CupDecorationScene? Scene(HeadlessHost host) =>
        host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<CupDecorationScene>()).FirstOrDefault(s => s is not null);

    static void WatchRoots(Scene scene, List<(string What, WeakReference Reference)> watched)
    {
        foreach (var root in scene.Roots) watched.Add(($"{scene.Name}'s {root.Name}", new WeakReference(root)));
    }

    // Out of line, so that no local of the test keeps what it watches.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void WatchPainting(HeadlessHost host, List<(string What, WeakReference Reference)> watched)
    {
        var scene = Scene(host)!;
        var painter = scene.paintEngine!;
        watched.Add(("the painting component", new WeakReference(painter)));
        watched.Add(("the painting texture", new WeakReference(painter.Texture)));
        watched.Add(("the paint surface", new WeakReference(scene.paintSurface)));
        watched.Add(("the painting's pixels", new WeakReference(painter.Pixels)));
    }
}
