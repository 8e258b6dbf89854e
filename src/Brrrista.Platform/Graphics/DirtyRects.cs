namespace Brrrista.Platform.Graphics;

/// <summary>
/// The parts of a texture changed since its last upload, kept apart so that two small changes far from
/// each other upload two small rectangles rather than everything between them. Rectangles that overlap
/// (or sit side by side, so that their union costs nothing) are merged; past <see cref="Capacity"/> the
/// pair whose union grows least is merged.
/// </summary>
internal sealed class DirtyRects
{
    /// <summary>The most rectangles kept apart.</summary>
    public const int Capacity = 8;

    readonly RectInt[] _rects = new RectInt[Capacity];
    int _count;

    public ReadOnlySpan<RectInt> Rects => _rects.AsSpan(0, _count);

    public bool IsEmpty => _count == 0;

    /// <summary>The one rectangle that holds them all.</summary>
    public RectInt Bounds
    {
        get
        {
            var r = default(RectInt);
            for (var i = 0; i < _count; i++) r = r.Union(_rects[i]);
            return r;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Adds a (non-empty, already clipped) rectangle.</summary>
    public void Add(RectInt r)
    {
        if (r.IsEmpty) return;
        while (true)
        {
            var merged = false;
            for (var i = 0; i < _count; i++)
            {
                if (!MergesFreely(_rects[i], r)) continue;
                r = r.Union(_rects[i]);
                RemoveAt(i);
                merged = true;
                break;
            }
            if (merged) continue; // the grown rectangle may now meet another one
            if (_count < Capacity) break;
            var cheapest = Cheapest(r);
            r = r.Union(_rects[cheapest]);
            RemoveAt(cheapest);
        }
        _rects[_count++] = r;
    }

    // The kept rectangle whose union with r adds the least area.
    int Cheapest(RectInt r)
    {
        var best = 0;
        var bestGrowth = long.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var growth = Area(r.Union(_rects[i])) - Area(_rects[i]);
            if (growth < bestGrowth)
            {
                bestGrowth = growth;
                best = i;
            }
        }
        return best;
    }

    void RemoveAt(int i) => _rects[i] = _rects[--_count];

    static bool MergesFreely(RectInt a, RectInt b)
    {
        if (!a.Intersect(b).IsEmpty) return true;
        return Area(a.Union(b)) <= Area(a) + Area(b);
    }

    static long Area(RectInt r) => (long)r.Width * r.Height;
}
