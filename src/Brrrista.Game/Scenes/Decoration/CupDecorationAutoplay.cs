using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>Plays the cup decoration: for now the scene has nothing to do, so the player only looks.</summary>
public sealed class CupDecorationAutoplay : IScenePlayer
{
    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Wait(1f);
    }
}
