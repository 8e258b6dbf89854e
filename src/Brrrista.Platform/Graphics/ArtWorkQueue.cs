using System.Collections.Concurrent;

namespace Brrrista.Platform.Graphics;

/// <summary>
/// Work for a few pool threads in two queues: what a scene about to show needs goes first, the rest after,
/// each in the order given. Workers start when work arrives and end when both queues are empty. The
/// rest takes only a few workers at a time, so that it neither holds up the frames nor fills the memory
/// with pictures being drawn.
/// </summary>
public sealed class ArtWorkQueue<T>(Action<T, bool> work, int maxWorkers, int maxWorkersForTheRest)
{
    readonly ConcurrentQueue<T> _urgent = new();
    readonly ConcurrentQueue<T> _later = new();
    int _workers;
    int _onTheRest;

    /// <summary>True when nothing is queued or running.</summary>
    public bool IsIdle => Volatile.Read(ref _workers) == 0 && _urgent.IsEmpty && _later.IsEmpty;

    /// <summary>Queues an item; the work is told whether it was urgent.</summary>
    public void Add(T item, bool urgent)
    {
        (urgent ? _urgent : _later).Enqueue(item);
        if (TryTakeWorker()) ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
    }

    // Work this worker could take: the rest counts only while it has room for another worker.
    bool HasWork => !_urgent.IsEmpty || (!_later.IsEmpty && Volatile.Read(ref _onTheRest) < maxWorkersForTheRest);

    // False when the rest is empty or has its share of workers already (those finish it).
    bool TakeFromTheRest()
    {
        if (Interlocked.Increment(ref _onTheRest) > maxWorkersForTheRest)
        {
            Interlocked.Decrement(ref _onTheRest);
            return false;
        }
        try
        {
            if (!_later.TryDequeue(out var item)) return false;
            work(item, false);
            return true;
        }
        finally
        {
            Interlocked.Decrement(ref _onTheRest);
        }
    }

    bool TryTakeWorker()
    {
        while (true)
        {
            var running = Volatile.Read(ref _workers);
            if (running >= maxWorkers) return false;
            if (Interlocked.CompareExchange(ref _workers, running + 1, running) == running) return true;
        }
    }

    void Run()
    {
        do
        {
            while (true)
            {
                if (_urgent.TryDequeue(out var item)) work(item, true);
                else if (!TakeFromTheRest()) break;
            }
            Interlocked.Decrement(ref _workers);
        }
        // Work added while this worker was leaving, with every other worker busy or gone, is not left behind.
        while (HasWork && TryTakeWorker());
    }
}
