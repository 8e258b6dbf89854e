namespace Brrrista.Game.Native;

/// <summary>How a show of the video ads service ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>
/// What the game asks of the video ads service: rewarded videos by placement, after an initialisation
/// with the game's identifier; the outcome of a show comes back through a callback.
/// </summary>
public interface IVideoAdsService
{
    void Initialize(string gameId);

    /// <summary>True when a video for the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the placement's video; the callback always hears how it ended, a failure included.</summary>
    void Show(string placementId, Action<ShowResult> resultCallback);
}
