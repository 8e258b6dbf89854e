using System.Collections.Immutable;

namespace Brrrista.Game;

/// <summary>
/// The name of every scene, as its file in assets/scenes/ is named: the scene order, the hints, the
/// autoplay players and every load name scenes from here (a test checks each name has its file).
/// </summary>
public static class SceneNames
{
    /// <summary>The first scene; it holds the services that live for the whole run.</summary>
    public const string Intro = "Intro";
    public const string Splash = "Splash";
    public const string Home = "HomeScene";

    /// <summary>The cover between two scenes (see LevelTransition).</summary>
    public const string Transition = "TransitionScene";

    public const string CupDecoration = "CupDecoration";
    public const string SelectFlavor = "SelectFlavor";
    public const string MakeIce = "MakeIce";
    public const string CutFruit = "CutFruit";
    public const string MixSlush = "MixSlush";
    public const string SlushDecoration = "SlushDecoration";
    public const string DrinkSlush = "DrinkSlush";

    /// <summary>Every scene of the game.</summary>
    public static readonly ImmutableArray<string> All =
        [Intro, Splash, Home, Transition, CupDecoration, SelectFlavor, MakeIce, CutFruit, MixSlush, SlushDecoration, DrinkSlush];
}
