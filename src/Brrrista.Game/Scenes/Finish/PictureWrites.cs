using System.Diagnostics;
using System.Globalization;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>How a picture's write ended.</summary>
public enum PictureWriteEnd
{
    /// <summary>Not yet.</summary>
    Running,

    /// <summary>In the data folder and copied into the gallery.</summary>
    Saved,

    /// <summary>Not in the data folder: nothing was copied either.</summary>
    NotWritten,

    /// <summary>In the data folder; there is no gallery to copy it into.</summary>
    NoGallery,

    /// <summary>In the data folder, but the copy into the gallery failed.</summary>
    NotCopied,
}

/// <summary>
/// One picture encoded and written off the main thread: a PNG in the data folder, then its copy in the
/// gallery. The main thread looks at <see cref="IsDone"/> each frame and answers from there; the write
/// itself logs nothing.
/// </summary>
public sealed class PictureWrite
{
    Texture? _picture;
    readonly string _dataFolder, _gallery, _directoryName;
    readonly long _started = Stopwatch.GetTimestamp();
    volatile PictureWriteEnd _end;

    internal PictureWrite(Texture picture, string dataFolder, string gallery, string directoryName, string pictureName)
    {
        _picture = picture;
        _dataFolder = dataFolder;
        _gallery = gallery;
        _directoryName = directoryName;
        PictureName = pictureName;
        RefreshPath = gallery;
    }

    public string PictureName { get; }

    /// <summary>How it ended; <see cref="PictureWriteEnd.Running"/> until then.</summary>
    public PictureWriteEnd End => _end;

    public bool IsDone => _end != PictureWriteEnd.Running;

    /// <summary>Why it failed (the message of what went wrong).</summary>
    public string Problem { get; private set; } = "";

    /// <summary>What the gallery is told about afterwards: the copy, or the gallery folder when there was no copy to name.</summary>
    public string RefreshPath { get; private set; }

    /// <summary>Real time since the write was asked for.</summary>
    public TimeSpan Age => Stopwatch.GetElapsedTime(_started);

    // On a worker: the picture's pixels are not written to while it runs (the camera waits for it).
    internal void Run()
    {
        string local;
        try
        {
            var folder = PictureFiles.LocalFolder(_dataFolder, _directoryName);
            Directory.CreateDirectory(folder);
            local = PictureFiles.LocalPath(_dataFolder, _directoryName, PictureName);
            PictureFiles.WriteWhole(local, _picture!.EncodeToPng());
        }
        catch (Exception e)
        {
            Ended(PictureWriteEnd.NotWritten, e);
            return;
        }
        finally
        {
            _picture = null; // the write holds the pixels no longer than it needs them
        }
        if (_gallery.Length == 0)
        {
            Ended(PictureWriteEnd.NoGallery, null);
            return;
        }
        try
        {
            var galleryFolder = PictureFiles.GalleryFolder(_gallery, _directoryName);
            Directory.CreateDirectory(galleryFolder);
            RefreshPath = PictureFiles.GalleryPath(_gallery, _directoryName, PictureName);
            PictureFiles.CopyWhole(local, RefreshPath);
        }
        catch (Exception e)
        {
            Ended(PictureWriteEnd.NotCopied, e);
            return;
        }
        Ended(PictureWriteEnd.Saved, null);
    }

    void Ended(PictureWriteEnd end, Exception? e)
    {
        // What a disk or a folder says is told as it is; anything else names its kind too.
        if (e is not null) Problem = e is IOException or UnauthorizedAccessException or ArgumentException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        _end = end;
    }
}

/// <summary>
/// The pictures of a run being written, one at a time on a pool thread, so that the frames never wait
/// for an encoder or a disk. When the run ends it waits for the one being written, at most
/// <see cref="WaitAtTheEnd"/>, so that a quit does not cut it.
/// </summary>
public sealed class PictureWrites : IFinishingModule
{
    readonly ArtWorkQueue<PictureWrite> _work;

    public PictureWrites() => _work = new ArtWorkQueue<PictureWrite>(Work, maxWorkers: 1, maxWorkersForTheRest: 1);

    /// <summary>The longest the end of the run waits for a picture being written.</summary>
    public TimeSpan WaitAtTheEnd { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Runs on the worker before each write: a test makes the disk slow with it.</summary>
    public Action<PictureWrite>? BeforeEachWrite { get; set; }

    /// <summary>True while a picture is queued or being written.</summary>
    public bool IsWriting => !_work.IsIdle;

    bool IFinishingModule.IsWorking => IsWriting;

    /// <summary>The module of an engine, installed at the first use.</summary>
    public static PictureWrites Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetModule<PictureWrites>() is { } writes) return writes;
        writes = new PictureWrites();
        engine.Install(writes);
        return writes;
    }

    public void Attach(Engine engine)
    {
    }

    /// <summary>Starts writing a picture; its pixels must stay as they are until the write <see cref="PictureWrite.IsDone"/>.</summary>
    public PictureWrite Start(Texture picture, string dataFolder, string gallery, string directoryName, string pictureName)
    {
        var write = new PictureWrite(picture, dataFolder, gallery, directoryName, pictureName);
        _work.Add(write, urgent: true);
        return write;
    }

    void Work(PictureWrite write, bool urgent)
    {
        try
        {
            BeforeEachWrite?.Invoke(write);
        }
        catch (Exception)
        {
            // only a test's slow disk runs here; the write goes on
        }
        write.Run();
    }

    /// <inheritdoc />
    public void FinishWork()
    {
        if (!IsWriting) return;
        var waited = Stopwatch.StartNew();
        if (SpinWait.SpinUntil(() => !IsWriting, WaitAtTheEnd))
            Log.Info($"The game waited {waited.ElapsedMilliseconds} ms for a kept picture to be written before it ended.");
        else
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"A kept picture was still being written when the game ended, {WaitAtTheEnd.TotalSeconds:0.#} s after it was asked to; it may be missing (never half there)."));
    }
}
