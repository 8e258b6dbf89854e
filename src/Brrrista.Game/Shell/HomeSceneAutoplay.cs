using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Shell;

/// <summary>Plays the home screen: waves off the rating pop-up if it is up, then presses play, again if nothing happened.</summary>
public sealed class HomeSceneAutoplay : IScenePlayer
{
    const string PlayButton = "Canvas/Content/ButtonPlay";
    const string RateNotNow = "Canvas/PopUps/PopUpRate/AnimationHolder/Body/ButtonNoThanks";

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Until(() => view.IsShown(PlayButton));
        while (true)
        {
            yield return view.Pause(0.8f, 1.6f);
            if (view.IsShown(RateNotNow))
            {
                yield return view.Tap(RateNotNow);
                continue;
            }
            yield return view.Tap(PlayButton);
            yield return view.Wait(4f); // the way to the next scene takes a moment; tap again only if it never came
        }
    }
}
