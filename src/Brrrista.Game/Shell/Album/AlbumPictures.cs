using System.Collections.Concurrent;
using Brrrista.Platform.Graphics;

namespace Brrrista.Game.Shell.Album;

/// <summary>What the album asks of its workers.</summary>
public enum AlbumJobKind
{
    /// <summary>Find the kept drinks.</summary>
    List,

    /// <summary>A drink's small picture for the row.</summary>
    Thumbnail,

    /// <summary>A drink's picture at the size it is shown alone.</summary>
    Big,
}

/// <summary>One piece of the album's work, handed back to the main thread when done.</summary>
public sealed class AlbumJob(AlbumJobKind kind, KeptDrink? drink = null, int maxSide = 0)
{
    volatile bool _cancelled;

    public AlbumJobKind Kind { get; } = kind;
    public KeptDrink? Drink { get; } = drink;
    public int MaxSide { get; } = maxSide;

    /// <summary>Set by the main thread when the result is no longer wanted: work not started yet is skipped.</summary>
    public bool Cancelled { get => _cancelled; set => _cancelled = value; }

    /// <summary>The drinks found (a list job).</summary>
    public List<KeptDrink> Drinks { get; } = kind == AlbumJobKind.List ? new() : [];

    /// <summary>One line per file a list job left out.</summary>
    public List<string> Skipped { get; } = kind == AlbumJobKind.List ? new() : [];

    /// <summary>The picture (a thumbnail or big job that worked).</summary>
    public Texture? Picture { get; internal set; }

    /// <summary>Why the drink's picture could not be had: the drink is to be skipped.</summary>
    public string? Problem { get; internal set; }

    /// <summary>Something to log that did not stop the picture (its small copy could not be kept).</summary>
    public string? Note { get; internal set; }
}

/// <summary>
/// The album's file work on pool threads: listing the drinks and decoding their pictures, so that opening
/// and scrolling never wait for a disk or a decoder. Results wait in a queue that the main thread empties.
/// </summary>
public sealed class AlbumPictures
{
    readonly string _drinksFolder;
    readonly ThumbnailCache _thumbnails;
    readonly ArtWorkQueue<AlbumJob> _work;
    readonly ConcurrentQueue<AlbumJob> _done = new();
    int _running;

    public AlbumPictures(string drinksFolder, ThumbnailCache thumbnails)
    {
        _drinksFolder = drinksFolder;
        _thumbnails = thumbnails;
        // Two workers for what is in view, one for the margin: the frames keep a core to themselves.
        _work = new ArtWorkQueue<AlbumJob>(Work, maxWorkers: 2, maxWorkersForTheRest: 1);
    }

    /// <summary>True while a job is queued or running (finished ones may still wait to be taken).</summary>
    public bool IsWorking => Volatile.Read(ref _running) > 0;

    /// <summary>Starts finding the kept drinks.</summary>
    public AlbumJob List() => Add(new AlbumJob(AlbumJobKind.List), urgent: true);

    /// <summary>Starts getting a drink's small picture; urgent ones (in view) go before the rest.</summary>
    public AlbumJob Thumbnail(KeptDrink drink, bool urgent) => Add(new AlbumJob(AlbumJobKind.Thumbnail, drink), urgent);

    /// <summary>Starts getting a drink's picture at most maxSide pixels on its longer side.</summary>
    public AlbumJob Big(KeptDrink drink, int maxSide) => Add(new AlbumJob(AlbumJobKind.Big, drink, maxSide), urgent: true);

    /// <summary>A finished job, on the main thread.</summary>
    public bool TryTakeDone(out AlbumJob job) => _done.TryDequeue(out job!);

    AlbumJob Add(AlbumJob job, bool urgent)
    {
        Interlocked.Increment(ref _running);
        _work.Add(job, urgent);
        return job;
    }

    void Work(AlbumJob job, bool urgent)
    {
        try
        {
            if (!job.Cancelled) Do(job);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            job.Problem = e.Message;
        }
        catch (Exception e)
        {
            // A worker must never fall over: whatever a bad file does, it is skipped and reported.
            job.Problem = $"{e.GetType().Name}: {e.Message}";
        }
        if (!job.Cancelled) _done.Enqueue(job);
        Interlocked.Decrement(ref _running);
    }

    void Do(AlbumJob job)
    {
        switch (job.Kind)
        {
            case AlbumJobKind.List:
                job.Drinks.AddRange(KeptDrinkFiles.List(_drinksFolder, job.Skipped));
                _thumbnails.ForgetAllBut(job.Drinks);
                break;
            case AlbumJobKind.Thumbnail:
                job.Picture = _thumbnails.Get(job.Drink!, out var note);
                job.Note = note;
                break;
            case AlbumJobKind.Big:
                job.Picture = ThumbnailCache.ReadDrink(job.Drink!, job.MaxSide);
                break;
        }
    }
}
