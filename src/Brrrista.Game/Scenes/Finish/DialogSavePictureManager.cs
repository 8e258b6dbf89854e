using System.Collections;
using System.Numerics;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// Saves a picture: a PNG in the data folder, a copy in the gallery, and a pop-up that says how it went.
/// A save starts with the native permission step, which answers with the message SaveImage to the object
/// named "DialogSavePictureManager".
/// </summary>
public sealed class DialogSavePictureManager : Component
{
    /// <summary>The object the native side sends SaveImage to.</summary>
    public const string ObjectName = "DialogSavePictureManager";

    public const string DialogPath = "Canvas/PopUps/PopUpDialogSavePicture";
    public const string DialogContentPath = DialogPath + "/AnimationHolder/Body/ContentHolder/TextBG/RawImage";
    public const string DialogTitlePath = DialogPath + "/AnimationHolder/Body/HeaderHolder/TextHeader";

    public const string PictureSaved = "PICTURE SAVED";
    public const string PictureNotSaved = "PICTURE NOT SAVED";
    public const string NoGalleryFolder = "Galery folder could not be found.";
    public const string PermissionCallFailed = "Error Contacting Android save image!";

    /// <summary>The pop-up "Canvas/PopUps/PopUpDialogSavePicture".</summary>
    public SceneObject? savePictureDialog;

    /// <summary>The pop-up's picture.</summary>
    public RawImage? dialogContent;

    /// <summary>The pop-up's title.</summary>
    public Text? dialogTitle;

    /// <summary>The picture to save.</summary>
    public Texture? _Texture;

    /// <summary>Folder name of the picture.</summary>
    public string _DirectoryName = "";

    /// <summary>File name of the picture, without extension.</summary>
    public string _PictureName = "";

    /// <summary>Optional preview of the saved picture; its parent's image is the backdrop it replaces.</summary>
    public RawImage? savedImg;

    /// <summary>
    /// True: how a save went is told in the message pop-up's words. A scene that tells it in pictures
    /// turns it off and answers <see cref="SaveEnded"/> itself.
    /// </summary>
    public bool AnswerInText = true;

    PictureWrite? _writing;

    /// <summary>Each save's end: true when the picture is in the data folder and the gallery.</summary>
    public event Action<bool>? SaveEnded;

    /// <summary>Finds the dialog's parts and names this object so the native side can reach it.</summary>
    public void __Awake()
    {
        savePictureDialog = SceneObject.FindIncludingInactive(DialogPath);
        dialogContent = SceneObject.FindIncludingInactive(DialogContentPath)?.GetComponent<RawImage>();
        dialogTitle = SceneObject.FindIncludingInactive(DialogTitlePath)?.GetComponent<Text>();
        SceneObject.Name = ObjectName;
    }

    /// <summary>Starts a save; the native side continues it once the picture may be written.</summary>
    public void SavePicture(Texture texture, string directoryName, string pictureName)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Refused before anything is kept, so a save waiting for its permission keeps its own picture and names.
        if (!PictureFiles.CheckNames(directoryName, pictureName, "Picture not saved")) return;
        _Texture = texture;
        _DirectoryName = directoryName;
        _PictureName = pictureName;
        if (AndroidCalls.CallActivityQuietly("checkPermissionAndRun")) return;
        Log.Info(PermissionCallFailed);
        SaveEnded?.Invoke(false);
    }

    /// <summary>True from the start of a picture's write until its answer was given.</summary>
    public bool IsWriting => _writing is not null;

    /// <summary>Real time since the picture being written was started; zero when there is none.</summary>
    public TimeSpan WritingFor => _writing?.Age ?? TimeSpan.Zero;

    /// <summary>
    /// Starts writing the picture and copying it into the gallery; the native side calls it by name. The
    /// encoding and the files are a worker's: the answer comes in the frame after they are done.
    /// </summary>
    public void SaveImage()
    {
        if (_Texture is not { } texture)
        {
            Log.Warning("SaveImage: there is no picture to save.");
            return;
        }
        if (!PictureFiles.CheckNames(_DirectoryName, _PictureName, "Picture not saved")) return;
        if (_writing is { } running)
        {
            // Its picture is still being read: a second write now would race it for the pixels.
            Log.Warning($"SaveImage: {running.PictureName} is still being written; {_PictureName} is not started.");
            return;
        }

        ShowSaved(texture);
        string dataFolder;
        try
        {
            dataFolder = PictureFiles.DataFolder(Engine);
        }
        catch (InvalidOperationException e)
        {
            NotWritten(e.Message);
            return;
        }
        // Asked here: the native side is the main thread's to call.
        var gallery = Share.ReturnGalleryFolder();
        _writing = PictureWrites.Of(Engine).Start(texture, dataFolder, gallery, _DirectoryName, _PictureName);
    }

    // A scene that went before its picture was written never hears of it: the file is still whole.
    protected override void Update()
    {
        if (_writing is not { IsDone: true } written) return;
        _writing = null;
        switch (written.End)
        {
            case PictureWriteEnd.NotWritten:
                NotWritten(written.Problem);
                break;
            case PictureWriteEnd.NoGallery:
                Invoke(nameof(WaitAndShowFailure), 2f);
                Share.RefreshGalleryFolder(written.RefreshPath);
                break;
            case PictureWriteEnd.NotCopied:
                Log.Info("NAIL PATH 2 " + written.Problem);
                HideSaved();
                Answer(false, PictureNotSaved, " ");
                Share.RefreshGalleryFolder(written.RefreshPath);
                break;
            default:
                if (AnswerInText) ShowResult(PictureSaved, " ");
                Log.Info("NAIL picture saved");
                Share.RefreshGalleryFolder(written.RefreshPath);
                SaveEnded?.Invoke(true);
                break;
        }
    }

    // Without the local file there is nothing to copy: the child hears it went wrong, and that is all.
    void NotWritten(string why)
    {
        Log.Warning("Picture could not be written: " + why);
        HideSaved();
        Answer(false, PictureNotSaved, " ");
    }

    /// <summary>The answer when there is no gallery to copy into.</summary>
    public void WaitAndShowFailure()
    {
        HideSaved();
        Answer(false, PictureNotSaved, NoGalleryFolder);
    }

    /// <summary>Opens the save dialog with a title and a picture.</summary>
    public void ShowDialog(string title, Texture content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (savePictureDialog is null) __Awake();
        ShowSaved(content);
        if (dialogContent is not null) ShowInFrame(dialogContent, content);
        if (dialogTitle is not null) dialogTitle.Value = title;
        if (savePictureDialog is null)
        {
            Log.Warning($"DialogSavePictureManager: there is no dialog at {DialogPath}");
            return;
        }
        Menus().ShowPopUpMenu(savePictureDialog);
    }

    /// <summary>Takes the preview away once the dialog's close animation is over.</summary>
    public void ClosePopUpSave() => StartSequence(HideSavedLater());

    IEnumerator HideSavedLater()
    {
        yield return Wait.Seconds(1f);
        HideSaved();
    }

    /// <summary>The picture saved under these names, or an empty texture of the given size when there is none.</summary>
    public Texture LoadTextureFromFile(string directory, string imageName, int width, int height) =>
        PictureFiles.Load(PictureFiles.DataFolder(Engine), directory, imageName) ?? new Texture(width, height, imageName);

    /// <summary>Loads the picture saved under these names into a texture (stretched to its size); nothing when there is none.</summary>
    public void LoadTextureFromFile(string directory, string imageName, Texture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (PictureFiles.Load(PictureFiles.DataFolder(Engine), directory, imageName) is { } picture) PictureFiles.CopyInto(picture, target);
    }

    void ShowSaved(Texture texture)
    {
        if (savedImg is null) return;
        savedImg.Enabled = true;
        savedImg.Texture = texture;
        SetBackdrop(new Color(0, 0, 0, 0));
        var t = savedImg.Transform;
        var width = t.Rect.Width;
        t.SetSize(new Vector2(width, width / texture.Width * texture.Height));
    }

    void HideSaved()
    {
        if (savedImg is null) return;
        savedImg.Enabled = false;
        SetBackdrop(Color.White);
    }

    void SetBackdrop(Color color)
    {
        if (savedImg?.SceneObject.Parent?.GetComponent<Image>() is { } backdrop) backdrop.Color = color;
    }

    // The whole picture, as large as the frame allows inside its border, never stretched.
    static void ShowInFrame(RawImage image, Texture picture)
    {
        image.Texture = picture;
        var t = image.Transform;
        if (t.Parent is not { IsRect: true } frame || t.AnchorMin != t.AnchorMax) return;
        var r = frame.Rect;
        var border = 0.1f * MathF.Min(r.Width, r.Height);
        var inside = new RectF(r.X + border, r.Y + border, r.Width - 2 * border, r.Height - 2 * border);
        t.SetSize(Image.FitAspect(inside, new Vector2(picture.Width, picture.Height)).Size);
    }

    static MenuManager Menus() =>
        SceneObject.Find("Canvas")?.GetComponent<MenuManager>()
        ?? throw new InvalidOperationException("there is no MenuManager on \"Canvas\" to show the dialog");

    static void ShowResult(string title, string message)
    {
        var menus = Menus();
        menus.ShowPopUpDialogTitleText(title);
        menus.ShowPopUpDialogCustomMessageText(message);
    }

    void Answer(bool saved, string title, string message)
    {
        if (AnswerInText) TryShowResult(title, message);
        SaveEnded?.Invoke(saved);
    }

    static void TryShowResult(string title, string message)
    {
        try
        {
            ShowResult(title, message);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"{title}: {e.Message}");
        }
    }
}
