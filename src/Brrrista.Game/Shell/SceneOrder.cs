using System.Collections.Immutable;

namespace Brrrista.Game.Shell;

/// <summary>
/// The scenes in the order a run reaches them: their pictures are prepared in this order, and let go
/// behind it. A step the drink comes back to is named again where it comes back.
/// </summary>
public static class SceneOrder
{
    /// <summary>From the first scene to the last step of a drink; a new step of the drink goes in its place here.</summary>
    public static readonly ImmutableArray<string> Run =
    [
        GameBase.FirstScene,
        SceneNames.Splash,
        SceneNames.Home,
        SceneNames.Transition,
        HomeScene.FirstSceneOfADrink,
        SceneNames.SelectFlavor,
        SceneNames.CutFruit,
        SceneNames.MixSlush,
        SceneNames.SelectFlavor,
        SceneNames.SlushDecoration,
        SceneNames.DrinkSlush,
    ];
}
