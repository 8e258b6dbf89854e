/*
 * Checks how the pour after blending looks on screen. Setting the chosen flavour and the fill flag
 * before the scene loads makes it start with the jug pouring into container 6. The test waits for
 * the stream to reach full length, compares positions in window pixels, then waits for the jug to
 * leave. Everything measured in between has to be read while the stream is still running.
 */
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

public class ContainerFillLookTests
{
    const string Holder = "FlavorsHolder/AnimationHolder";

    /// <summary>
    /// The local origin of an object is its pivot, so transforming zero gives the pivot's place in
    /// the world, which the host then maps to window pixels.
    /// </summary>
    static Vector2 PivotOnScreen(Brrrista.Platform.Hosting.HeadlessHost host, SceneObject o) => host.ScreenPointOfWorld(o.Transform.TransformPoint(Vector2.Zero));

    [Fact]
    public void After_blending_the_slush_runs_from_the_jugs_spout_on_screen_into_the_open_container_behind_its_front()
    {
        using var host = Open(() =>
        {
            GameData.selectedFlavor = 6;
            GameData.bFillFlavor = true;
        });
        var stream = host.Object(Holder + "/BlenderPour/BlenderFill");
        var jug = host.Object(Holder + "/BlenderJug");
        // The stream grows by its Y scale, so being active is not enough: measuring waits until it
        // is practically at full length.
        host.Until(() => stream.ActiveSelf && stream.Transform.LocalScale.Y > 0.99f, 400, "the stream to run");

        Assert.True(jug.ActiveInHierarchy, "the jug pours it");
        var spout = PivotOnScreen(host, jug);
        var top = PivotOnScreen(host, stream);
        Assert.InRange(Vector2.Distance(spout, top), 0f, 3f);
        Assert.InRange(top.Y, host.Window.Height * 0.03f, host.Window.Height * 0.5f); // on screen, not from its edge

        // Drawn before the containers, the stream goes in behind the glass and sinks into the slush.
        var pour = host.Object(Holder + "/BlenderPour").GetSiblingIndex();
        Assert.True(pour < host.Object(Holder + "/ScrollRect").GetSiblingIndex(), "the stream is behind the containers");

        // The lid has swung aside, clear of the stream.
        var lid = host.Object(Item(6) + "/Top");
        Span<Vector2> corners = stackalloc Vector2[4];
        stream.Transform.GetWorldCorners(corners);
        var streamRight = host.ScreenPointOfWorld(corners[2]).X;
        // This overwrites the same four corners, so the stream's right edge has to be taken before
        // it. Corner 2 lies on the right side and corner 1 on the left.
        lid.Transform.GetWorldCorners(corners);
        var lidWidth = host.ScreenPointOfWorld(corners[2]).X - host.ScreenPointOfWorld(corners[1]).X;
        Assert.True(host.ScreenPointOf(Item(6) + "/Top").X - streamRight > lidWidth / 3, "the lid is out of the stream's way");

        host.Until(() => !jug.ActiveInHierarchy, 300, "the jug to go");
        Assert.False(stream.ActiveSelf);
    }
}
