using System.Collections.Frozen;
using System.Collections.Immutable;

namespace Brrrista.Game.Autoplay;

/// <summary>
/// Which player plays which scene: one line per scene, in the order of the scene names, each naming its
/// player in full so that a new scene adds exactly one line. A scene without a line is waited in.
/// </summary>
public static class AutoplayScenes
{
    static readonly FrozenDictionary<string, Func<IScenePlayer>> Players = new Dictionary<string, Func<IScenePlayer>>
    {
        [SceneNames.CupDecoration] = () => new Scenes.Decoration.CupDecorationAutoplay(),
        [SceneNames.CutFruit] = () => new Scenes.Preparation.CutFruitAutoplay(),
        [SceneNames.DrinkSlush] = () => new Scenes.Finish.DrinkSlushAutoplay(),
        [SceneNames.Home] = () => new Shell.HomeSceneAutoplay(),
        [SceneNames.MakeIce] = () => new Scenes.Preparation.MakeIceAutoplay(),
        [SceneNames.MixSlush] = () => new Scenes.Preparation.MixSlushAutoplay(),
        [SceneNames.SelectFlavor] = () => new Scenes.Flavour.SelectFlavorAutoplay(),
        [SceneNames.SlushDecoration] = () => new Scenes.Decoration.SlushDecorationAutoplay(),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Close buttons of what may cover any scene (the desktop's test ads): a child taps them first.</summary>
    public static readonly ImmutableArray<string> CloseFirst =
    [
        "TestInterstitial/Frame/Face/ButtonClose",
        "TestRewardedVideo/Frame/Face/ButtonClose",
    ];

    /// <summary>A fresh player for the scene, or null when the autoplay does not know it.</summary>
    public static IScenePlayer? For(string scene) => Players.TryGetValue(scene, out var make) ? make() : null;
}
