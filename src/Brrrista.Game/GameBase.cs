using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;

namespace Brrrista.Game;

/// <summary>
/// What every host does to run the game: find the assets, teach the engine the game's components and
/// load the first scene. The desktop host and the test host both start the game through here.
/// </summary>
public static class GameBase
{
    /// <summary>The scene the engine loads first; it holds the services that live for the whole run.</summary>
    public const string FirstScene = "Intro";

    /// <summary>
    /// The assets folder: next to the program when it was copied there by the build, otherwise the
    /// repository's own, found by walking up from the program's folder.
    /// </summary>
    public static string FindAssetsRoot()
    {
        var here = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "scenes", FirstScene + ".yaml"))) return candidate;
        }
        throw new DirectoryNotFoundException($"no assets folder with scenes/{FirstScene}.yaml above {here}");
    }

    /// <summary>Registers the game's component types so scene data can name them.</summary>
    public static void RegisterTypes() => ComponentTypes.Register(typeof(GameBase).Assembly);

    /// <summary>Starts a run: the first scene is built at once. <paramref name="testAds"/> serves the desktop's test ads whatever the ads file says.</summary>
    public static void Start(Engine engine, bool testAds = false)
    {
        RegisterTypes();
        engine.MakeCurrent();
        engine.Statics.Reset(); // every RunStatic of the game starts again from its initial value
        Native.AdsManager.TestAdsWanted = testAds;
        var gate = engine.GetModule<Brrrista.Platform.Ui.ParentalGate>();
        if (gate is not null) gate.ClickSound = () => Shell.SoundManager.Instance?.Play_ButtonClick();
        Shell.SceneLoadRecovery.Attach(engine);
        engine.Scenes.PlanArt(Shell.SceneOrder.Run);
        engine.Scenes.LoadSceneNow(FirstScene);
    }
}
