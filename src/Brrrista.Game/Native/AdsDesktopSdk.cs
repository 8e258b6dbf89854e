using System.Globalization;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>
/// The desktop's stand-in for the mobile ads SDK. Whatever the ad unit, it serves only test ads: a
/// load takes a moment of real time and may fail; a shown ad covers the game with a labelled test card
/// until the player closes it. Test ads open nothing outside the game.
/// </summary>
public sealed class DesktopAdsSdk : IMobileAdsSdk
{
    readonly Random _random;
    readonly DesktopRewardedVideoAd _rewardedVideo;

    public DesktopAdsSdk(AdsTestStage stage, AdsConfig config, Random random)
    {
        Stage = stage;
        _random = random;
        LoadSeconds = config.testAdLoadSeconds;
        LoadFailChance = config.testAdLoadFailChance;
        VideoSeconds = config.testVideoSeconds;
        _rewardedVideo = new DesktopRewardedVideoAd(this);
    }

    internal AdsTestStage Stage { get; }

    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadSeconds { get; set; }

    /// <summary>Chance that a load fails, decided when the load ends.</summary>
    public float LoadFailChance { get; set; }

    /// <summary>Length of a test rewarded video.</summary>
    public float VideoSeconds { get; set; }

    /// <summary>The application identifier given at initialisation; null before.</summary>
    public string? AppId { get; private set; }

    /// <summary>The interstitials made and not yet released when the next one was made, oldest first.</summary>
    public List<DesktopInterstitialAd> Interstitials { get; } = new();

    public IRewardedVideoAd RewardedVideo => _rewardedVideo;

    public void Initialize(string appId)
    {
        AppId = appId;
        Log.Info($"Test ads: mobile ads SDK started for application \"{appId}\"; only test ads are served.");
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new DesktopInterstitialAd(this, adUnitId);
        Interstitials.RemoveAll(static a => a.State == TestAdState.Destroyed); // a long run makes many
        Interstitials.Add(ad);
        return ad;
    }

    internal static readonly AdFailedToLoadEventArgs NoFill = new("No fill (test ad)");

    /// <summary>After the load time, tells a load that is still wanted whether it was filled (a load may fail).</summary>
    internal void EndLoadLater(Func<bool> stillWanted, Action<bool> ended) =>
        Stage.After(LoadSeconds, () =>
        {
            if (stillWanted()) ended(!(LoadFailChance > 0 && _random.NextDouble() < LoadFailChance));
        });
}

/// <summary>Where a desktop test ad is in its life.</summary>
public enum TestAdState
{
    Empty,
    Loading,
    Loaded,
    Showing,
    Destroyed,
}

/// <summary>A test interstitial of the desktop stand-in.</summary>
public sealed class DesktopInterstitialAd : IInterstitialAd
{
    readonly DesktopAdsSdk _sdk;
    int _load;

    internal DesktopInterstitialAd(DesktopAdsSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public TestAdState State { get; private set; }

    /// <summary>Loads started, a restarted one included.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Times the ad was put on screen.</summary>
    public int Shows { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    // Test ads are not links: nothing ever leaves the game from one.
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State is TestAdState.Showing or TestAdState.Destroyed) return;
        LoadRequests++;
        State = TestAdState.Loading;
        var load = ++_load;
        _sdk.EndLoadLater(() => load == _load && State == TestAdState.Loading, LoadEnded);
    }

    void LoadEnded(bool filled)
    {
        State = filled ? TestAdState.Loaded : TestAdState.Empty;
        if (filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
        else OnAdFailedToLoad?.Invoke(this, DesktopAdsSdk.NoFill);
    }

    public bool IsLoaded() => State == TestAdState.Loaded;

    public void Show()
    {
        if (State != TestAdState.Loaded) return;
        if (!_sdk.Stage.Present(AdsTestStage.InterstitialPrefab, "Interstitial · " + AdUnitId, 0f, _ => Closed())) return;
        State = TestAdState.Showing;
        Shows++;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
    }

    void Closed()
    {
        if (State != TestAdState.Showing) return;
        State = TestAdState.Empty; // used up: it shows again only after another load
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        _load++;
        State = TestAdState.Destroyed;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
    }

    /// <summary>True when any handler listens to the events (the first interstitial has them, its replacements not).</summary>
    public bool HasHandlers => OnAdLoaded is not null || OnAdFailedToLoad is not null || OnAdOpening is not null || OnAdClosed is not null;
}

/// <summary>The desktop stand-in's shared rewarded video.</summary>
public sealed class DesktopRewardedVideoAd : IRewardedVideoAd
{
    /// <summary>What a watched test video grants.</summary>
    public static readonly Reward TestReward = new("Reward", 1);

    readonly DesktopAdsSdk _sdk;
    int _load;

    internal DesktopRewardedVideoAd(DesktopAdsSdk sdk) => _sdk = sdk;

    public TestAdState State { get; private set; }

    /// <summary>The ad unit of the last load.</summary>
    public string AdUnitId { get; private set; } = "";

    public int LoadRequests { get; private set; }

    public int Shows { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;

    // Test ads are not links: nothing ever leaves the game from one.
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State == TestAdState.Showing) return;
        AdUnitId = adUnitId;
        LoadRequests++;
        State = TestAdState.Loading;
        var load = ++_load;
        _sdk.EndLoadLater(() => load == _load && State == TestAdState.Loading, LoadEnded);
    }

    void LoadEnded(bool filled)
    {
        State = filled ? TestAdState.Loaded : TestAdState.Empty;
        if (filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
        else OnAdFailedToLoad?.Invoke(this, DesktopAdsSdk.NoFill);
    }

    public bool IsLoaded() => State == TestAdState.Loaded;

    public void Show()
    {
        if (State != TestAdState.Loaded) return;
        var detail = "Rewarded video · " + AdUnitId;
        if (!_sdk.Stage.Present(AdsTestStage.RewardedVideoPrefab, detail, _sdk.VideoSeconds, Ended)) return;
        State = TestAdState.Showing;
        Shows++;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    void Ended(bool watched)
    {
        if (State != TestAdState.Showing) return;
        State = TestAdState.Empty;
        if (watched)
        {
            Log.Info($"Test ads: rewarded video watched ({TestReward.Amount.ToString(CultureInfo.InvariantCulture)} {TestReward.Type}).");
            OnAdRewarded?.Invoke(this, TestReward);
        }
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
