using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>"Splash": counts the launch and fills the progress bar while "HomeScene" loads.</summary>
public sealed class SplashScene : Component
{
    /// <summary>The launch count computed when the scene starts.</summary>
    public int appStartedNumber;

    /// <summary>The load of "HomeScene", once started.</summary>
    public AsyncSceneLoad? progress;

    public Image? progressBar;

    /// <summary>Simulated progress shown before the real load starts.</summary>
    public float myProgress;

    public string sceneToLoad = "";

    protected override void Start()
    {
        sceneToLoad = SceneNames.Home;
        progressBar = SceneObject.FindIncludingInactive("ProgressBar")?.GetComponent<Image>();
        var settings = Engine.Settings;
        var stored = settings.HasKey(SettingsKeys.AppStartedNumber) ? settings.GetInt(SettingsKeys.AppStartedNumber) : 0;
        appStartedNumber = stored == int.MaxValue ? stored : stored + 1; // a count at its largest stays there, never wraps
        settings.SetInt(SettingsKeys.AppStartedNumber, appStartedNumber);
        StartSequence(LoadScene());
    }

    IEnumerator LoadScene()
    {
        while (myProgress < 0.99f)
        {
            myProgress += 0.05f;
            ShowFill(myProgress);
            yield return Wait.Seconds(0.05f);
        }
        progress = Engine.Scenes.LoadSceneAsync(sceneToLoad);
        yield return progress;
    }

    protected override void Update()
    {
        if (progressBar is null) return;
        if (progress is not null && progress.Progress > 0.99f) progressBar.FillAmount = Math.Clamp(2 * progress.Progress, 0f, 1f);
        else ShowFill(myProgress);
    }

    // The bar never runs ahead of the pictures still being drawn in the background.
    void ShowFill(float value)
    {
        if (progressBar is null) return;
        var pictures = Engine.Assets.BackgroundProgress?.Invoke() ?? 1f;
        progressBar.FillAmount = Math.Clamp(Math.Min(value, pictures), 0f, 1f);
    }
}
