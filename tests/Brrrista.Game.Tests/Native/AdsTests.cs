/*
 * Plays the game in a headless host and checks when an ad is requested, shown, closed, rewarded
 * and loaded again. Most tests start through Launch or AtHome, act by taps or through AdsManager,
 * let frames pass, and then read the ad objects' counters and states, the log lines and the last
 * drawn frame. The shortcuts at the top go through the static AdsManager.Instance at the moment of
 * use, so they need a started host and follow whichever ad the manager holds by then. The closing
 * tests feed hand-written YAML to the ads configuration instead of playing the game.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Native;

public partial class AdsTests
{
    /// <summary>
    /// Object names that Shown looks up and CloseAd extends. Many checks expect null from Shown and
    /// would also pass with an outdated name, so the checks that expect an overlay are what keep
    /// these strings honest.
    /// </summary>
    const string Interstitial = "TestInterstitial";
    const string Video = "TestRewardedVideo";
    const string AreYouSure = "Canvas/PopUps/PopUpAreYouSure";

    /// <summary>
    /// The casts below hold in a run with test ads. A default run has NoAdsSdk and
    /// NoVideoAdsService behind the manager, and there Sdk or Service would throw an
    /// InvalidCastException.
    /// </summary>
    static AdsManager Manager => AdsManager.Instance!;
    static DesktopAdsSdk Sdk => (DesktopAdsSdk)Manager.Sdk;
    static DesktopVideoAdsService Service => (DesktopVideoAdsService)Manager.VideoService;
    /// <summary>
    /// Read afresh at every use, because the manager swaps its interstitial for a new object after
    /// the first close. A test that needs the earlier one must keep it in a local before closing.
    /// </summary>
    static DesktopInterstitialAd Current => (DesktopInterstitialAd)Manager.interstitialAd!;
    static DesktopRewardedVideoAd SdkVideo => (DesktopRewardedVideoAd)Manager.rewardedVideoAd!;

    /// <summary>Receives what the manager sends to the main camera.</summary>
    sealed class VideoMessages : Component
    {
        /// <summary>
        /// Holds the method's name and the flag's text in order of arrival, such as
        /// "FinishWatchingVideo True", so one list comparison checks which message came, with what
        /// value and how often.
        /// </summary>
        public readonly List<string> Received = new();
        public void FinishWatchingVideo(bool value) => Received.Add(nameof(FinishWatchingVideo) + " " + value);
        public void FinishWatchingVideoError(bool value) => Received.Add(nameof(FinishWatchingVideoError) + " " + value);
    }

    /// <summary>A run with the test ads on and loads that never fail unless <paramref name="atLaunch"/> says so (it runs before the first loads end).</summary>
    static HeadlessHost Launch(Action? atLaunch = null)
    {
        // The zeros go in before atLaunch runs, so a test can overwrite them: a chance of 1 set
        // there leaves that platform without an ad.
        var host = GameHost.Start(testAds: true);
        Sdk.LoadFailChance = 0;
        Service.LoadFailChance = 0;
        atLaunch?.Invoke();
        return host;
    }

    /// <summary>
    /// Being in the Home scene is not enough for a test that taps: the second wait lasts until the
    /// first-load flag is down and the click blocker has let go.
    /// </summary>
    static HeadlessHost AtHome(Action? atLaunch = null)
    {
        var host = Launch(atLaunch);
        GameHost.WaitForScene(host, SceneNames.Home, 900);
        host.Until(() => !MenuManager.bFirstLoadMainScene && BlockClicks.Instance is { IsBlocking: false }, 300, "the first home screen's start");
        return host;
    }

    /// <summary>
    /// Find is static and takes no host, so this host's engine is made current first. The object
    /// itself is returned, which lets a test check that the same overlay is still there later.
    /// </summary>
    static SceneObject? Shown(HeadlessHost host, string overlay)
    {
        host.Engine.MakeCurrent();
        return SceneObject.Find(overlay);
    }

    /// <summary>
    /// Compares whole lines, so a logged line with anything before or after the text is not
    /// counted.
    /// </summary>
    static int Count(HeadlessHost host, string line) => host.Log.Lines.Count(l => l == line);

    /// <summary>
    /// Closes by tapping the overlay's own button, so the touch path to the ad is tested along with
    /// the close.
    /// </summary>
    static void CloseAd(HeadlessHost host, string overlay) => host.Tap(overlay + "/Frame/Face/ButtonClose");

    /// <summary>
    /// Checks that the ads are loaded before checking that none was shown; otherwise a run whose
    /// loads had not ended would pass for the wrong reason.
    /// </summary>
    [Fact]
    public void Launch_shows_no_ad_though_both_platforms_have_one_ready()
    {
        using var host = AtHome();
        Assert.True(Current.IsLoaded());
        Assert.True(SdkVideo.IsLoaded());
        Assert.True(Service.IsReady(Manager.videoServicePlacementId));
        // The three counters are added up, so one show on either platform is enough to fail.
        Assert.Equal(0, Current.Shows + SdkVideo.Shows + Service.Shows);
        Assert.Null(Shown(host, Interstitial));
        Assert.DoesNotContain(host.Renderer.LastFrame, d => d.IsText && d.What == "TEST AD");
        Assert.Equal("AdsManager", Manager.SceneObject.Name);
        // Other tests read Manager after a change of scene, which relies on its object living in
        // the engine's kept scene and not in Home.
        Assert.Equal(host.Engine.Scenes.KeptScene, Manager.SceneObject.Scene);
    }

    /// <summary>
    /// Starts with Launch rather than AtHome because the request has to arrive while the first load
    /// is still under way; by the time Home is ready, the ad has loaded.
    /// </summary>
    [Fact]
    public void Asking_before_the_first_load_shows_nothing_and_starts_another_load()
    {
        using var host = Launch();
        var first = Current;
        Assert.Equal(1, first.LoadRequests);
        // Ten frames must stay shorter than a load. If the ad were ready by now, the request would
        // show it and LoadRequests would stay at 1.
        host.Frames(10);
        AdsManager.AskForInterstitial();
        Assert.Equal(2, first.LoadRequests);
        host.Frames(2);
        Assert.Null(Shown(host, Interstitial));
        host.Until(first.IsLoaded, 300, "the restarted load");
        Assert.Equal(1, Count(host, "HandleAdLoaded event received")); // the restart replaced the first load
        Assert.Equal(0, first.Shows);
        Assert.Same(first, Current);
    }

    /// <summary>
    /// Follows one interstitial from request to close, checking the overlay object, the drawn
    /// frame, the touches and the log separately, since an overlay could exist without covering the
    /// game or blocking its buttons.
    /// </summary>
    [Fact]
    public void Interstitial_covers_the_game_as_a_test_ad_takes_the_touches_and_closes()
    {
        using var host = AtHome();
        AdsManager.AskForInterstitial();
        host.Frames(2);
        Assert.NotNull(Shown(host, Interstitial));
        Assert.Equal(1, Count(host, "HandleAdOpened event received"));

        // What is drawn: after a full-window grey backdrop, only the test card and its labels.
        var frame = host.Renderer.LastFrame;
        var window = new Vector2(host.Window.Width, host.Window.Height);
        // Takes the last window-sized picture, within 2 units, because the game's own background
        // may fill the window too. The index is -1 when there is none and 0 when nothing was drawn
        // beneath it, and the next check refuses both.
        var backdrop = frame.ToList().FindLastIndex(d => !d.IsText && Vector2.Distance(d.Size, window) < 2f);
        Assert.True(backdrop > 0, "the ad's backdrop covers the window over the game");
        Assert.Equal(Color.FromHex("#d6d7d9"), frame[backdrop].Tint);
        var ad = frame.Skip(backdrop).ToList();
        // The slice begins with the backdrop itself, so that has to be a "White" picture as well.
        // Any game picture drawn after it would fail here, as it would show through the ad.
        Assert.All(ad.Where(d => !d.IsText), d => Assert.Contains(d.What, new[] { "White", "ads/close" }));
        // The label must be taller than a sixth of the window: in a window 720 high, more than
        // 120.
        Assert.Contains(ad, d => d.IsText && d.What == "TEST AD" && d.Size.Y > window.Y / 6);
        Assert.Contains(ad, d => d.IsText && d.What == "AD");
        Assert.Contains(ad, d => d.IsText && d.What == "Interstitial · " + AdsConfig.TestInterstitialUnitId);
        Assert.Contains(ad, d => d.What == "ads/close");

        // The home screen's play button under the ad does not react.
        host.Tap("Canvas/Content/ButtonPlay");
        host.Seconds(1.5f); // the button starts the drink after a second
        // A tap that had reached the play button would have set this flag by now, as the wait is
        // half a second longer than the button's delay.
        Assert.False(LevelTransition.Instance!.bLoadScene);

        CloseAd(host, Interstitial);
        host.Frames(2);
        Assert.Null(Shown(host, Interstitial));
        Assert.DoesNotContain(host.Renderer.LastFrame, d => d.IsText && d.What == "TEST AD");
        Assert.Equal(1, Count(host, "HandleAdClosed event received"));
        Assert.Equal(SceneNames.Home, host.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Takes the manager through two closes that end differently. The first destroys the shown ad
    /// and starts loading a replacement; the second keeps the same object, empty, until a request
    /// loads it again. That request shows nothing, so the ad appears at the one after it.
    /// </summary>
    [Fact]
    public void After_a_close_the_replacement_shows_once_and_the_next_request_only_reloads_it()
    {
        using var host = AtHome();
        var first = Current;
        AdsManager.AskForInterstitial();
        host.Frames(1);
        CloseAd(host, Interstitial);

        var replacement = Current;
        Assert.NotSame(first, replacement);
        Assert.Equal(TestAdState.Destroyed, first.State);
        // Without handlers the replacement writes no event lines, which is why the counts of
        // loaded and closed lines stay at 1 below although a second ad loads and closes.
        Assert.False(replacement.HasHandlers);
        Assert.Equal(1, replacement.LoadRequests); // loaded at once, with the same request
        host.Until(replacement.IsLoaded, 300, "the replacement's load");
        Assert.Equal(1, Count(host, "HandleAdLoaded event received")); // only the first reports its load

        AdsManager.AskForInterstitial();
        host.Frames(1);
        Assert.NotNull(Shown(host, Interstitial));
        CloseAd(host, Interstitial);
        host.Frames(1);
        Assert.Same(replacement, Current);
        Assert.False(replacement.IsLoaded());
        // Still the one load from its creation: closing the replacement did not start another.
        Assert.Equal(1, replacement.LoadRequests);
        Assert.Equal(1, Count(host, "HandleAdClosed event received"));

        AdsManager.AskForInterstitial(); // nothing loaded: reloads and shows nothing
        host.Frames(1);
        Assert.Null(Shown(host, Interstitial));
        Assert.Equal(2, replacement.LoadRequests);
        host.Until(replacement.IsLoaded, 300, "the reload");
        AdsManager.AskForInterstitial();
        host.Frames(1);
        Assert.NotNull(Shown(host, Interstitial));
        Assert.Equal(2, replacement.Shows);
        // Goes through the interstitials the SDK lists and expects a single live one. A
        // replacement made without destroying its predecessor would leave two.
        Assert.Single(Sdk.Interstitials, a => a.State != TestAdState.Destroyed);
    }

    /// <summary>
    /// Leaves the drink by two routes that should end alike: the home button confirmed with yes, or
    /// the back key pressed once to open the question and again to accept it.
    /// </summary>
    [Theory]
    [InlineData("home and yes")]
    [InlineData("back twice")]
    public void Ad_asked_for_on_the_way_home_stays_over_the_scene_change_and_the_back_key_closes_only_the_ad(string way)
    {
        using var host = AtHome();
        // Counts requests to quit, since at Home the back key's own action is ExitGame and a press
        // that got past the ad would end up there.
        var quits = 0;
        host.Device.QuitRequested += (_, _) => quits++;
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 200);
        // One entry on the stack and a released click blocker mean that the scene takes the back
        // key and taps; input sent earlier could be lost.
        host.Until(() => EscapeButtonManager.EscapeButonFunctionStack.Count == 1 && BlockClicks.Instance is { IsBlocking: false }, 200, "the scene's start");
        Assert.Null(Shown(host, Interstitial));

        if (way == "back twice")
        {
            host.Back();
            host.WaitForPopUp(AreYouSure);
            host.Seconds(2f); // the back key's cool-down
            host.Back();
        }
        else
        {
            host.Tap("Canvas/Content/ButtonHome");
            host.WaitForPopUp(AreYouSure);
            Assert.Null(Shown(host, Interstitial));
            host.Tap(AreYouSure + "/AnimationHolder/Body/ButtonYes");
        }
        // A single frame is allowed, so the ad has to open with the answer itself and not after
        // the next scene has loaded.
        host.Frames(1);
        var ad = Shown(host, Interstitial);
        Assert.NotNull(ad);
        Assert.Equal(1, Current.Shows);
        GameHost.WaitForScene(host, SceneNames.Home, 200);
        host.Seconds(1f);
        // Same, not merely present: the overlay that opened in the drink scene has survived the
        // load of Home.
        Assert.Same(ad, Shown(host, Interstitial));
        Assert.Equal(["ExitGame"], EscapeButtonManager.EscapeButonFunctionStack.ToArray());

        host.Back();
        host.Frames(1);
        Assert.Null(Shown(host, Interstitial));
        Assert.Equal(1, Count(host, "HandleAdClosed event received"));
        // ExitGame is still on the stack and no quit was requested, so the ad used up the key
        // press by itself.
        Assert.Equal(["ExitGame"], EscapeButtonManager.EscapeButonFunctionStack.ToArray());
        Assert.Equal(0, quits);
    }

    /// <summary>
    /// Watched lets the video run until its overlay goes away by itself; Closed taps the close
    /// button before that.
    /// </summary>
    public enum Ending { Watched, Closed }

    /// <summary>
    /// The columns are service ready, SDK ready, ending, who should show the video, the message
    /// expected at the camera and the line expected in the log, with null for none. When both are
    /// ready the service wins, and the SDK steps in when the service is empty. When neither is
    /// ready an error message is sent and the ending plays no part.
    /// </summary>
    [Theory]
    [InlineData(true, true, Ending.Watched, "service", "FinishWatchingVideo True", "Video completed - Offer a reward to the player")]
    [InlineData(true, true, Ending.Closed, "service", null, "Warning: Video was skipped - Do NOT reward the player")]
    [InlineData(false, true, Ending.Watched, "sdk", "FinishWatchingVideo True", "HandleRewardBasedVideoRewarded event received for 1 Reward")]
    [InlineData(false, true, Ending.Closed, "sdk", null, "HandleRewardBasedVideoClosed event received")]
    [InlineData(false, false, Ending.Watched, "none", "FinishWatchingVideoError True", null)]
    public void Rewarded_video_comes_from_the_service_first_and_only_a_watched_one_is_rewarded(
        bool serviceReady, bool sdkReady, Ending ending, string shownBy, string? sent, string? logged)
    {
        using var host = AtHome(() =>
        {
            if (!serviceReady) Service.LoadFailChance = 1;
            if (!sdkReady) Sdk.LoadFailChance = 1;
        });
        // A failed load has also left the Loading state, so this wait ends in every row. Asking
        // sooner could find a platform still loading and change who shows the video.
        host.Until(() => Service.State != TestAdState.Loading && SdkVideo.State != TestAdState.Loading, 300, "both platforms' loads");
        var messages = host.Object("Main Camera").AddComponent<VideoMessages>();

        // This call does more than its name says: when a platform has a video it is shown straight
        // away, and when none has, the error message goes out.
        Manager.IsVideoRewardAvailable();
        host.Frames(1);
        Assert.Equal(shownBy == "service" ? 1 : 0, Service.Shows);
        Assert.Equal(shownBy == "sdk" ? 1 : 0, SdkVideo.Shows);
        Assert.Equal(shownBy != "none", Shown(host, Video) is not null);
        if (shownBy == "service") Assert.True(SdkVideo.IsLoaded()); // the SDK's video is kept for later

        if (shownBy != "none")
        {
            // The limit is 8 seconds at 60 frames a second, which has to be longer than the test
            // video.
            if (ending == Ending.Watched) host.Until(() => Shown(host, Video) is null, 60 * 8, "the video's end");
            else CloseAd(host, Video);
        }
        host.Frames(2);
        // A closed video must send nothing at all, so the expected list is empty there rather than
        // holding an error.
        Assert.Equal(sent is null ? [] : [sent], messages.Received);
        if (logged is not null) Assert.Equal(1, Count(host, logged));
        if (shownBy == "sdk") Assert.Equal(2, SdkVideo.LoadRequests); // reloaded after every close
        // A watched service video is followed by a second initialization, while a skipped one
        // leaves the count at 1.
        if (shownBy == "service") Assert.Equal(ending == Ending.Watched ? 2 : 1, Service.Initializations);
    }

    /// <summary>
    /// The chance is put back to 0 before the retry, so the second attempt succeeds. The first wait
    /// stops a second short of the retry and still finds the service empty; the next covers that
    /// second, the load time and half a second to spare.
    /// </summary>
    [Fact]
    public void Service_tries_again_after_a_failed_fill()
    {
        using var host = Launch(() => Service.LoadFailChance = 1);
        host.Until(() => Service.State == TestAdState.Empty, 300, "the failed fill");
        Service.LoadFailChance = 0;
        host.Seconds(DesktopVideoAdsService.RetrySeconds - 1);
        Assert.Equal(TestAdState.Empty, Service.State);
        host.Seconds(1 + Service.LoadSeconds + 0.5f);
        Assert.True(Service.IsReady(Manager.videoServicePlacementId));
    }

    /// <summary>
    /// With the time scale at 0 a timer on game time would stand still, so the reload and the end
    /// of the video can happen here only if both run on real time.
    /// </summary>
    [Fact]
    public void Test_ads_run_on_real_time_behind_a_frozen_game()
    {
        using var host = AtHome();
        var messages = host.Object("Main Camera").AddComponent<VideoMessages>();
        host.Engine.Time.TimeScale = 0f;

        AdsManager.AskForInterstitial();
        host.Frames(1);
        CloseAd(host, Interstitial);
        // Turns the load time into frames at 60 a second and adds half a second: a load of 2
        // seconds would get 150 frames.
        host.Until(Current.IsLoaded, (int)(Sdk.LoadSeconds * 60) + 30, "the replacement's load");

        Manager.IsVideoRewardAvailable();
        host.Seconds(Service.VideoSeconds + 0.2f);
        Assert.Null(Shown(host, Video));
        Assert.Equal(["FinishWatchingVideo True"], messages.Received);
    }

    /// <summary>
    /// Walks the same way home as the test with ads, to show that a run without the option stays
    /// free of them and keeps its log quiet.
    /// </summary>
    [Fact]
    public void A_default_run_serves_no_ad_and_the_way_home_shows_no_test_ad()
    {
        using var host = GameHost.StartAtHome();
        Assert.IsType<NoAdsSdk>(Manager.Sdk);
        Assert.IsType<NoVideoAdsService>(Manager.VideoService);
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 200);
        host.Until(() => EscapeButtonManager.EscapeButonFunctionStack.Count == 1 && BlockClicks.Instance is { IsBlocking: false }, 200, "the scene's start");
        host.Tap("Canvas/Content/ButtonHome");
        host.WaitForPopUp(AreYouSure);
        host.Tap(AreYouSure + "/AnimationHolder/Body/ButtonYes");
        var adSeen = false;
        // The condition also collects evidence: adSeen is or-ed at each check and keeps its value,
        // so an ad that showed briefly on the way is still noticed at the end.
        host.Until(() =>
        {
            adSeen |= Shown(host, Interstitial) is not null || host.Renderer.LastFrame.Any(d => d.IsText && d.What == "TEST AD");
            return host.Engine.Scenes.ActiveScene.Name == SceneNames.Home && LevelTransition.Instance is { bLoadScene: false };
        }, 300, "the way home");
        host.Seconds(1f);
        Assert.False(adSeen || Shown(host, Interstitial) is not null, "a test ad showed on the way home");
        // One line says that ads are off; no failed load or missing banner follows it, at launch or on the way home.
        var adLines = host.Log.Lines.Where(l => AdLine().IsMatch(l)).ToArray();
        Assert.Single(adLines);
        Assert.StartsWith("Ads are turned off", adLines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Matches "ad" or "ads" as whole words in any case, so "loaded" does not count, and banner,
    /// interstitial or video anywhere in a line. The second half is case-sensitive and catches
    /// handler lines such as "HandleAdLoaded", where "Ad" is no word of its own.
    /// </summary>
    [GeneratedRegex(@"(?i:\bads?\b|banner|interstitial|video)|Handle\w*Ad")]
    private static partial Regex AdLine();

    /// <summary>
    /// Builds a tiny assets folder with one config and one scene, so that the key in the file and
    /// the option can be combined freely without the game's own config having a say.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]                      // the default: no ads at all
    [InlineData("desktopTestAds: true", false, true)]   // the file can still turn them on
    [InlineData("desktopTestAds: false", true, true)]   // --test-ads turns them on whatever the file says
    public void Test_ads_come_only_from_the_config_key_or_the_option_and_the_file_gives_the_identifiers(string key, bool option, bool served)
    {
        var assets = Directory.CreateTempSubdirectory("brrrista-ads-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "config"));
            Directory.CreateDirectory(Path.Combine(assets.FullName, "scenes"));
            // The text after the key begins with a line break, which keeps the key on a line of
            // its own; with an empty key the file just starts with a blank line.
            File.WriteAllText(Path.Combine(assets.FullName, "config", "ads.yaml"), key + """

                interstitialUnitId: unit/inter
                rewardedUnitId: unit/video
                videoServiceGameId: "123"
                videoServicePlacementId: bonus
                testAdLoadFailChance: 0
                """);
            File.WriteAllText(Path.Combine(assets.FullName, "scenes", "Ads.yaml"), """
                objects:
                  - name: Main Camera
                    tag: MainCamera
                    components:
                      - Camera: {}
                  - name: Services
                    components:
                      - AdsManager: {}
                """);
            GameBase.RegisterTypes();
            using var host = new HeadlessHost(assets.FullName, width: 640, height: 360);
            host.Engine.MakeCurrent();
            // Set before the scene loads, because loading it creates the manager, which then picks
            // its platforms.
            AdsManager.TestAdsWanted = option;
            host.Engine.Scenes.LoadSceneNow("Ads");
            var messages = host.Object("Main Camera").AddComponent<VideoMessages>();

            var manager = AdsManager.Instance!;
            // The scene file calls this object Services, so the name seen here was given at run
            // time.
            Assert.Equal("AdsManager", manager.SceneObject.Name);
            Assert.Equal(("unit/inter", "unit/video", "123", "bonus"),
                (manager.interstitialUnitId, manager.rewardedUnitId, manager.videoServiceGameId, manager.videoServicePlacementId));
            Assert.Equal(served, manager.Sdk is DesktopAdsSdk);
            Assert.Equal(served, manager.VideoService is DesktopVideoAdsService);

            host.Seconds(3f); // the test ads' loads end
            // Without ads the manager still holds an interstitial object; it just never reports
            // itself loaded, so callers need no null check.
            Assert.Equal(served, manager.interstitialAd!.IsLoaded());
            if (served) return;
            AdsManager.AskForInterstitial();
            manager.IsVideoRewardAvailable();
            host.Frames(2);
            Assert.Null(SceneObject.Find(Video));
            Assert.Equal(["FinishWatchingVideoError True"], messages.Received);
            Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Handle", StringComparison.Ordinal)); // no load failed: none was tried
        }
        finally
        {
            assets.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The columns are the text, the expected test-ads flag, the expected chance and whether a
    /// warning is due. A bad value falls back alone, 0.1 being the default chance. Text that is not
    /// YAML loses everything, so the valid "desktopTestAds: true" after the open bracket has no
    /// effect. An odd key costs just itself: the 0.5 on the next line is kept.
    /// </summary>
    [Theory]
    [InlineData("testAdLoadFailChance: 0.5", false, 0.5f, false)]
    [InlineData("testAdLoadFailChance: 2", false, 0.1f, true)]     // out of range
    [InlineData("testAdLoadFailChance: 0,5", false, 0.1f, true)]   // not an invariant number
    [InlineData("desktopTestAds: maybe", false, 0.1f, true)]
    [InlineData("desktopTestAds: true\ntestAdLoadFailChance: 0", true, 0f, false)]
    [InlineData("interstitialUnitId: [broken", false, 0.1f, true)] // not YAML
    [InlineData("interstitialUnitId: [broken\ndesktopTestAds: true", false, 0.1f, true)] // a bracket left open before more lines
    [InlineData("[a, b]: 1\ntestAdLoadFailChance: 0.5", false, 0.5f, true)] // a key that is no word
    public void Config_reader_keeps_the_default_of_a_bad_value_and_says_so(string text, bool testAds, float failChance, bool warns)
    {
        // Parse is static and is handed no log, so a running host is needed to receive its
        // warnings, which the last check reads.
        using var host = new HeadlessHost(GameBase.FindAssetsRoot());
        var config = AdsConfig.Parse(text);
        Assert.Equal(testAds, config.desktopTestAds);
        Assert.Equal(failChance, config.testAdLoadFailChance);
        Assert.Equal(warns, host.Log.Lines.Any(l => l.StartsWith("Warning:", StringComparison.Ordinal)));
    }
}
