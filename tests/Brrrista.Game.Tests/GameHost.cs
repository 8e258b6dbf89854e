using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests;

/// <summary>The real game from the real assets, in the headless host.</summary>
internal static class GameHost
{
    /// <summary>
    /// Starts a run; the data folder is fresh unless given (a second launch passes the first one's).
    /// With <paramref name="artDrawn"/> false no picture is drawn ahead: a scene draws what it shows, and
    /// the background drawing waits for the test to start it (<c>host.Art.StartLoadingAll()</c>).
    /// <paramref name="testAds"/> serves the desktop's test ads, as --test-ads does; <paramref name="withIce"/> is --with-ice.
    /// The window is 640 × 360 unless given.
    /// </summary>
    public static HeadlessHost Start(string? dataDir = null, string? assetsRoot = null, bool artDrawn = true, bool testAds = false, bool withIce = false, int width = 640, int height = 360)
    {
        var host = new HeadlessHost(assetsRoot ?? GameBase.FindAssetsRoot(), dataDir, width, height, loadAllArt: artDrawn, artCache: HeadlessHost.SharedArtCache);
        // Draw every picture before the first frame, so that no step of a test depends on how fast
        // the background drawing happens to be on this machine.
        if (artDrawn)
            foreach (var name in host.Art.Names) host.Art.Get(name);
        GameBase.Start(host.Engine, testAds, withIce);
        return host;
    }

    /// <summary>
    /// Starts a run and plays it until the first home screen is up and its start is over. With
    /// <paramref name="testAds"/> the desktop's test ads are served and every one of them loads: an
    /// interstitial asked for shows.
    /// </summary>
    public static HeadlessHost StartAtHome(string? dataDir = null, string? assetsRoot = null, int width = 640, int height = 360, bool testAds = false)
    {
        var host = Start(dataDir, assetsRoot, testAds: testAds, width: width, height: height);
        if (testAds) ((DesktopAdsSdk)AdsManager.Instance!.Sdk).LoadFailChance = 0;
        WaitForScene(host, SceneNames.Home, 900);
        host.Until(() => !MenuManager.bFirstLoadMainScene && BlockClicks.Instance is { IsBlocking: false }, 300, "the first home screen's start");
        return host;
    }

    public static void WaitForScene(HeadlessHost host, string scene, int maxFrames = 600) =>
        host.Until(() => host.Engine.Scenes.ActiveScene.Name == scene, maxFrames, "scene " + scene);

    public static SceneObject TransitionImage(HeadlessHost host) => host.Object("TransitionImageC");
}
