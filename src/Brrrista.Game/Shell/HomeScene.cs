using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>The home screen's controller on its main camera: where every run begins and every drink ends.</summary>
public sealed class HomeScene : Component
{
    public const string FirstSceneOfADrink = SceneNames.CupDecoration;

    public static HomeScene? Instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<HomeScene?> _instance = new();

    /// <summary>The two faces of the sound button; exactly one is shown.</summary>
    public Image? SoundOn;
    public Image? SoundOff;

    public MenuManager? menuManager;
    public SceneObject? PupUpMoreGames;
    public SceneObject? PupUpRate;

    /// <summary>The album of the drinks the child kept.</summary>
    public SceneObject? PupUpAlbum;

    /// <summary>"Stop playing?": the back key asks it before the game ends.</summary>
    public SceneObject? PupUpQuit;

    /// <summary>The grown-ups' panel, opened through the grown-ups' check.</summary>
    public SceneObject? PopUpGrownUps;

    /// <summary>Sparkles on the title logo.</summary>
    public ParticleEffect? psLogo;

    protected override void Awake()
    {
        // Multi-touch stays off for the whole run: the event system follows the primary pointer only.
        Instance = this;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this controller's, so a later home scene that
        // has already registered keeps its own.
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        ShowSoundFace(SoundManager.soundOn == 1);
        // On a return home, LevelTransition.OnSceneLoaded has put the cover in its closed state;
        // without this call it would stay closed.
        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
    }

    /// <summary>Shows the sound button's face for sound on or off.</summary>
    public void ShowSoundFace(bool on)
    {
        if (SoundOff is not null) SoundOff.Enabled = !on;
        if (SoundOn is not null) SoundOn.Enabled = on;
    }

    public void btnPlayClick()
    {
        psLogo?.Stop();
        SoundManager.Instance?.Play_ButtonClick();
        StartSequence(WaitToLoadNext());
    }

    /// <summary>
    /// Leaving takes about 2.2 s: 1 s here, then 1.2 s in LevelTransition while the cover closes.
    /// </summary>
    IEnumerator WaitToLoadNext()
    {
        yield return Wait.Seconds(1f);
        // Further taps on play during the wait each start a sequence of their own; the first to
        // get here ends the others.
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext(FirstSceneOfADrink);
        BlockClicks.Instance?.SetBlockAll(true);
    }

    /// <summary>Switches sound and music together, and remembers the choice.</summary>
    public void btnSoundClicked()
    {
        var sound = SoundManager.Instance;
        if (SoundManager.soundOn == 1)
        {
            ShowSoundFace(false);
            SoundManager.soundOn = 0;
            sound?.MuteAllSounds();
        }
        else
        {
            ShowSoundFace(true);
            SoundManager.soundOn = 1;
            sound?.UnmuteAllSounds();
            sound?.Play_ButtonClick();
        }
        // Music turns on its own flag, not on the sound's: 1 and 1 become 0 and 0.
        if (SoundManager.musicOn == 1)
        {
            sound?.Stop_Music();
            SoundManager.musicOn = 0;
        }
        else
        {
            SoundManager.musicOn = 1;
            sound?.Play_Music();
        }
        var settings = Engine.Settings;
        settings.SetInt(SettingsKeys.SoundOn, SoundManager.soundOn);
        settings.SetInt(SettingsKeys.MusicOn, SoundManager.musicOn);
        settings.Save();
        BlockClicks.Instance?.SetBlockAll(true);
        // Input stays blocked for 0.3 s, so a quick second tap does not flip the setting straight
        // back.
        BlockClicks.Instance?.SetBlockAllDelay(0.3f, false);
    }

    public void ButtonMoreGamesClicked()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        if (PupUpMoreGames is not null) menuManager?.ShowPopUpMenu(PupUpMoreGames);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>Opens the album of kept drinks; nothing in it leaves the game, so no grown-up is asked.</summary>
    public void ButtonAlbumClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (PupUpAlbum is null || menuManager is null)
        {
            // Blocking the touches here would leave them blocked: only the pop-up's opening frees them.
            Log.Warning("HomeScene: the album button has no album pop-up to open.");
            return;
        }
        BlockClicks.Instance?.SetBlockAll(true);
        menuManager.ShowPopUpMenu(PupUpAlbum);
    }

    public void ButtonRateUsClicked()
    {
        // Once alreadyRated is 1 the prompt is skipped, but the store page below is opened either
        // way.
        if (Rate.alreadyRated != 1 && PupUpRate is not null) menuManager?.ShowPopUpMenu(PupUpRate);
        var rate = PupUpRate?.GetComponent<Rate>();
        // Rate.Start fills rateURL; while it is empty, or there is no pop-up, storePage from the
        // settings is used.
        Engine.Device.OpenUrl(rate?.rateURL is { Length: > 0 } url ? url : GameConfig.Load(Engine.Assets).storePage);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>The grown-ups' button: the panel opens once the grown-ups' check is passed.</summary>
    public void ButtonGrownUpsClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (PopUpGrownUps is not { } panel) return;
        ParentalGate.Current?.OpenFor("the grown-ups' panel", () =>
        {
            if (!panel.IsDestroyed) menuManager?.ShowPopUpMenu(panel);
        });
    }

    /// <summary>Empties every flavour container (a grown-ups' control).</summary>
    public void ButtonResetClicked()
    {
        Engine.Settings.SetString(SettingsKeys.ContainerLevels, ContainerLevels.Empty);
        Engine.Settings.Save();
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>
    /// The back key on the home screen with no pop-up open. A child mashing keys must not end the game, so
    /// it asks first; the window's own close button still quits at once.
    /// </summary>
    public void ExitGame()
    {
        if (PupUpQuit is null || menuManager is null)
        {
            Quit();
            return;
        }
        // The back key closes the question again (it never answers yes), and then asks anew.
        EscapeButtonManager.AddEscapeButonFunction(nameof(ExitGame));
        SoundManager.Instance?.Play_ButtonClick();
        menuManager.ShowPopUpMenu(PupUpQuit);
    }

    /// <summary>"Yes" on the question: the game ends.</summary>
    public void ButtonQuitYesClicked()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        SoundManager.Instance?.Play_ButtonClick();
        Quit();
    }

    /// <summary>"No" on the question: back to the home screen.</summary>
    public void ButtonQuitNoClicked()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        SoundManager.Instance?.Play_ButtonClick();
        if (PupUpQuit is not null) menuManager?.ClosePopUpMenu(PupUpQuit);
    }

    void Quit()
    {
        Engine.Settings.Save();
        Engine.Device.Quit();
    }
}
