using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>
/// The desktop's stand-in for the video ads service: after initialisation it fills one test video in a
/// moment of real time (a fill may fail and is tried again later), shows it as a labelled test card with a countdown and refills
/// after every show. Watched to the end it reports finished, closed early skipped, and a show with
/// nothing ready failed.
/// </summary>
public sealed class DesktopVideoAdsService : IVideoAdsService
{
    readonly AdsTestStage _stage;
    readonly Random _random;
    int _fill;

    public DesktopVideoAdsService(AdsTestStage stage, AdsConfig config, Random random)
    {
        _stage = stage;
        _random = random;
        LoadSeconds = config.testAdLoadSeconds;
        LoadFailChance = config.testAdLoadFailChance;
        VideoSeconds = config.testVideoSeconds;
    }

    public float LoadSeconds { get; set; }

    /// <summary>A failed fill is tried again after this many seconds, as a real service keeps trying on its own.</summary>
    public const float RetrySeconds = 30f;

    /// <summary>Chance that a fill fails, decided when the fill ends.</summary>
    public float LoadFailChance { get; set; }

    public float VideoSeconds { get; set; }

    /// <summary>The game identifier of the last initialisation; null before the first.</summary>
    public string? GameId { get; private set; }

    public int Initializations { get; private set; }

    public TestAdState State { get; private set; }

    public int Shows { get; private set; }

    public void Initialize(string gameId)
    {
        GameId = gameId;
        Initializations++;
        if (Initializations == 1) Log.Info($"Test ads: video ads service started for game \"{gameId}\"; only test videos are served.");
        if (State == TestAdState.Empty) Fill();
    }

    public bool IsReady(string placementId) => State == TestAdState.Loaded && !string.IsNullOrEmpty(placementId);

    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        if (!IsReady(placementId) || !_stage.Present(AdsTestStage.RewardedVideoPrefab, "Rewarded video · placement " + placementId, VideoSeconds, Ended))
        {
            resultCallback(ShowResult.Failed);
            return;
        }
        State = TestAdState.Showing;
        Shows++;

        void Ended(bool watched)
        {
            State = TestAdState.Empty;
            Fill();
            resultCallback(watched ? ShowResult.Finished : ShowResult.Skipped);
        }
    }

    void Fill()
    {
        if (GameId is null) return;
        State = TestAdState.Loading;
        var fill = ++_fill;
        _stage.After(LoadSeconds, () =>
        {
            if (fill != _fill || State != TestAdState.Loading) return;
            if (LoadFailChance > 0 && _random.NextDouble() < LoadFailChance)
            {
                State = TestAdState.Empty;
                Log.Info("Test ads: the video ads service has no video to show.");
                _stage.After(RetrySeconds, () => { if (fill == _fill && State == TestAdState.Empty) Fill(); });
                return;
            }
            State = TestAdState.Loaded;
        });
    }
}
