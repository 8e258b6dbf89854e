using Brrrista.Game.Shell;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>The cup the child decorated, on the front of a later scene's cup.</summary>
internal static class CapturedCup
{
    /// <summary>
    /// Shows the picture of the decorated cup in <paramref name="print"/>, a layer between what the cup
    /// holds and its own plastic, and in its twin when the scene keeps a capture copy of the cup. The
    /// picture holds only the ink, clear wherever the cup is, so it is shown as it is; without a decorated
    /// cup the layer is hidden and the plain cup stands there.
    /// </summary>
    public static void ShowOn(Image? print, CaptureCopy? copy = null)
    {
        if (print is null) return;
        var picture = GameData.FinishedCupSprite;
        if (copy is null)
        {
            print.Sprite = picture;
            print.SceneObject.SetActive(picture is not null);
            return;
        }
        copy.Change(print, image => image.Sprite = picture);
        copy.SetActive(print.SceneObject, picture is not null);
    }
}
