using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_is_placed_scaled_and_turned_by_its_parents_and_world_values_round_trip()
    {
        var parent = new SceneObject("Parent", _assets.Engine).Transform;
        parent.LocalPosition = new Vector3(10, 0, 1);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("Child", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(1, 0, 2);

        Near(new Vector2(10, 2), new Vector2(child.Position.X, child.Position.Y));
        Assert.Equal(3, child.Position.Z);
        Assert.Equal(90, child.Rotation, 1e-3);
        Near(new Vector2(2, 2), child.LossyScale);

        child.Position = new Vector3(6, 0, 0);
        Near(new Vector2(0, 2), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        child.Rotation = 30;
        Assert.Equal(-60, child.LocalRotation, 1e-3);
        Near(new Vector2(6, 0), child.TransformPoint(Vector2.Zero));
        Near(new Vector2(0.5f, 0), child.InverseTransformPoint(new Vector2(6, 0) + Vector2.Transform(Vector2.UnitX, Matrix3x2.CreateRotation(MathF.PI / 6))));

        parent.LocalPosition = new Vector3(0, 0, 1); // a moved parent carries the (already computed) child along
        Near(new Vector2(-4, 0), new Vector2(child.Position.X, child.Position.Y));
    }

    [Fact]
    public void A_rect_follows_its_anchors_in_the_parents_rect()
    {
        var parent = new SceneObject("Panel", _assets.Engine).Transform;
        parent.IsRect = true;
        parent.SizeDelta = new Vector2(200, 100);
        parent.LocalPosition = new Vector3(5, 5, 0);
        var child = new SceneObject("Strip", parent.SceneObject).Transform;
        child.IsRect = true;
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);
        child.Pivot = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(10, 20);
        child.SizeDelta = new Vector2(-20, 40);

        Assert.Equal(new Vector2(180, 90), child.Rect.Size);
        Assert.Equal(new Vector3(-90, 20, 0), child.LocalPosition);
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        Near(new Vector2(-85, -65), corners[0]);
        Near(new Vector2(95, 25), corners[2]);

        parent.SizeDelta = new Vector2(400, 100);
        Assert.Equal(380, child.Rect.Width);
        child.SetSize(new Vector2(100, 10));
        Assert.Equal(new Vector2(100, 10), child.Rect.Size);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.5f)), (child.AnchorMin, child.AnchorMax));

        child.Stretch();
        Assert.Equal(new Vector2(400, 100), child.Rect.Size);
    }

    [Fact]
    public void Turning_an_object_into_a_rect_gives_it_its_rect_at_once()
    {
        var t = new SceneObject("Late", _assets.Engine).Transform;
        t.SizeDelta = new Vector2(30, 40);
        Assert.Equal(Vector2.Zero, t.Rect.Size);

        t.IsRect = true;

        Assert.Equal(new Vector2(30, 40), t.Rect.Size);
    }
}
