/*
 * Checks how a transform combines its local values with those of its parents, how a rect gets its
 * size and place from anchors, and what re-parenting keeps. Each test builds a small tree of scene
 * objects, sets local values and compares world values worked out by hand. No frame is run, so
 * every value must be up to date as soon as it is read.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Turning by sine and cosine leaves small rounding errors, so points are compared within
    /// 0.001.
    /// </summary>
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

        // The local (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and moved by
        // (10, 0). Depth just adds up: 1 + 2 = 3.
        Near(new Vector2(10, 2), new Vector2(child.Position.X, child.Position.Y));
        Assert.Equal(3, child.Position.Z);
        Assert.Equal(90, child.Rotation, 1e-3);
        Near(new Vector2(2, 2), child.LossyScale);

        // Setting a world position works back through the parent: (6, 0) - (10, 0) = (-4, 0),
        // turned back by 90 degrees is (0, 4), and divided by scale 2 is (0, 2).
        child.Position = new Vector3(6, 0, 0);
        Near(new Vector2(0, 2), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        child.Rotation = 30;
        // World 30 under a parent at 90 leaves a local turn of 30 - 90 = -60.
        Assert.Equal(-60, child.LocalRotation, 1e-3);
        Near(new Vector2(6, 0), child.TransformPoint(Vector2.Zero));
        // The point lies one world unit from the child along its own 30 degree axis; the inherited
        // scale of 2 makes that 0.5 in local units.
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

        // The anchors span the parent's full width and half its height, 200 by 50, and SizeDelta
        // is added to that: 200 - 20 = 180 and 50 + 40 = 90.
        Assert.Equal(new Vector2(180, 90), child.Rect.Size);
        // The parent's rect is centred on its origin, so the anchored area runs from (-100, -50)
        // to (100, 0). Pivot (0, 1) picks its corner (-100, 0), and AnchoredPosition moves that to
        // (-90, 20).
        Assert.Equal(new Vector3(-90, 20, 0), child.LocalPosition);
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        // The parent's (5, 5) puts the pivot at (-85, 25). The rect reaches 180 right and 90 down
        // from there, so corner 0 has the lowest x and y, and corner 2 is opposite.
        Near(new Vector2(-85, -65), corners[0]);
        Near(new Vector2(95, 25), corners[2]);

        parent.SizeDelta = new Vector2(400, 100);
        // The width follows the parent: 400 - 20 = 380.
        Assert.Equal(380, child.Rect.Width);
        // SetSize gives the final size, not an amount added to the anchored area, and must reach
        // it without moving the anchors.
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
        // A size set before the object is a rect is remembered, but Rect stays empty until IsRect
        // is set.
        t.SizeDelta = new Vector2(30, 40);
        Assert.Equal(Vector2.Zero, t.Rect.Size);

        t.IsRect = true;

        Assert.Equal(new Vector2(30, 40), t.Rect.Size);
    }

    // A knife under a turned, scaled, moved board; it moves to another holder (or to the root).
    [Theory]
    [InlineData("plain holder", false, false)]
    [InlineData("turned and scaled holder", false, false)]
    [InlineData("rect holder", false, false)]
    [InlineData("root", false, false)]
    [InlineData("turned and scaled holder", true, false)]   // a mirrored object stays mirrored
    [InlineData("rect holder", false, true)]                // a stretched rect keeps its size
    public void Re_parenting_keeps_the_world_position_rotation_and_scale(string destination, bool mirrored, bool stretched)
    {
        var board = new SceneObject("Board", _assets.Engine).Transform;
        board.IsRect = true;
        board.SizeDelta = new Vector2(300, 200);
        board.LocalPosition = new Vector3(3, -2, 1);
        board.LocalRotation = 30;
        board.LocalScale = new Vector3(2, 2, 1); // non-uniform parents would skew a turned child: no scale and turn keep that
        var knife = new SceneObject("Knife", board.SceneObject).Transform;
        knife.IsRect = true;
        if (stretched) knife.Stretch();
        knife.LocalPosition = new Vector3(1, 4, 2);
        // More than a full turn on purpose, so that a rotation rebuilt from the matrix alone,
        // which would lose the extra round, is caught below.
        knife.LocalRotation = 370;
        knife.LocalScale = new Vector3(mirrored ? -1.5f : 1.5f, 0.7f, 1);
        SceneObject? holder = destination == "root" ? null : new SceneObject("Holder", _assets.Engine);
        if (destination == "turned and scaled holder")
        {
            holder!.Transform.LocalPosition = new Vector3(-5, 7, -3);
            holder.Transform.LocalRotation = -75;
            holder.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        }
        if (destination == "rect holder")
        {
            holder!.Transform.IsRect = true;
            holder.Transform.SizeDelta = new Vector2(100, 50);
            holder.Transform.LocalPosition = new Vector3(4, 4, 0);
        }
        var world = knife.LocalToWorld;
        var (z, size) = (knife.Position.Z, knife.Rect.Size);

        knife.SceneObject.SetParent(holder);

        Assert.Same(holder, knife.SceneObject.Parent);
        var now = knife.LocalToWorld;
        // These six numbers hold the whole 2D placement: turn, scale and skew in the first four,
        // position in the last two. Depth is not among them and is checked on its own.
        float[] before = [world.M11, world.M12, world.M21, world.M22, world.M31, world.M32], after = [now.M11, now.M12, now.M21, now.M22, now.M31, now.M32];
        for (var i = 0; i < 6; i++) Assert.True(MathF.Abs(before[i] - after[i]) < 1e-3f, $"world matrix {string.Join(", ", before)} became {string.Join(", ", after)}");
        Assert.Equal(z, knife.Position.Z, 1e-4);
        Assert.Equal(size, knife.Rect.Size);
        Assert.Equal(mirrored, knife.LocalScale.X < 0);
        // The range is 85 to 550. Moved to the root, the knife's turn is 30 + 370 = 400, which
        // fits, while the equal-looking 40 does not.
        Assert.InRange(knife.LocalRotation, 370 - 180 - 75 - 30, 370 + 180); // the same turn, not a jump of a whole round
    }

    [Fact]
    public void Re_parenting_with_local_values_kept_moves_the_object_with_its_new_parent()
    {
        var holder = new SceneObject("Holder", _assets.Engine).Transform;
        holder.LocalPosition = new Vector3(10, 0, 0);
        holder.LocalRotation = 90;
        holder.LocalScale = new Vector3(2, 2, 1);
        var piece = new SceneObject("Piece", _assets.Engine).Transform;
        piece.LocalPosition = new Vector3(1, 0, 0);
        piece.LocalRotation = 15;
        piece.LocalScale = new Vector3(0.5f, 0.5f, 1);

        piece.SceneObject.SetParent(holder.SceneObject, worldPositionStays: false);

        // The local values stay as they were, so the world values change: (1, 0) becomes (10, 2),
        // the turn 15 + 90 = 105 and the scale 0.5 x 2 = 1.
        Assert.Equal((new Vector3(1, 0, 0), 15f, new Vector3(0.5f, 0.5f, 1)), (piece.LocalPosition, piece.LocalRotation, piece.LocalScale));
        Near(new Vector2(10, 2), new Vector2(piece.Position.X, piece.Position.Y));
        Assert.Equal(105, piece.Rotation, 1e-3);
        Near(Vector2.One, piece.LossyScale);
    }
}
