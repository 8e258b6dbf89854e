using Brrrista.Game.Shell;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>The cup the child decorated, on the cup's front.</summary>
internal static class DecoratedCup
{
    /// <summary>
    /// Shows the decorated cup's picture, when there is one. It is printed on clear plastic: drawn
    /// multiplied over what the cup holds, its light parts let the slush show through and its colours
    /// stay on top, as ink on a clear cup does.
    /// </summary>
    public static void Show(Image? front)
    {
        if (GameData.FinishedCupSprite is not { } cup || front is null) return;
        front.Sprite = cup;
        front.BlendMode = BlendMode.Multiply;
    }
}
