using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>The home screen's controller on its main camera: where every run begins and every drink ends.</summary>
public sealed class HomeScene : Component
{
    public static HomeScene? Instance;

    /// <summary>The two faces of the sound button; exactly one is shown.</summary>
    public Image? SoundOn;
    public Image? SoundOff;

    public MenuManager? menuManager;

    /// <summary>Sparkles on the title logo.</summary>
    public ParticleEffect? psLogo;

    protected override void Awake()
    {
        Instance = this;
        // Multi-touch stays off for the whole run: the event system follows the primary pointer only.
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        var on = SoundManager.soundOn == 1;
        if (SoundOff is not null) SoundOff.Enabled = !on;
        if (SoundOn is not null) SoundOn.Enabled = on;
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
    }

    internal static void ResetForNewRun() => Instance = null;
}
