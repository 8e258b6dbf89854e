using System.Numerics;
using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// Plays the drinking: now and then keeps the drink with the camera first and closes the dialog, drinks
/// in two holds with a breath between, and at the question goes on (once in a while it drinks again first).
/// </summary>
public sealed class DrinkSlushAutoplay : IScenePlayer
{
    const string Cup = "Canvas/Content/CupHolder/Cup";
    const string Camera = "Canvas/Content/ButtonCamera";
    const string DialogOk = DialogSavePictureManager.DialogPath + "/AnimationHolder/Body/ButtonOk";
    const string Body = "Canvas/PopUps/PopUpReply/AnimationHolder/Body";

    /// <summary>A full cup takes about 6.7 s of holding; two holds always cover it.</summary>
    const float FirstHoldMin = 2f, FirstHoldMax = 4f, SecondHold = 6f;

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Until(() => view.IsShown(Cup));
        yield return view.Pause(1.3f, 1.8f); // the scene uncovers itself

        var replays = view.Random.NextDouble() < 0.2 ? 1 : 0;
        for (var round = 0; ; round++)
        {
            if (view.Random.NextDouble() < 0.35)
            {
                yield return view.Tap(Camera);
                yield return view.Until(() => view.IsShown(DialogOk), 6f);
                yield return view.Pause(0.8f, 1.6f); // the child looks at the picture
                yield return view.Tap(DialogOk);
                yield return view.Wait(1f);
            }

            yield return Hold(view, view.Between(FirstHoldMin, FirstHoldMax));
            yield return view.Pause(0.4f, 1f);
            yield return Hold(view, SecondHold);
            yield return view.Until(() => view.IsShown(Body + "/ButtonNext"), 4f);
            yield return view.Pause(0.6f, 1.2f);
            if (round >= replays) break;
            yield return view.Tap(Body + "/ButtonReplay");
            yield return view.Wait(1f);
        }

        // Until the drink goes home: go on when asked, else there is slush left and the child drinks on.
        while (true)
        {
            if (view.IsShown(Body + "/ButtonNext"))
            {
                yield return view.Tap(Body + "/ButtonNext");
                yield return view.Wait(3f);
            }
            else
            {
                yield return Hold(view, SecondHold);
                yield return view.Wait(1.5f);
            }
        }
    }

    // A finger resting on the cup, a little unsteady as a child's is.
    static AutoplayStep Hold(AutoplayView view, float seconds)
    {
        if (view.ScreenPoint(Cup) is not { } at) return view.Wait(0.5f);
        var path = new List<Vector2>();
        for (var i = 0; i < 8; i++) path.Add(view.Near(at, 4f));
        return view.Stroke(path, seconds);
    }
}
