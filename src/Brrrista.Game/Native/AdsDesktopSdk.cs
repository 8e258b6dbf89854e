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

/// <summary>What both kinds of desktop test ad share: the load that takes a moment and may fail, the counts, the events.</summary>
public abstract class DesktopTestAd
{
    private protected readonly DesktopAdsSdk _sdk;
    int _load;

    private protected DesktopTestAd(DesktopAdsSdk sdk) => _sdk = sdk;

    public TestAdState State { get; private protected set; }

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

    public bool IsLoaded() => State == TestAdState.Loaded;

    /// <summary>True when any handler listens to the shared events.</summary>
    public bool HasHandlers => OnAdLoaded is not null || OnAdFailedToLoad is not null || OnAdOpening is not null || OnAdClosed is not null;

    private protected void StartLoad()
    {
        LoadRequests++;
        State = TestAdState.Loading;
        var load = ++_load;
        _sdk.EndLoadLater(() => load == _load && State == TestAdState.Loading, LoadEnded);
    }

    /// <summary>Puts the ad on screen; false when the stage cannot show it.</summary>
    private protected bool Present(string prefab, string detail, float seconds, Action<bool> ended)
    {
        if (State != TestAdState.Loaded || !_sdk.Stage.Present(prefab, detail, seconds, ended)) return false;
        State = TestAdState.Showing;
        Shows++;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        return true;
    }

    /// <summary>The ad left the screen: used up, it shows again only after another load.</summary>
    private protected bool EndShow()
    {
        if (State != TestAdState.Showing) return false;
        State = TestAdState.Empty;
        return true;
    }

    private protected void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    /// <summary>Ends any load and lets every handler go.</summary>
    private protected void Release()
    {
        _load++;
        State = TestAdState.Destroyed;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
    }

    void LoadEnded(bool filled)
    {
        State = filled ? TestAdState.Loaded : TestAdState.Empty;
        if (filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
        else OnAdFailedToLoad?.Invoke(this, DesktopAdsSdk.NoFill);
    }
}

/// <summary>A test interstitial of the desktop stand-in.</summary>
public sealed class DesktopInterstitialAd : DesktopTestAd, IInterstitialAd
{
    internal DesktopInterstitialAd(DesktopAdsSdk sdk, string adUnitId) : base(sdk) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State is TestAdState.Showing or TestAdState.Destroyed) return;
        StartLoad();
    }

    public void Show() => Present(AdsTestStage.InterstitialPrefab, "Interstitial · " + AdUnitId, 0f, _ => Closed());

    void Closed()
    {
        if (EndShow()) RaiseClosed();
    }

    public void Destroy() => Release();
}

/// <summary>The desktop stand-in's shared rewarded video.</summary>
public sealed class DesktopRewardedVideoAd : DesktopTestAd, IRewardedVideoAd
{
    /// <summary>What a watched test video grants.</summary>
    public static readonly Reward TestReward = new("Reward", 1);

    internal DesktopRewardedVideoAd(DesktopAdsSdk sdk) : base(sdk) { }

    /// <summary>The ad unit of the last load.</summary>
    public string AdUnitId { get; private set; } = "";

    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State == TestAdState.Showing) return;
        AdUnitId = adUnitId;
        StartLoad();
    }

    public void Show()
    {
        if (Present(AdsTestStage.RewardedVideoPrefab, "Rewarded video · " + AdUnitId, _sdk.VideoSeconds, Ended))
            OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    void Ended(bool watched)
    {
        if (!EndShow()) return;
        if (watched)
        {
            Log.Info($"Test ads: rewarded video watched ({TestReward.Amount.ToString(CultureInfo.InvariantCulture)} {TestReward.Type}).");
            OnAdRewarded?.Invoke(this, TestReward);
        }
        RaiseClosed();
    }
}
