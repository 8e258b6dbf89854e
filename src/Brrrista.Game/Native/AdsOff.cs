namespace Brrrista.Game.Native;

/// <summary>
/// The ads SDK when ads are turned off: as with no network, a load never ends, so nothing is ever shown
/// and nothing is reported (the ad manager says once that ads are off).
/// </summary>
public sealed class NoAdsSdk : IMobileAdsSdk
{
    /// <summary>
    /// Created once, so handlers attached at start still hear later loads.
    /// </summary>
    public IRewardedVideoAd RewardedVideo { get; } = new NoRewardedVideoAd();

    public void Initialize(string appId) { }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoInterstitialAd(adUnitId);

    sealed class NoInterstitialAd(string adUnitId) : IInterstitialAd
    {
        public string AdUnitId { get; } = adUnitId;

        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    sealed class NoRewardedVideoAd : IRewardedVideoAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdStarted { add { } remove { } }
        public event EventHandler<Reward>? OnAdRewarded { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request, string adUnitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}

/// <summary>The video ads service when ads are turned off: never ready; a show fails.</summary>
public sealed class NoVideoAdsService : IVideoAdsService
{
    public void Initialize(string gameId) { }

    public bool IsReady(string placementId) => false;

    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        // A null callback throws even with ads off, as in DesktopVideoAdsService.
        ArgumentNullException.ThrowIfNull(resultCallback);
        resultCallback(ShowResult.Failed);
    }
}
