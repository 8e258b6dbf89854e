using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Native;

/// <summary>
/// The desktop's test ad on screen: a plainly labelled card above the whole game with a close button.
/// A video counts down and ends by itself once watched; closing it early skips it.
/// </summary>
public sealed class AdsTestAdView : Component
{
    public Button? close;

    /// <summary>Says which ad this is and where it came from (the ad unit or placement).</summary>
    public Text? detail;

    /// <summary>Videos only: the seconds left.</summary>
    public Text? countdown;

    /// <summary>Videos only: a bar that fills as the video runs.</summary>
    public Image? progress;

    Action<bool>? _ended;
    bool _over;

    /// <summary>True from the show until the ad is closed or watched.</summary>
    public bool IsShowing => !_over && !IsDestroyed;

    /// <summary>Starts the ad; <paramref name="ended"/> hears once whether it was watched to its end.</summary>
    internal void Begin(string detailText, float videoSeconds, Action<bool> ended)
    {
        _ended = ended;
        if (detail is not null) detail.Value = detailText;
        close?.OnClick.AddListener(Close);
        if (videoSeconds > 0) StartSequence(Play(videoSeconds));
    }

    /// <summary>The close button, or the back key: the ad goes without being watched to its end.</summary>
    public void Close() => End(watched: false);

    protected override void OnDestroy()
    {
        // Taken away from outside: the platform still hears that the ad is gone.
        if (!_over) End(watched: false);
    }

    void End(bool watched)
    {
        if (_over) return;
        _over = true;
        StopAllSequences();
        if (!SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
        var ended = _ended;
        _ended = null;
        ended?.Invoke(watched);
    }

    IEnumerator Play(float seconds)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            ShowProgress(seconds - elapsed, elapsed / seconds);
            yield return null;
            elapsed += Engine.Time.UnscaledDeltaTime; // real time: the game may have frozen its time scale
        }
        ShowProgress(0f, 1f);
        End(watched: true);
    }

    void ShowProgress(float secondsLeft, float part)
    {
        if (countdown is not null) countdown.Value = ((int)MathF.Ceiling(secondsLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (progress is not null) progress.FillAmount = part;
    }
}
