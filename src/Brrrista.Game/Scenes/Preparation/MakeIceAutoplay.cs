using System.Numerics;
using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// Plays the ice making: rolls the shelf with its buttons, taps a mould that shows, drops the pitcher once
/// away from the mould (it flies back), then carries it over each empty cavity until all hold water, and
/// pushes the mould into the freezer once that has come.
/// </summary>
public sealed class MakeIceAutoplay : IScenePlayer
{
    const string Next = "Canvas/Content/ButtonScrollNext";
    const string Prev = "Canvas/Content/ButtonScrollPrev";
    const string Viewport = "Canvas/Content/Shelf/Viewport";
    const string Jug = "Canvas/Content/Pitcher/Pour/Jug";
    const string PourPoint = "Canvas/Content/Pitcher/TestPoint";
    const string Mould = "Canvas/Content/MoldEndPosition/Mold";
    const string FreezerSlot = "Canvas/Content/Freezer/DoorRig/MoldEndPosition2";
    const string InFreezer = "Canvas/Content/Freezer/DoorRig/MoldHolder2/Mold";
    const int Moulds = 6;
    const int Cavities = 4;

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Until(() => view.IsShown(Next), 15f);
        yield return view.Pause(0.6f, 1.0f);
        yield return Hold(view, Next, view.Between(0.6f, 1.4f));
        yield return view.Pause(0.8f, 1.4f);
        yield return Hold(view, Prev, view.Between(0.2f, 0.6f));
        yield return view.Wait(1.2f); // the shelf coasts and stops

        // A mould wholly in the shelf's window; a tap that met nothing is simply tried again.
        for (var tries = 0; tries < 5 && !view.IsShown(Mould); tries++)
        {
            if (ShownMould(view) is { } mould) yield return view.Tap(mould);
            yield return view.Wait(1f);
        }
        yield return view.Until(() => view.IsShown(Jug) && Settled(view), 8f);
        yield return view.Wait(1.5f);

        // Put down short of the mould: it goes home by itself.
        yield return view.Drag(Jug, p => p + new Vector2(-view.ScreenSize.X * 0.12f, -view.ScreenSize.Y * 0.05f), 0.7f, "the pitcher, away from the mould");
        yield return view.Wait(1.2f);

        for (var pours = 0; pours < 3 * Cavities && EmptyCavity(view) is { } cavity; pours++)
        {
            yield return view.Stroke(Carry(view, cavity), view.Between(1.0f, 1.4f));
            yield return view.Wait(3.2f); // the pour, and the way back
        }

        yield return view.Until(() => view.ScreenPoint(FreezerSlot) is { } slot && slot.X < view.ScreenSize.X * 0.9f, 8f);
        yield return view.Wait(1.5f); // the freezer lands
        for (var tries = 0; tries < 3 && !view.IsShown(InFreezer); tries++)
        {
            if (view.ScreenPoint(Mould) is { } from && view.ScreenPoint(FreezerSlot) is { } to)
                yield return view.Stroke([from, Vector2.Lerp(from, to, 0.5f) + new Vector2(0, -30), to, to + new Vector2(4, 0), to], 1.4f);
            yield return view.Wait(1.5f);
        }
        while (true) yield return view.Wait(1f);
    }

    /// <summary>A finger resting on a button for a while.</summary>
    static AutoplayStep Hold(AutoplayView view, string button, float seconds) =>
        AutoplayStep.Gesture(() => view.ScreenPoint(button) is { } p ? [p, p + new Vector2(2, 0), p] : null, seconds, $"the hold of \"{button}\"");

    // The shelf rolls on behind a mould that is on its way: once it has landed it stands still.
    static bool Settled(AutoplayView view) => !view.IsShown("Canvas/Content/Shelf");

    static string? ShownMould(AutoplayView view)
    {
        if (view.Shown(Viewport) is not { } window) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        window.Transform.GetWorldCorners(corners);
        var inside = new List<string>();
        for (var n = 1; n <= Moulds; n++)
        {
            var path = $"{Viewport}/Content/Item{n}/Mold";
            if (view.Shown(path) is not { } mould) continue;
            var x = Brrrista.Platform.Hosting.HeadlessHost.WorldCenterOf(mould).X;
            if (x > corners[0].X + 1.3f && x < corners[2].X - 1.3f) inside.Add(path);
        }
        return inside.Count == 0 ? null : inside[view.Random.Next(inside.Count)];
    }

    static string? EmptyCavity(AutoplayView view)
    {
        for (var i = 1; i <= Cavities; i++)
        {
            var cavity = $"{Mould}/Cavity{i}";
            if (view.IsShown(cavity) && !view.IsShown(cavity + "/Water")) return cavity;
        }
        return null;
    }

    /// <summary>From the jug to where the jug must be for its spout's water to fall into the cavity, held there a moment.</summary>
    static IReadOnlyList<Vector2> Carry(AutoplayView view, string cavity)
    {
        var grip = view.ScreenPoint(Jug) ?? view.ScreenSize * 0.5f;
        var pour = view.ScreenPoint(PourPoint) ?? grip;
        var target = view.ScreenPoint(cavity) ?? grip;
        var to = view.Near(target + (grip - pour), 3f);
        var path = new List<Vector2> { grip, Vector2.Lerp(grip, to, 0.5f) + new Vector2(0, -view.ScreenSize.Y * 0.08f), to };
        for (var i = 0; i < 12; i++) path.Add(to + new Vector2(i % 2 == 0 ? 2f : -2f, 0));
        return path;
    }
}
