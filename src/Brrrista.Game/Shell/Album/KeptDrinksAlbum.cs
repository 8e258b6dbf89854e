using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Shell.Album;

/// <summary>
/// The album pop-up of the home screen: the drinks the child kept, newest first, in a scrolling row of
/// frames; a tap on one shows it big. Nothing here leaves the game. A file that is not a picture of a
/// drink is left out with a line in the log.
/// </summary>
public sealed class KeptDrinksAlbum : Component
{
    /// <summary>
    /// Size of a small picture, in pixels: the shape of the frame's window (300 × 340 of its art), about as
    /// many pixels as the window has on a large screen.
    /// </summary>
    public const int ThumbnailWidth = 353, ThumbnailHeight = 400;

    /// <summary>Where the small pictures are kept, inside the data folder's cache.</summary>
    public const string ThumbnailFolder = "kept-drinks";

    /// <summary>Real seconds the album waits for a drink still being written before it lists without it (a disk that hangs).</summary>
    public const float WaitForWritingSeconds = 5f;

    public AlbumRow? row;

    /// <summary>Shown when no drink was kept yet.</summary>
    public SceneObject? emptyPicture;

    /// <summary>The pop-up that shows one drink big, with its own way back.</summary>
    public AlbumPicture? bigPicture;

    public MenuManager? menuManager;

    /// <summary>Answers a tap on the empty album.</summary>
    public AudioSource? emptySound;

    AlbumPictures? _pictures;
    AlbumJob? _listing;
    long _listWhenWritten; // the opening's timestamp while a drink being written holds the listing back

    /// <summary>The work of finding and reading the drinks; null without a data folder.</summary>
    internal AlbumPictures? Pictures => _pictures;

    /// <summary>True once the drinks were found in this opening.</summary>
    public bool IsListed { get; private set; }

    protected override void Awake()
    {
        if (Engine.Folders is { } folders)
        {
            var drinks = Path.Combine(folders.DataFolder, KeptDrinks.FolderName);
            var thumbnails = new ThumbnailCache(Path.Combine(folders.CacheFolder, ThumbnailFolder), ThumbnailWidth, ThumbnailHeight);
            _pictures = new AlbumPictures(drinks, thumbnails);
        }
        else Log.Warning("Album: the game has no data folder, so no kept drink can be shown.");
        if (row is not null) row.Tapped += ShowBig;
    }

    protected override void OnEnable()
    {
        IsListed = false;
        emptyPicture?.SetActive(false);
        if (_pictures is null)
        {
            ShowEmpty();
            return;
        }
        while (_pictures.TryTakeDone(out _)) { } // what came after the last closing is not wanted now
        // A drink just kept may still be on its way to the disk (the child went home mid-save): it shows once written.
        if (Engine.GetModule<PictureWrites>() is { IsWriting: true }) _listWhenWritten = Stopwatch.GetTimestamp();
        else _listing = _pictures.List();
    }

    protected override void OnDisable()
    {
        if (_listing is not null) _listing.Cancelled = true;
        _listing = null;
        _listWhenWritten = 0;
        row?.Clear();
        while (_pictures is not null && _pictures.TryTakeDone(out _)) { } // pictures that came too late go now
    }

    protected override void Update()
    {
        if (_pictures is null) return;
        if (_listWhenWritten != 0 && (Engine.GetModule<PictureWrites>() is not { IsWriting: true }
                || Stopwatch.GetElapsedTime(_listWhenWritten).TotalSeconds > WaitForWritingSeconds))
        {
            _listWhenWritten = 0;
            _listing = _pictures.List();
        }
        while (_pictures.TryTakeDone(out var job))
        {
            switch (job.Kind)
            {
                case AlbumJobKind.List:
                    if (ReferenceEquals(job, _listing)) Listed(job);
                    break;
                case AlbumJobKind.Thumbnail:
                    if (job.Note is { } note) Log.Warning("Album: " + note);
                    if (row is null || !row.Deliver(job) || job.Picture is not null) break;
                    Skip(job);
                    row.Remove(job.Drink!);
                    if (row.Drinks.Count == 0) ShowEmpty();
                    break;
                case AlbumJobKind.Big:
                    if (bigPicture is null || !bigPicture.Deliver(job) || job.Picture is not null) break;
                    Skip(job);
                    if (!bigPicture.ShowsNothing) break; // its small picture stays
                    menuManager?.ClosePopUpMenu(bigPicture.SceneObject);
                    row?.Remove(job.Drink!);
                    if (row is { Drinks.Count: 0 }) ShowEmpty();
                    break;
            }
        }
    }

    void Listed(AlbumJob job)
    {
        _listing = null;
        IsListed = true;
        foreach (var line in job.Skipped) Log.Warning("Album: a kept drink is left out: " + line);
        if (job.Problem is { } problem) Log.Warning("Album: " + problem);
        if (job.Drinks.Count == 0) ShowEmpty();
        else row?.Show(job.Drinks, _pictures!);
    }

    static void Skip(AlbumJob job) => Log.Warning($"Album: a kept drink is left out: {job.Drink!.FilePath}: {job.Problem}");

    void ShowEmpty()
    {
        if (emptyPicture is null) return;
        emptyPicture.SetActive(true);
        StartSequence(PopIn(emptyPicture.Transform));
    }

    /// <summary>A tap on the empty album: it gives a little hop and a sparkle.</summary>
    public void EmptyTapped()
    {
        if (emptyPicture is null) return;
        if (emptySound is not null) SoundManager.Instance?.StopAndPlay_Sound(emptySound);
        StartSequence(Hop(emptyPicture.Transform));
    }

    static IEnumerator PopIn(Transform t)
    {
        t.LocalScale = new Vector3(0.6f, 0.6f, 1);
        yield return Tween.ScaleTo(t, Vector3.One, 0.45f, Ease.OutBack, unscaled: true);
    }

    static IEnumerator Hop(Transform t)
    {
        yield return Tween.ScaleTo(t, new Vector3(1.08f, 0.94f, 1), 0.08f, Ease.Out, unscaled: true);
        yield return Tween.ScaleTo(t, Vector3.One, 0.35f, Ease.OutElastic, unscaled: true);
    }

    void ShowBig(AlbumSlot slot)
    {
        if (bigPicture is null || menuManager is null || slot.Drink is not { } drink || _pictures is null) return;
        BlockClicks.Instance?.SetBlockAll(true);
        SoundManager.Instance?.Play_ButtonClick();
        menuManager.ShowPopUpMenu(bigPicture.SceneObject);
        bigPicture.Show(drink, slot.Picture, _pictures.Big(drink, bigPicture.PixelsWanted()));
    }
}
