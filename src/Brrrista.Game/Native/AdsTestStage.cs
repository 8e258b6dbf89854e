using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>
/// Where the desktop's test ads happen: their loads run here in real time, their overlays are put up
/// here one at a time, and the back key closes the one that shows. It sits on the ad manager's object,
/// which is made before the back-key manager, so it sees the back key first.
/// </summary>
public sealed class AdsTestStage : Component
{
    public const string InterstitialPrefab = "TestInterstitial";
    public const string RewardedVideoPrefab = "TestRewardedVideo";

    AdsTestAdView? _showing;

    /// <summary>The test ad on screen, if any.</summary>
    public AdsTestAdView? Showing => _showing is { IsShowing: true } ? _showing : null;

    /// <summary>Runs an action after some seconds of real time.</summary>
    public void After(float seconds, Action action) => StartSequence(AfterRealtime(seconds, action));

    static IEnumerator AfterRealtime(float seconds, Action action)
    {
        yield return Wait.Realtime(seconds);
        action();
    }

    /// <summary>
    /// Puts a test ad above everything, kept across scene loads until it ends; <paramref name="ended"/>
    /// hears whether it was watched to its end. False, and nothing on screen, when it cannot be shown.
    /// </summary>
    public bool Present(string prefab, string detail, float videoSeconds, Action<bool> ended)
    {
        if (Showing is not null)
        {
            Log.Warning("Test ads: another test ad is on screen; nothing shown.");
            return false;
        }
        SceneObject root;
        try
        {
            root = Engine.Scenes.InstantiatePrefab(prefab);
        }
        catch (Exception e)
        {
            Log.Error($"Test ads: the test ad '{prefab}' could not be built ({e.Message}).");
            return false;
        }
        var view = root.GetComponent<AdsTestAdView>();
        if (view is null)
        {
            SceneObject.Destroy(root);
            Log.Error($"Test ads: '{prefab}' has no {nameof(AdsTestAdView)} on its root.");
            return false;
        }
        SceneObject.DontDestroyOnLoad(root);
        _showing = view;
        view.Begin(detail, videoSeconds, watched =>
        {
            if (_showing == view) _showing = null;
            ended(watched);
        });
        return true;
    }

    protected override void Update()
    {
        var input = Engine.InputState;
        if (!input.BackPressed || Showing is not { } view) return;
        // As on a phone, the back key closes the ad and reaches nothing under it.
        input.BackPressed = false;
        view.Close();
    }
}
