/*
 * Flips the ice, music and sound switches and shows where kept drinks are saved. Each button
 * handler changes and saves its state first, then ends in Clicked, which redraws all three faces
 * from the current state. Music and sound live in SoundManager's statics with a copy in the
 * settings, while ice goes through IceMaking alone.
 */
using Brrrista.Game.Scenes.Finish;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// The home screen's panel for grown-ups, behind the grown-ups' check: the ice making switch, the music
/// and sound switches (each kept in the settings), and where the kept drinks are saved.
/// </summary>
public sealed class GrownUpsPanel : Component
{
    public Image? iceSwitch;
    public Image? musicSwitch;
    public Image? soundSwitch;
    public Sprite? switchOn;
    public Sprite? switchOff;

    /// <summary>The folders of the kept drinks, one a line.</summary>
    public Text? keptDrinksFolders;

    /// <summary>
    /// Redraws on every enable, because the home screen's own sound button changes sound and music
    /// too.
    /// </summary>
    protected override void OnEnable()
    {
        ShowSwitches();
        if (keptDrinksFolders is not null) keptDrinksFolders.Value = KeptDrinksFolders();
    }

    /// <summary>
    /// Without folders the text is empty; an ArgumentException from building the paths leaves just
    /// the data folder.
    /// </summary>
    string KeptDrinksFolders()
    {
        if (Engine.Folders is not { } folders) return "";
        try
        {
            return PictureFiles.LocalFolder(folders.DataFolder, KeptDrinks.FolderName) + "\n" + PictureFiles.GalleryFolder(folders.GalleryFolder, KeptDrinks.FolderName);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"The kept drinks' folders cannot be shown: {e.Message}");
            return folders.DataFolder;
        }
    }

    void ShowSwitches()
    {
        Show(iceSwitch, IceMaking.IsOn(Engine.Settings));
        Show(musicSwitch, SoundManager.musicOn == 1);
        Show(soundSwitch, SoundManager.soundOn == 1);
    }

    void Show(Image? face, bool on)
    {
        if (face is not null) face.Sprite = on ? switchOn : switchOff;
    }

    public void ButtonIceClicked()
    {
        // Set saves by itself, and switching off also clears ForThisRun, which would otherwise
        // keep IsOn true.
        IceMaking.Set(Engine.Settings, !IceMaking.IsOn(Engine.Settings));
        Clicked();
    }

    public void ButtonMusicClicked()
    {
        var sound = SoundManager.Instance;
        // Only 1 counts as on, so 0 or any other value becomes 1, even without a SoundManager
        // instance.
        SoundManager.musicOn = SoundManager.musicOn == 1 ? 0 : 1;
        if (SoundManager.musicOn == 1) sound?.Play_Music();
        else sound?.Stop_Music();
        Store(SettingsKeys.MusicOn, SoundManager.musicOn);
        Clicked();
    }

    public void ButtonSoundClicked()
    {
        var sound = SoundManager.Instance;
        SoundManager.soundOn = SoundManager.soundOn == 1 ? 0 : 1;
        if (SoundManager.soundOn == 1) sound?.UnmuteAllSounds();
        else sound?.MuteAllSounds();
        Store(SettingsKeys.SoundOn, SoundManager.soundOn);
        // Keeps the home screen's button in step; its face follows sound alone, so music needs no
        // such call.
        HomeScene.Instance?.ShowSoundFace(SoundManager.soundOn == 1);
        Clicked();
    }

    void Store(string key, int value)
    {
        Engine.Settings.SetInt(key, value);
        Engine.Settings.Save();
    }

    void Clicked()
    {
        ShowSwitches();
        SoundManager.Instance?.Play_ButtonClick();
    }
}
