using System.Numerics;
using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// Plays the blending: drops the fruit dish short of the jar once (it flies back), then carries each dish
/// over the jar until it tips or lets it go over the jar's mouth, and turns the blender's handle round and round until the slush is mixed.
/// </summary>
public sealed class MixSlushAutoplay : IScenePlayer
{
    const string FruitDish = "Canvas/Content/DishFruit";
    const string IceDish = "Canvas/Content/DishIce";
    const string Jar = "Canvas/Content/Jar/JarFront";
    const string Handle = "Canvas/Content/BlenderHead/Handle";

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Until(() => view.IsShown(FruitDish) && view.IsShown(Jar));
        yield return view.Pause(1f, 1.5f);

        // Not far enough: the dish goes home by itself.
        yield return view.Drag(FruitDish, p => OverJar(view, -1, 2.2f), 0.8f, "the fruit dish, short of the jar");
        yield return view.Wait(1.5f);

        foreach (var (dish, side) in new[] { (FruitDish, -1), (IceDish, 1) })
        {
            // a dish that did not tip (it was busy) is simply carried again
            for (var tries = 0; tries < 3 && IsFull(view, dish); tries++)
            {
                yield return view.Stroke(Carry(view, dish, side), 1.3f);
                yield return view.Wait(6.5f); // tip, pour and fly home
            }
        }

        yield return view.Until(() => HandleInPlace(view), 20f);
        yield return view.Pause(0.8f, 1.2f);
        while (true) yield return view.Stroke(Circles(view), 3.5f);
    }

    /// <summary>A dish at its place that still holds most of its pieces has not been poured.</summary>
    static bool IsFull(AutoplayView view, string dish) =>
        view.Shown(dish + "/AnimationHolder") is { } holder && holder.Children.Count(c => c.Name.StartsWith("Piece", StringComparison.Ordinal)) >= 5;

    /// <summary>A point above the jar's left (side −1) or right (side +1) rim, or further out by <paramref name="outBy"/> world units.</summary>
    static Vector2? OverJar(AutoplayView view, int side, float outBy = 0f)
    {
        if (view.Shown(Jar) is not { } jar) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        jar.Transform.GetWorldCorners(corners);
        var top = side < 0 ? corners[1] : corners[2];
        return view.ScreenPointOfWorld(top + new Vector2(side * (0.1f + outBy), 1.6f));
    }

    // Held above the rim until it tips, or let go over the jar's mouth, where it tips too.
    IReadOnlyList<Vector2> Carry(AutoplayView view, string dish, int side)
    {
        var from = view.ScreenPoint(dish) ?? view.ScreenSize * 0.5f;
        if (view.Random.Next(2) == 0 && OverMouth(view) is { } mouth) return [from, mouth, mouth];
        var to = OverJar(view, side) ?? view.ScreenSize * 0.5f;
        var path = new List<Vector2> { from, to };
        for (var i = 0; i < 10; i++) path.Add(to + new Vector2(0, i % 2 == 0 ? 6f : -6f)); // hold it there, a little unsteady
        return path;
    }

    /// <summary>A point over the middle of the jar's mouth.</summary>
    static Vector2? OverMouth(AutoplayView view)
    {
        if (view.Shown(Jar) is not { } jar) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        jar.Transform.GetWorldCorners(corners);
        return view.ScreenPointOfWorld((corners[1] + corners[2]) / 2 + new Vector2(0, 0.4f));
    }

    static bool HandleInPlace(AutoplayView view) =>
        view.Shown(Handle) is { } h && view.ScreenPointOf(h) is { } p && p.Y > 0 && p.Y < view.ScreenSize.Y * 0.6f;

    /// <summary>From the middle of the handle out to its knob, then three turns round the pivot.</summary>
    static IReadOnlyList<Vector2> Circles(AutoplayView view)
    {
        if (view.Shown(Handle) is not { } handle || view.ScreenPointOf(handle) is not { } grip) return [];
        var pivot = handle.Transform.Position;
        var centre = view.ScreenPointOfWorld(new Vector2(pivot.X, pivot.Y)) ?? grip;
        var radius = view.ScreenSize.Y * 0.13f;
        var start = MathF.Atan2(grip.Y - centre.Y, grip.X - centre.X);
        var path = new List<Vector2> { grip };
        for (var i = 0; i <= 3 * 24; i++)
        {
            var a = start + i * MathF.Tau / 24f;
            path.Add(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return path;
    }
}
