using System.Globalization;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>
/// Shows interstitials when the player moves between steps or goes home, and rewarded videos on
/// request, from two ad platforms: the mobile ads SDK and the video ads service. Scenes only call
/// <see cref="ShowInterstitial"/>; loading and reloading happen in here. One instance, made by the first
/// scene, lives for the whole run. It never shows anything by itself, so no ad appears at launch.
/// </summary>
public sealed class AdsManager : Component
{
    static AdsManager? instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<AdsManager?> _instance = new();

    /// <summary>
    /// Serves the desktop's test ads even when the ads file leaves them off: the --test-ads option, and the
    /// ad manager's tests. A desktop has no ad network, so players see no ads.
    /// </summary>
    public static bool TestAdsWanted { get => _testAdsWanted.Value; set => _testAdsWanted.Value = value; }
    static readonly RunStatic<bool> _testAdsWanted = new();

    // The identifiers come from assets/config/ads.yaml; these are its defaults.
    public string mobileAdsAppId = "";
    public string interstitialUnitId = AdsConfig.TestInterstitialUnitId;
    public string rewardedUnitId = AdsConfig.TestRewardedUnitId;
    public string videoServiceGameId = "";
    public string videoServicePlacementId = "rewardedVideo";

    /// <summary>The current interstitial: loading, loaded, showing or used up.</summary>
    public IInterstitialAd? interstitialAd;

    /// <summary>The SDK's shared rewarded video.</summary>
    public IRewardedVideoAd? rewardedVideoAd;

    /// <summary>Built once, reused for every interstitial load.</summary>
    public AdRequest? interstitialRequest;

    /// <summary>The request of the first rewarded-video load.</summary>
    public AdRequest? rewardedRequest;

    /// <summary>Whether the run serves the desktop's test ads: the ads file or <see cref="TestAdsWanted"/> asks for them.</summary>
    public static bool TestAdsServed(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return TestAdsWanted || AdsConfig.Load(engine.Assets).desktopTestAds;
    }

    /// <summary>The mobile ads SDK in use.</summary>
    public IMobileAdsSdk Sdk { get; private set; } = new NoAdsSdk();

    /// <summary>The video ads service in use.</summary>
    public IVideoAdsService VideoService { get; private set; } = new NoVideoAdsService();

    /// <summary>The manager, looked up among the loaded objects on first use; null when there is none.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;
            instance = SceneObject.FindFirst<AdsManager>();
            return instance;
        }
    }

    /// <summary>For the scenes' handlers: asks the manager, if there is one, for an interstitial.</summary>
    public static void AskForInterstitial() => Instance?.ShowInterstitial();

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other != this)
        {
            SceneObject.Destroy(SceneObject); // a second copy would load and show a second set of ads
            return;
        }
        instance = this;
        SceneObject.Name = nameof(AdsManager);
        SceneObject.DontDestroyOnLoad(SceneObject);
        var config = AdsConfig.Load(Engine.Assets);
        mobileAdsAppId = config.mobileAdsAppId;
        interstitialUnitId = config.interstitialUnitId;
        rewardedUnitId = config.rewardedUnitId;
        videoServiceGameId = config.videoServiceGameId;
        videoServicePlacementId = config.videoServicePlacementId;
        if (TestAdsServed(Engine))
        {
            var stage = GetComponent<AdsTestStage>() ?? SceneObject.AddComponent<AdsTestStage>();
            var random = Engine.Device is SystemDevice { Seed: { } seed } ? new Random(seed) : new Random();
            Sdk = new DesktopAdsSdk(stage, config, random);
            VideoService = new DesktopVideoAdsService(stage, config, random);
        }
        else
        {
            Log.Info("Ads are turned off: a desktop has no ad network (--test-ads serves test ads).");
        }
        InitializeAds();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void InitializeAds()
    {
        Sdk.Initialize(mobileAdsAppId);
        rewardedVideoAd = Sdk.RewardedVideo;
        RequestRewardedVideo();
        VideoService.Initialize(videoServiceGameId);
        RequestInterstitial();
    }

    void RequestInterstitial()
    {
        interstitialAd = Sdk.CreateInterstitial(interstitialUnitId);
        interstitialAd.OnAdLoaded += HandleOnAdLoaded;
        interstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitialAd.OnAdOpening += HandleOnAdOpened;
        interstitialAd.OnAdClosed += HandleOnAdClosed;
        interstitialAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitialRequest = AdRequest.Plain();
        interstitialAd.LoadAd(interstitialRequest);
    }

    /// <summary>Shows the interstitial if it is loaded; otherwise loads it again and shows nothing now.</summary>
    public void ShowInterstitial()
    {
        if (interstitialAd is null || interstitialRequest is null) return;
        if (interstitialAd.IsLoaded()) interstitialAd.Show();
        else interstitialAd.LoadAd(interstitialRequest);
    }

    void HandleOnAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleAdClosed event received");
        // The replacement carries no handlers: once shown and closed it is reloaded only by the next
        // request, which shows nothing.
        var used = interstitialAd;
        interstitialAd = Sdk.CreateInterstitial(interstitialUnitId);
        used?.Destroy();
        interstitialAd.LoadAd(interstitialRequest ?? AdRequest.Plain());
    }

    void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    void RequestRewardedVideo()
    {
        var video = rewardedVideoAd!;
        video.OnAdLoaded += HandleRewardedVideoLoaded;
        video.OnAdFailedToLoad += HandleRewardedVideoFailedToLoad;
        video.OnAdOpening += HandleRewardedVideoOpened;
        video.OnAdStarted += HandleRewardedVideoStarted;
        video.OnAdRewarded += HandleRewardedVideoRewarded;
        video.OnAdClosed += HandleRewardedVideoClosed;
        video.OnAdLeavingApplication += HandleRewardedVideoLeftApplication;
        rewardedRequest = AdRequest.Plain();
        video.LoadAd(rewardedRequest, rewardedUnitId);
    }

    void HandleRewardedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLoaded event received");

    void HandleRewardedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    void HandleRewardedVideoOpened(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoOpened event received");

    void HandleRewardedVideoStarted(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoStarted event received");

    void HandleRewardedVideoClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        rewardedVideoAd?.LoadAd(AdRequest.Plain(), rewardedUnitId);
    }

    void HandleRewardedVideoRewarded(object? sender, Reward args)
    {
        SendToMainCamera("FinishWatchingVideo");
        Log.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
    }

    void HandleRewardedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    bool isVideoAvaiable() =>
        VideoService.IsReady(videoServicePlacementId) || (rewardedVideoAd is not null && rewardedVideoAd.IsLoaded());

    /// <summary>Shows a rewarded video if either platform has one; otherwise reports that none is available.</summary>
    public void IsVideoRewardAvailable()
    {
        if (isVideoAvaiable()) ShowVideoReward(0);
        else SendToMainCamera("FinishWatchingVideoError");
    }

    /// <summary>Shows a rewarded video if either platform has one ready, the video ads service first. The ID is not used.</summary>
    public void ShowVideoReward(int ID)
    {
        if (VideoService.IsReady(videoServicePlacementId)) ShowServiceRewardedVideo();
        else if (rewardedVideoAd is not null && rewardedVideoAd.IsLoaded()) ShowSdkRewardedVideo();
    }

    void ShowServiceRewardedVideo() => VideoService.Show(videoServicePlacementId, HandleServiceVideoResult);

    void ShowSdkRewardedVideo() => rewardedVideoAd?.Show();

    void HandleServiceVideoResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("Video failed to show");
                break;
            case ShowResult.Skipped:
                Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            case ShowResult.Finished:
                SendToMainCamera("FinishWatchingVideo");
                Log.Info("Video completed - Offer a reward to the player");
                VideoService.Initialize(videoServiceGameId);
                break;
        }
    }

    static void SendToMainCamera(string message) =>
        Camera.Main?.SceneObject.SendMessage(message, true, requireReceiver: false);
}
