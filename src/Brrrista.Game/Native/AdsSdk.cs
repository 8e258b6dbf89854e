namespace Brrrista.Game.Native;

/// <summary>
/// What the game asks of the mobile ads SDK: interstitials and rewarded videos served by ad-unit
/// identifier. Ads arrive asynchronously and report back through their events.
/// </summary>
public interface IMobileAdsSdk
{
    /// <summary>Starts the SDK for the application's identifier.</summary>
    void Initialize(string appId);

    /// <summary>A new, empty interstitial for an ad unit; it loads only when asked.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The SDK's one shared rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>A full-screen ad shown between steps of the game.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Starts loading; a load already under way is replaced by this one.</summary>
    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the ad if it is loaded; a shown ad is used up until it loads again.</summary>
    void Show();

    /// <summary>Lets go of the ad; it raises no more events.</summary>
    void Destroy();
}

/// <summary>A video the player may watch to its end for a reward.</summary>
public interface IRewardedVideoAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}

/// <summary>
/// A request for an ad: no targeting and no extras. Every request is tagged as directed at children and
/// limited to content for all ages, because every player of this game is a child.
/// </summary>
public sealed class AdRequest
{
    AdRequest() { }

    /// <summary>Always true: the ad platform must treat the request as coming from a child.</summary>
    public bool TagForChildDirectedTreatment => true;

    /// <summary>The highest content rating an ad for this request may have.</summary>
    public string MaxAdContentRating => "G";

    /// <summary>Ads without personalisation only.</summary>
    public bool NonPersonalizedAds => true;

    /// <summary>A request with nothing added.</summary>
    public static AdRequest Plain() => new();
}

/// <summary>Why an ad did not load, in the platform's own words.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video grants once watched to its end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
