using System.Numerics;
using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// Plays the fruit cutting: takes the knife and pulls it down through the fruit, wiggling at the bottom
/// until the fruit falls apart, again and again. A pull while the knife is busy does nothing, so it just
/// tries again a moment later.
/// </summary>
public sealed class CutFruitAutoplay : IScenePlayer
{
    const string Knife = "Knife";

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Until(() => view.IsShown(Knife));
        yield return view.Wait(3f); // the fruit flies in and the knife moves to its first line
        while (true)
        {
            yield return view.Stroke(PullDown(view), view.Between(1.2f, 1.6f));
            yield return view.Pause(0.6f, 1.0f);
        }
    }

    // From the knife's handle straight down well past the board, then small wiggles while the knife catches up.
    List<Vector2> PullDown(AutoplayView view)
    {
        var start = view.ScreenPoint(Knife) ?? view.ScreenSize * 0.5f;
        var bottom = start + new Vector2(0, view.ScreenSize.Y * 0.45f);
        var path = new List<Vector2> { view.Near(start, 4f), bottom };
        for (var i = 0; i < 8; i++) path.Add(bottom + new Vector2(i % 2 == 0 ? 14f : -14f, 0));
        return path;
    }
}
