using System.Numerics;
using Brrrista.Game.Autoplay;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// Plays the flavour scene as a child would. On the way to the fruit (the view did not zoom in at the
/// start) it scrolls the row a little, sometimes pours a little from a container that shows slush, and
/// chooses an empty container to be made. After blending (the view zoomed in on the fresh container)
/// it holds the lever of a container that shows slush until the cup is full, sometimes switching to a
/// second one half-way for two bands. With no empty container left it fills the cup at once.
/// </summary>
public sealed class SelectFlavorAutoplay : IScenePlayer
{
    const string Content = "FlavorsHolder/AnimationHolder/ScrollRect/Content";
    const string View = "FlavorsHolder/AnimationHolder";
    const string CupFront = "Canvas/Content/CupHolder/Cup/CupFront";
    const int Containers = 10;

    static string Item(int flavor) => $"{Content}/Item{flavor:00}";

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        // The cup comes in last, once everything else is ready; the row then settles on a container.
        var afterBlending = false;
        yield return view.Until(() =>
        {
            afterBlending |= view.Shown(View) is { } v && v.Transform.LocalScale.X > 1.05f;
            return CupIsUp(view);
        }, 20f);
        yield return view.Wait(1.2f);
        yield return RestingStep(view);
        yield return view.Pause();
        yield return ScrollBy(view, view.Between(-1.3f, 1.3f));
        yield return RestingStep(view);

        if (!afterBlending && NearestEmpty(view) is not null)
        {
            if (view.Random.Next(5) < 3 && NearestWithSlush(view) is { } some)
            {
                foreach (var step in CentreOn(view, some)) yield return step;
                yield return HoldLever(view, some, view.Between(1.5f, 3f));
            }
            while (true)
            {
                yield return view.Pause();
                if (NearestEmpty(view) is not { } empty) break;
                if (empty != Centred(view))
                {
                    foreach (var step in CentreOn(view, empty)) yield return step;
                    continue;
                }
                // The centred container is empty: its lever chooses it to be made.
                yield return HoldLever(view, empty, 0.2f);
                yield return view.Wait(4f);
            }
        }

        var twoFlavours = view.Random.Next(2) == 0;
        while (true)
        {
            yield return view.Pause();
            if (NearestWithSlush(view) is not { } withSlush)
            {
                yield return view.Wait(1f);
                continue;
            }
            if (withSlush != Centred(view))
            {
                foreach (var step in CentreOn(view, withSlush)) yield return step;
                continue;
            }
            yield return HoldLever(view, withSlush, twoFlavours ? view.Between(2.5f, 4f) : 12f);
            if (twoFlavours && NearestWithSlush(view, except: withSlush) is { } other)
            {
                twoFlavours = false;
                yield return view.Pause();
                foreach (var step in CentreOn(view, other)) yield return step;
            }
        }
    }

    // Scrolls towards a container, a few at a time, until it rests in the middle.
    static IEnumerable<AutoplayStep> CentreOn(AutoplayView view, int flavor)
    {
        for (var tries = 0; tries < 6 && Centred(view) != flavor; tries++)
        {
            yield return ScrollBy(view, Centred(view) - flavor);
            yield return RestingStep(view);
        }
    }

    static bool CupIsUp(AutoplayView view) =>
        view.ScreenPoint(CupFront) is { } cup && cup.Y < view.ScreenSize.Y * 0.95f && cup.Y > view.ScreenSize.Y * 0.5f;

    // The row has come to rest when the container nearest the middle sits in it and has stopped moving.
    static AutoplayStep RestingStep(AutoplayView view)
    {
        var last = float.NaN;
        return view.Until(() =>
        {
            if (view.ScreenPoint(Item(Centred(view))) is not { } p) return false;
            var still = MathF.Abs(p.X - last) < 0.25f;
            last = p.X;
            return still && MathF.Abs(p.X - view.ScreenSize.X / 2) < 0.05f * Spacing(view);
        }, 8f);
    }

    /// <summary>The container nearest the middle of the screen.</summary>
    static int Centred(AutoplayView view)
    {
        var best = 1;
        var bestDistance = float.MaxValue;
        for (var f = 1; f <= Containers; f++)
        {
            if (view.ScreenPoint(Item(f)) is not { } p) continue;
            var d = MathF.Abs(p.X - view.ScreenSize.X / 2);
            if (d < bestDistance) (best, bestDistance) = (f, d);
        }
        return best;
    }

    /// <summary>Pixels between two neighbouring containers on screen.</summary>
    static float Spacing(AutoplayView view) =>
        view.ScreenPoint(Item(2)) is { } a && view.ScreenPoint(Item(1)) is { } b ? MathF.Max(1f, a.X - b.X) : view.ScreenSize.X / 4;

    // A slow drag that rests before the finger lifts, so the row snaps to where the finger left it.
    static AutoplayStep ScrollBy(AutoplayView view, float containers)
    {
        var dx = Math.Clamp(containers * Spacing(view), -view.ScreenSize.X * 0.45f, view.ScreenSize.X * 0.45f);
        var y = view.ScreenSize.Y * 0.2f;
        var start = new Vector2(view.ScreenSize.X / 2 - dx / 2, y);
        var end = start + new Vector2(dx, 0);
        return view.Stroke([start, Vector2.Lerp(start, end, 0.5f), end, end, end, end], 1.2f);
    }

    // Held still, or pulled down a little as a child pulls a lever; either pours.
    static AutoplayStep HoldLever(AutoplayView view, int flavor, float seconds)
    {
        var lever = view.ScreenPoint(Item(flavor) + "/HandleBG") ?? view.ScreenSize / 2;
        var pulled = lever + new Vector2(0, view.Between(0f, 0.05f) * view.ScreenSize.Y);
        return view.Stroke([lever, pulled, pulled, pulled], seconds);
    }

    /// <summary>The container nearest the middle whose tank shows slush, as a child sees it.</summary>
    static int? NearestWithSlush(AutoplayView view, int except = 0)
    {
        var centred = Centred(view);
        int? best = null;
        for (var f = 1; f <= Containers; f++)
        {
            if (f == except || !ShowsSlush(view, f)) continue;
            if (best is null || Math.Abs(f - centred) < Math.Abs(best.Value - centred)) best = f;
        }
        return best;
    }

    /// <summary>The container nearest the middle whose tank shows no slush.</summary>
    static int? NearestEmpty(AutoplayView view)
    {
        var centred = Centred(view);
        int? best = null;
        for (var f = 1; f <= Containers; f++)
        {
            if (view.Shown(Item(f)) is null || ShowsSlush(view, f)) continue;
            if (best is null || Math.Abs(f - centred) < Math.Abs(best.Value - centred)) best = f;
        }
        return best;
    }

    static bool ShowsSlush(AutoplayView view, int flavor)
    {
        if (view.Shown(Item(flavor) + "/SlushyMask") is not { } tank || view.Shown(Item(flavor) + "/SlushyMask/Slushy") is not { } slush) return false;
        return Top(slush) > Bottom(tank) + 0.02f * (Top(tank) - Bottom(tank));
    }

    static float Top(SceneObject o) => Corners(o).Max(c => c.Y);

    static float Bottom(SceneObject o) => Corners(o).Min(c => c.Y);

    static Vector2[] Corners(SceneObject o)
    {
        var corners = new Vector2[4];
        o.Transform.GetWorldCorners(corners);
        return corners;
    }
}
