using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>The cup of the flavour scene: it wears the picture of the cup the child decorated.</summary>
public sealed class FillCup : Component
{
    /// <summary>The front of the cup; shows the decorated cup's picture when there is one.</summary>
    public Image? CupFront;

    protected override void Start()
    {
        if (GameData.FinishedCupSprite is { } cup && CupFront is not null) CupFront.Sprite = cup;
    }
}
