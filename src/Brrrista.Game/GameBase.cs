using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;

namespace Brrrista.Game;

/// <summary>
/// What every host does to run the game: find the assets, teach the engine the game's components, install
/// the game's own parts (the grown-ups' check, the desktop's native side) and load the first scene. The
/// desktop host and the test host both start the game through here.
/// </summary>
public static class GameBase
{
    /// <summary>The scene the engine loads first; it holds the services that live for the whole run.</summary>
    public const string FirstScene = SceneNames.Intro;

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

    /// <summary>
    /// Starts a run: the first scene is built at once. <paramref name="testAds"/> serves the desktop's test ads
    /// whatever the ads file says; <paramref name="withIce"/> makes every drink of this run make its ice, stored or not.
    /// </summary>
    public static void Start(Engine engine, bool testAds = false, bool withIce = false)
    {
        RegisterTypes();
        engine.MakeCurrent();
        engine.Statics.Reset(); // every RunStatic of the game starts again from its initial value
        Native.AdsManager.TestAdsWanted = testAds;
        Shell.IceMaking.ForThisRun = withIce;
        // Before the game's own listeners of scene loads: a new scene closes the check first.
        Shell.ParentalGate.Install(engine).ClickSound = () => Shell.SoundManager.Instance?.Play_ButtonClick();
        // Without ads the plug-in's stand-in has no ad news either: ads being off is said once, by the ad manager.
        if (Native.DesktopNativeSide.Install(engine) is Native.DesktopNativeSide plugin) plugin.HasAds = Native.AdsManager.TestAdsServed(engine);
        // For the whole run: a kept drink being written outlives its scene, and the end of the run waits for it.
        Scenes.Finish.PictureWrites.Of(engine);
        Shell.SceneLoadRecovery.Attach(engine);
        engine.Scenes.PlanArt(Shell.SceneOrder.Run);
        // Read pixel by pixel in the flavour scene: ready long before it, off the main thread.
        Scenes.Flavour.PixelArt.Prefetch(engine, Scenes.Flavour.FillCup.GreyArt, Scenes.Flavour.FillCup.LayerArt);
        engine.Scenes.LoadSceneNow(FirstScene);
    }
}
