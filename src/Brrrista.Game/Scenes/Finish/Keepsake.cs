using System.Collections;
using System.Globalization;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// The camera button of the drinking scene: a click, a flash, and the drink as the capture copy shows it
/// (on its card) is kept as a picture of its own in the data folder and the user's Pictures. The save
/// dialog then shows the picture, or a picture that says it could not be kept.
/// </summary>
public sealed class Keepsake : Component
{
    /// <summary>Seconds to wait for the picture service's answer before telling the child it did not work.</summary>
    public const float AnswerTimeout = 4f;

    /// <summary>Real seconds a picture that is being written may take before the child is told it did not work (a disk that hangs).</summary>
    public const float WriteTimeout = 15f;

    public SceneObject? ButtonCamera;

    /// <summary>A white sheet over the scene that flashes when the picture is taken.</summary>
    public Graphic? Flash;

    public DialogSavePictureManager? pictureService;

    /// <summary>Put on the dialog's picture when it was kept.</summary>
    public Image? SavedBadge;

    /// <summary>Shown in the dialog instead of the picture when it could not be kept.</summary>
    public Sprite? failedPicture;

    Texture? _picture;
    Sequence? _waiting;
    bool _available = true;
    readonly HashSet<string> _namesTaken = new(StringComparer.Ordinal);

    /// <summary>
    /// True from the press of the camera until the dialog says how it went, and while a picture is still
    /// being written (this scene's, or one of a scene left mid-save: the capture reads into the same pixels).
    /// </summary>
    public bool IsSaving => _waiting is { IsDone: false } || pictureService is { IsWriting: true } || Engine.GetModule<PictureWrites>() is { IsWriting: true };

    protected override void Start()
    {
        if (pictureService is null) return;
        pictureService.__Awake();
        pictureService.AnswerInText = false;
        pictureService.SaveEnded += Answered;
    }

    protected override void OnDestroy()
    {
        if (pictureService is not null) pictureService.SaveEnded -= Answered;
        _picture?.Release();
    }

    /// <summary>The camera shows while there is a drink to photograph.</summary>
    public void SetAvailable(bool available)
    {
        if (_available == available || ButtonCamera is null) return;
        _available = available;
        StopSequence(nameof(ShowButton));
        StartSequence(nameof(ShowButton), available);
    }

    IEnumerator ShowButton(bool show)
    {
        var t = ButtonCamera!.Transform;
        if (show)
        {
            ButtonCamera.SetActive(true);
            t.LocalScale = new Vector3(0.3f, 0.3f, 1);
            yield return Tween.ScaleTo(t, Vector3.One, 0.35f, Ease.OutBack);
        }
        else
        {
            yield return Tween.ScaleTo(t, new Vector3(0.2f, 0.2f, 1), 0.25f, Ease.In);
            ButtonCamera.SetActive(false);
        }
    }

    /// <summary>A tap while a picture is on its way is let go: the picture being written is the one the child sees next.</summary>
    public void ButtonCameraClicked()
    {
        if (IsSaving || !_available) return;
        BlockClicks.Instance?.SetBlockAll(true);
        if (SoundManager.Instance is { } sound) sound.StopAndPlay_Sound(sound.CameraSound);
        if (Flash is not null) StartSequence(FlashOnce(Flash));
        if (ButtonCamera is not null) StartSequence(Press(ButtonCamera.Transform));

        var capture = CaptureImage.Instance;
        capture?.CaptureScreenForGallery();
        if (capture?._Texture is not { } picture || pictureService is null)
        {
            Log.Warning("Keepsake: the drink could not be photographed (no capture camera or picture service in the scene)");
            Tell(false);
            return;
        }
        // The last picture is done with: a new one replaces it in the dialog.
        if (_picture is not null && _picture != picture) _picture.Release();
        _picture = picture;
        _waiting = StartSequence(nameof(WaitForAnswer));
        pictureService.SavePicture(picture, KeptDrinks.FolderName, NewName());
    }

    // An answer that never comes (the permission step went wrong) must not leave the screen blocked. Once
    // the picture is being written its own end answers, unless the disk takes far too long.
    IEnumerator WaitForAnswer()
    {
        yield return Wait.Seconds(AnswerTimeout);
        while (pictureService is { IsWriting: true } && pictureService.WritingFor.TotalSeconds < WriteTimeout) yield return null;
        _waiting = null;
        if (pictureService is { IsWriting: true })
            Log.Warning($"Keepsake: the picture was still being written after {WriteTimeout} s; the child is told it did not work");
        else
            Log.Warning($"Keepsake: the picture service did not answer within {AnswerTimeout} s; the child is told it did not work");
        Tell(false);
    }

    // A late answer (the wait ran out) is told too, after the dialog before it: the picture may be kept after all.
    void Answered(bool saved)
    {
        StopSequence(_waiting);
        _waiting = null;
        Tell(saved);
    }

    void Tell(bool saved)
    {
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        if (pictureService is null) return;
        var content = saved ? _picture : failedPicture?.Texture;
        if (content is null)
        {
            Log.Warning("Keepsake: there is nothing to show in the save dialog");
            return;
        }
        if (MenuManager.activeMenu.Length > 0)
        {
            // Another pop-up came first (the way home was asked for while the picture was written, or the
            // answer is a late one): the dialog waits its turn, and goes with the scene when the child leaves.
            StartSequence(ShowAfterPopUp(saved, content));
            return;
        }
        ShowDialog(saved, content);
    }

    IEnumerator ShowAfterPopUp(bool saved, Texture content)
    {
        while (MenuManager.activeMenu.Length > 0) yield return null;
        ShowDialog(saved, content);
    }

    void ShowDialog(bool saved, Texture content)
    {
        if (SavedBadge is not null) SavedBadge.Enabled = saved;
        SoundManager.Instance?.Play_Sound(saved ? SoundManager.Instance.ActionCompleted : SoundManager.Instance.EmptyFlavor);
        pictureService!.ShowDialog("", content);
    }

    /// <summary>
    /// "drink-" and the local date and time to the second; a second picture in the same second, or one
    /// whose name a folder already holds, gets "-2", "-3" and so on, as the gallery refuses a name twice.
    /// </summary>
    string NewName()
    {
        var stem = "drink-" + Engine.Device.Now.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture);
        var data = Engine.Folders?.DataFolder ?? "";
        var gallery = Share.ReturnGalleryFolder();
        var name = stem;
        for (var n = 2; IsTaken(name, data, gallery); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        _namesTaken.Add(name);
        return name;
    }

    bool IsTaken(string name, string data, string gallery)
    {
        if (_namesTaken.Contains(name)) return true;
        try
        {
            if (data.Length > 0 && File.Exists(PictureFiles.LocalPath(data, KeptDrinks.FolderName, name))) return true;
            return gallery.Length > 0 && File.Exists(PictureFiles.GalleryPath(gallery, KeptDrinks.FolderName, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false; // the save itself meets the same folder and says why
        }
    }

    static IEnumerator FlashOnce(Graphic flash)
    {
        var c = flash.Color;
        flash.Color = new Color(c.R, c.G, c.B, 0.9f);
        yield return Tween.Fade(flash, 0f, 0.6f, Ease.Out, unscaled: true);
    }

    static IEnumerator Press(Transform button)
    {
        yield return Tween.ScaleTo(button, new Vector3(0.88f, 0.88f, 1), 0.08f, Ease.Out, unscaled: true);
        yield return Tween.ScaleTo(button, Vector3.One, 0.3f, Ease.OutBack, unscaled: true);
    }
}
