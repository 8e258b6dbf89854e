using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Shell;

/// <summary>
/// Plays the home screen: waves off the rating pop-up if it is up, now and then looks into the album
/// (the newest drink big, then back), closes the album when it finds it open, then presses play, again
/// if nothing happened.
/// </summary>
public sealed class HomeSceneAutoplay : IScenePlayer
{
    const string PlayButton = "Canvas/Content/ButtonPlay";
    const string RateNotNow = "Canvas/PopUps/PopUpRate/AnimationHolder/Body/ButtonNoThanks";
    const string AlbumButton = "Canvas/Content/ButtonAlbum";
    const string AlbumBack = "Canvas/PopUps/PopUpAlbum/AnimationHolder/ButtonBack";
    const string NewestDrink = "Canvas/PopUps/PopUpAlbum/AnimationHolder/Row/Content/Slot0";
    const string BigPictureBack = "Canvas/PopUps/PopUpAlbumPicture/AnimationHolder/ButtonBack";

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Until(() => view.IsShown(PlayButton));
        var lookIntoAlbum = view.Random.Next(4) == 0;
        while (true)
        {
            yield return view.Pause(0.8f, 1.6f);
            if (view.IsShown(RateNotNow))
            {
                yield return view.Tap(RateNotNow);
                continue;
            }
            if (view.IsShown(BigPictureBack))
            {
                yield return view.Tap(BigPictureBack);
                continue;
            }
            if (view.IsShown(AlbumBack))
            {
                if (lookIntoAlbum && view.IsShown(NewestDrink))
                {
                    yield return view.Tap(NewestDrink);
                    yield return view.Wait(1.5f);
                }
                else yield return view.Tap(AlbumBack);
                lookIntoAlbum = false;
                continue;
            }
            if (lookIntoAlbum)
            {
                yield return view.Tap(AlbumButton);
                yield return view.Wait(1f);
                continue;
            }
            yield return view.Tap(PlayButton);
            yield return view.Wait(4f); // the way to the next scene takes a moment; tap again only if it never came
        }
    }
}
