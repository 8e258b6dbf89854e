using System.Numerics;
using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// Plays the slush decoration: looks at the other set once, picks a piece or two and taps them onto the
/// slush, presses Next, lets a straw go short of the cup once (it glides back), then carries one over
/// the cup until it drops in, and presses Next again.
/// </summary>
public sealed class SlushDecorationAutoplay : IScenePlayer
{
    const string Menu = "Canvas/Content/BottomMenu";
    const string TapArea = "Canvas/Content/CupHolder/Cup/CupCollider2D";
    const string Target = "Canvas/Content/CupHolder/Cup/TargetPoint";
    const string Row = "Canvas/Content/StrawCupHolder/StrawCup/Straw";
    const string Next = "Canvas/Content/ButtonNext";
    const int Straws = 6;

    static string Item(int number) => $"{Menu}/ItemsView/Content/Item{number:00}";

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        // The scene closes the screen to touches while the cup comes up and the row pops in, and opens it
        // once they are in place: a tap before then picks nothing.
        yield return view.Until(() => view.InputBlocked, 1f);
        yield return view.Until(() => view.IsShown(Item(1)) && view.IsShown(TapArea) && !view.InputBlocked);
        yield return view.Pause(0.3f, 0.8f);

        var candyFirst = view.Random.Next(2) == 0;
        if (candyFirst)
        {
            yield return view.Tap(Menu + "/ButtonCandy");
            yield return view.Wait(1.4f); // the row changes
        }

        var pieces = view.Random.Next(5, 16);
        var kinds = view.Random.Next(1, 3);
        for (var kind = 0; kind < kinds; kind++)
        {
            if (kind == 1)
            {
                yield return view.Tap(Menu + (candyFirst ? "/ButtonFruit" : "/ButtonCandy"));
                yield return view.Wait(1.4f);
            }
            yield return view.Tap(Item(InView(view)));
            yield return view.Pause(0.2f, 0.5f);
            var these = kind == kinds - 1 ? pieces : pieces / 2;
            pieces -= these;
            for (var i = 0; i < these; i++)
            {
                if (OnTheSlush(view) is { } at) yield return view.TapAt(at);
                yield return view.Pause(0.15f, 0.45f);
            }
        }

        yield return view.Pause(0.5f, 1f);
        yield return view.Tap(Next);
        yield return view.Until(() => view.IsShown(Row + "1"), 8f);
        yield return view.Wait(1.3f); // the straws slide in

        var first = true;
        while (true)
        {
            var straw = Row + view.Random.Next(1, Straws + 1);
            yield return view.Stroke(Carry(view, straw, first ? 0.45f : 1f), first ? 0.9f : 1.5f);
            yield return view.Wait(first ? 0.8f : 2.4f); // back to the row, or into the cup and settled
            first = false;
            if (view.IsShown(Next)) break;
        }
        yield return view.Pause(0.4f, 0.9f);
        while (true)
        {
            yield return view.Tap(Next);
            yield return view.Wait(2f);
        }
    }

    /// <summary>One of the item buttons the row shows now (the row glides by itself at first).</summary>
    static int InView(AutoplayView view)
    {
        var shown = new List<int>();
        if (view.Shown(Menu + "/ItemsView") is { } row)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            row.Transform.GetWorldCorners(corners);
            for (var i = 1; i <= 10; i++)
                if (view.Shown(Item(i)) is { } item && item.Transform.Position.X > corners[0].X + 0.5f && item.Transform.Position.X < corners[2].X - 0.5f) shown.Add(i);
        }
        return shown.Count > 0 ? shown[view.Random.Next(shown.Count)] : 5;
    }

    /// <summary>A point somewhere on the slush, in window pixels.</summary>
    static Vector2? OnTheSlush(AutoplayView view)
    {
        if (view.Shown(TapArea) is not { } area) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        area.Transform.GetWorldCorners(corners);
        var world = new Vector2(view.Between(corners[0].X, corners[2].X), view.Between(corners[0].Y, corners[2].Y));
        // Stay off the very edge, where a finger half on the cup would miss.
        var middle = (corners[0] + corners[2]) * 0.5f;
        return view.ScreenPointOfWorld(Vector2.Lerp(middle, world, 0.85f));
    }

    /// <summary>From a straw of the row towards the cup (<paramref name="share"/> of the way), held there a moment.</summary>
    static IReadOnlyList<Vector2> Carry(AutoplayView view, string straw, float share)
    {
        if (view.ScreenPoint(straw) is not { } from || view.ScreenPoint(Target) is not { } target) return [];
        var to = new Vector2(from.X + (target.X - from.X) * share, from.Y - view.ScreenSize.Y * 0.05f);
        var path = new List<Vector2> { from };
        for (var i = 1; i <= 8; i++) path.Add(Vector2.Lerp(from, to, i / 8f));
        for (var i = 0; i < 12; i++) path.Add(to + new Vector2(i % 2 == 0 ? 4f : -4f, 0)); // held there, a little unsteady
        return path;
    }
}
