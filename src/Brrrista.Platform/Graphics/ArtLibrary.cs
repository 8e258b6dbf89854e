using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Graphics;

/// <summary>
/// Every SVG under the art folder as a sprite, rasterised at one scale on worker threads, with a disk
/// cache so that later starts skip Skia. Names are paths under the root without ".svg" ("home/button-play").
/// A missing or broken picture is logged and shown as a magenta/white checker; nothing here throws.
/// Textures are CPU-only: the host uploads them on its own thread.
/// Pictures can be brought into memory ahead of the scene that shows them (<see cref="Prefetch"/>), let go
/// after it (<see cref="Release"/>), and drawn into the disk cache in the background without being kept
/// (<see cref="CacheInBackground"/>). When the window settles at another size the scale follows it
/// (<see cref="FollowWindow"/>): pictures shown are drawn again when they would be noticeably bigger, and
/// swapped in on the main thread (<see cref="SwapRedrawn"/>).
/// </summary>
public sealed class ArtLibrary : IScenePictures
{
    /// <summary>Height of the UI canvas in canvas units.</summary>
    public const float CanvasHeight = 1400f;

    /// <summary>Lowest scale used.</summary>
    public const float MinScale = 0.25f;

    /// <summary>Highest scale used.</summary>
    public const float MaxScale = 2f;

    /// <summary>
    /// Pictures drawn at once at most: each drawing thread keeps its own native heap and a picture or two in
    /// it, so on a machine with many cores more threads cost memory more than they save time.
    /// </summary>
    const int MaxDrawingThreads = 4;

    /// <summary>
    /// How much bigger (or smaller) the window's pictures must be than those drawn before the scale
    /// changes: up to a quarter bigger, the soft outlines and gradients of the art hardly blur when
    /// stretched, and drawing every shown picture again costs a second of Skia or more.
    /// </summary>
    public const float NoticeableChange = 1.25f;

    /// <summary>Sizes of a picture kept in the disk cache beside the one written last (a window's two sizes, and one more).</summary>
    const int OtherSizesCached = 2;

    /// <summary>A temporary picture file older than this is a killed run's leftover.</summary>
    internal static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(2);

    const uint CacheMagic = 0x41525242; // "BRRA"
    const int CacheVersion = 1;
    const int CacheHeaderSize = 24;

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, Entry>.AlternateLookup<ReadOnlySpan<char>> _entriesByName;
    readonly Entry[] _ordered;
    readonly ConcurrentDictionary<string, Sprite> _unknown = new(StringComparer.Ordinal);
    readonly Lazy<Texture> _placeholder;
    readonly ILogSink _log;
    readonly Lock _startGate = new();
    readonly ArtWorkQueue<ArtJob> _work;
    readonly ConcurrentQueue<Texture> _toUpload = new();
    readonly ConcurrentQueue<Redrawn> _redrawn = new();
    // Main thread only: redraws waiting for a drawing thread, and those drawn waiting for their swap.
    readonly Queue<(Entry Entry, float Scale)> _toRedraw = new();
    readonly List<Redrawn> _awaitingSwap = new();
    int _redrawsGoing;
    float _scale;
    int _loaded;
    int _rasterized;
    int _cacheHits;

    /// <summary>
    /// Finds the SVG files under artRoot (nothing is drawn yet). scale is pixels per canvas unit,
    /// clamped to <see cref="MinScale"/>..<see cref="MaxScale"/>; see <see cref="ScaleForWindowHeight"/>.
    /// </summary>
    public ArtLibrary(string artRoot, string cacheFolder, float scale, ILogSink? log = null)
    {
        ArtRoot = Path.GetFullPath(artRoot);
        CacheFolder = Path.GetFullPath(cacheFolder);
        _scale = float.IsFinite(scale) ? Math.Clamp(scale, MinScale, MaxScale) : 1f;
        _log = log ?? Log.Sink;
        _entriesByName = _entries.GetAlternateLookup<ReadOnlySpan<char>>();
        _placeholder = new Lazy<Texture>(MakeCheckerTexture);
        _work = new ArtWorkQueue<ArtJob>(Work, Math.Clamp(Environment.ProcessorCount, 1, MaxDrawingThreads), maxWorkersForTheRest: 2);

        try
        {
            foreach (var file in Directory.EnumerateFiles(ArtRoot, "*.svg", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(ArtRoot, file).Replace('\\', '/');
                name = name[..^".svg".Length];
                _entries[name] = new Entry(name, file, Load);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Error: the art folder {ArtRoot} cannot be read ({e.Message}); every picture will be a placeholder.");
        }
        _ordered = [.. _entries.Values.OrderBy(e => e.Name, StringComparer.Ordinal)];
        RemoveLeftoverWrites();
    }

    /// <summary>The art folder.</summary>
    public string ArtRoot { get; }

    /// <summary>Where rasterised pictures are kept between runs.</summary>
    public string CacheFolder { get; }

    /// <summary>
    /// Texture pixels per canvas unit that pictures are drawn at from now on (a sprite's PixelsPerUnit is
    /// the scale its own picture was drawn at). Changed by <see cref="FollowWindow"/>.
    /// </summary>
    public float Scale => Volatile.Read(ref _scale);

    /// <summary>
    /// True when the host uploads the pictures <see cref="TryTakeUpload"/> gives it: a picture drawn again
    /// for one shown is then swapped in only once it is on the GPU, so that no frame uploads it whole.
    /// </summary>
    public bool UploadsAhead { get; set; }

    /// <summary>
    /// True when pictures follow the scenes (the desktop): drawn into the disk cache in the background,
    /// brought into memory ahead of the scenes that show them and let go after. Off, a picture is drawn
    /// when it is first shown or by <see cref="StartLoadingAll"/>.
    /// </summary>
    public bool FollowsScenes { get; set; }

    /// <summary>Number of pictures found under the root.</summary>
    public int Count => _ordered.Length;

    /// <summary>All picture names, sorted.</summary>
    public IEnumerable<string> Names => _ordered.Select(e => e.Name);

    /// <summary>Share of the pictures ready, 0..1 (1 when there are none). Safe from any thread.</summary>
    public float Progress => Count == 0 ? 1f : Math.Min(1f, Volatile.Read(ref _loaded) / (float)Count);

    /// <summary>True when every picture is ready.</summary>
    public bool IsDone => Volatile.Read(ref _loaded) >= Count;

    /// <summary>Pictures drawn with Skia by this library (the rest came from the cache).</summary>
    internal int RasterizedCount => Volatile.Read(ref _rasterized);

    /// <summary>Pictures read from the disk cache by this library.</summary>
    internal int CacheHitCount => Volatile.Read(ref _cacheHits);

    /// <summary>The background load started by StartLoadingAll, if any.</summary>
    internal Task? Loading { get; private set; }

    /// <summary>
    /// On a cold start (no picture in the cache folder) starts getting Skia ready on the thread pool, so
    /// that it is ready when the first scene's pictures are drawn; on a warm start Skia is not needed.
    /// </summary>
    public static void WarmUpIfCold(string cacheFolder)
    {
        try
        {
            if (Directory.Exists(cacheFolder) && Directory.EnumerateFiles(cacheFolder, "*.rgba").Any()) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => SvgRasterizer.WarmUp(), null);
    }

    /// <summary>The folder inside the picture cache of the pictures drawn at their own size.</summary>
    public const string OwnSizeCacheFolder = "exact-size";

    /// <summary>
    /// The pictures of artRoot at their own declared size (one pixel per unit) whatever the window, for those
    /// whose pixels are read or handed on as they are; cached in a folder of their own inside cacheFolder.
    /// </summary>
    public static ArtLibrary AtOwnSize(string artRoot, string cacheFolder, ILogSink? log = null) =>
        new(artRoot, Path.Combine(cacheFolder, OwnSizeCacheFolder), 1f, log);

    /// <summary>The scale for a window of that height: height / 1400, clamped to 0.25..2.</summary>
    public static float ScaleForWindowHeight(int windowHeight) => Math.Clamp(windowHeight / CanvasHeight, MinScale, MaxScale);

    /// <summary>True when the picture can be shown without waiting: in memory or on the GPU, or unknown (its placeholder is at hand).</summary>
    public bool IsReady(string name) => IsReady(name.AsSpan());

    /// <summary>
    /// <see cref="IsReady(string)"/> for a part of a longer name ("art/NAME"), without making a string of it:
    /// a scene waiting for its pictures asks for each of them every frame.
    /// </summary>
    public bool IsReady(ReadOnlySpan<char> name)
    {
        if (name.Contains('\\')) return !_entries.TryGetValue(Normalise(name.ToString()), out var named) || IsInMemory(named);
        name = name.TrimStart('/');
        if (name.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        return !_entriesByName.TryGetValue(name, out var entry) || IsInMemory(entry);
    }

    /// <summary>Pictures drawn again that wait for <see cref="SwapRedrawn"/> to take them (benchmarks wait for them).</summary>
    internal int RedrawnWaiting => _redrawn.Count;

    /// <summary>True while no prefetch, release reload, redraw or background caching is queued, running or waiting for its swap.</summary>
    internal bool IsIdle => _work.IsIdle && _redrawn.IsEmpty && _redrawsGoing == 0 && _toRedraw.Count == 0;

    static bool IsInMemory(Entry entry) =>
        entry.Sprite.IsValueCreated && entry.Sprite.Value.Texture is { } t && (t.HasPixels || t.GpuCopy is not null);

    /// <summary>
    /// Brings these pictures into memory on worker threads, in this order and before any background caching:
    /// drawn or read from the disk cache the first time, read from the cache again after a release.
    /// </summary>
    public void Prefetch(IEnumerable<string> names)
    {
        foreach (var name in names.Select(StripArtPrefix))
        {
            if (!_entries.TryGetValue(Normalise(name), out var entry)) continue;
            entry.BroughtIn = 1;
            if (!IsInMemory(entry)) _work.Add(new ArtJob(entry, 0), urgent: true);
        }
    }

    /// <summary>
    /// Makes sure these pictures are in the disk cache, drawing the missing ones on worker threads after
    /// every prefetch; they are not kept in memory. The progress counts them as ready.
    /// </summary>
    public void CacheInBackground(IEnumerable<string> names)
    {
        foreach (var name in names.Select(StripArtPrefix))
            if (_entries.TryGetValue(Normalise(name), out var entry) && entry.IsReady == 0) _work.Add(new ArtJob(entry, 0), urgent: false);
    }

    /// <summary>
    /// Lets these pictures go: their GPU copies are freed and their pixels dropped (the disk cache keeps
    /// them) unless their texture is read (KeepPixels) or is one of those still shown. Sprites stay valid:
    /// drawing one again loads it again.
    /// </summary>
    public int Release(IEnumerable<string> names, IReadOnlySet<Texture>? stillShown = null)
    {
        var released = 0;
        foreach (var name in names.Select(StripArtPrefix))
        {
            if (!_entries.TryGetValue(Normalise(name), out var entry) || !entry.Sprite.IsValueCreated) continue;
            var texture = entry.Sprite.Value.Texture;
            if (texture.KeepPixels || ReferenceEquals(texture, _placeholder.Value) || stillShown?.Contains(texture) == true) continue;
            texture.Release();
            texture.DropPixels();
            released++;
        }
        return released;
    }

    /// <summary>
    /// A picture brought in for a coming scene that is not on the GPU yet, for the host to upload ahead
    /// (a few a frame), so the frame that first shows the scene has nothing left to upload. Main thread.
    /// </summary>
    public bool TryTakeUpload([NotNullWhen(true)] out Texture? texture)
    {
        while (_toUpload.TryDequeue(out texture))
            if (texture is { GpuCopy: null, HasPixels: true }) return true;
        texture = null;
        return false;
    }

    /// <summary>
    /// The window settled at a size whose pictures are drawn at scale. Noticeably bigger than the scale
    /// pictures are drawn at: that becomes the scale, and every picture in memory drawn noticeably smaller
    /// is drawn again in the background, those in shownFirst first, and swapped in by <see cref="SwapRedrawn"/>.
    /// Noticeably smaller: pictures brought in from now on are drawn at it, and those in memory stay as
    /// sharp as they are. Anything closer changes nothing. Main thread.
    /// </summary>
    public void FollowWindow(float scale, IReadOnlySet<Texture> shownFirst)
    {
        if (!float.IsFinite(scale)) return;
        scale = Math.Clamp(scale, MinScale, MaxScale);
        var drawn = Scale;
        if (scale * NoticeableChange < drawn)
        {
            Volatile.Write(ref _scale, scale);
            return;
        }
        if (scale <= drawn * NoticeableChange) return;
        Volatile.Write(ref _scale, scale);
        _toRedraw.Clear(); // those asked for a smaller size come again below
        foreach (var shown in new[] { true, false })
            foreach (var entry in _ordered)
            {
                if (!entry.Sprite.IsValueCreated || !IsInMemory(entry)) continue;
                var sprite = entry.Sprite.Value;
                if (IsPlaceholder(sprite) || sprite.PixelsPerUnit * NoticeableChange >= scale || shownFirst.Contains(sprite.Texture) != shown) continue;
                _toRedraw.Enqueue((entry, scale));
            }
        StartRedraws();
    }

    // At most as many pictures drawn again at once as there are drawing threads, counted until their
    // swap: each waits in memory beside the picture it replaces.
    void StartRedraws()
    {
        while (_redrawsGoing < MaxDrawingThreads && _toRedraw.TryDequeue(out var next))
        {
            _redrawsGoing++;
            _work.Add(new ArtJob(next.Entry, next.Scale), urgent: true);
        }
    }

    /// <summary>
    /// Puts the pictures drawn again in place of those their sprites showed, once they are on the GPU where
    /// the host uploads ahead; the replaced textures are freed. Call once a frame before drawing; main thread.
    /// </summary>
    public void SwapRedrawn()
    {
        while (_redrawn.TryDequeue(out var done)) _awaitingSwap.Add(done);
        for (var i = _awaitingSwap.Count - 1; i >= 0; i--)
        {
            var done = _awaitingSwap[i];
            if (!TrySwap(done)) continue;
            _awaitingSwap.RemoveAt(i);
            if (done.Shown) _redrawsGoing--;
        }
        StartRedraws();
    }

    // False while the new picture should first reach the GPU.
    bool TrySwap(Redrawn done)
    {
        var sprite = done.Entry.Sprite.Value;
        var old = sprite.Texture;
        var oldInMemory = old.HasPixels || old.GpuCopy is not null;
        if (done.Texture is not { } fresh) return true; // could not be had; logged
        // A picture shown is only ever made sharper by a redraw; one brought in takes the scale of now.
        var wanted = done.Shown ? done.Scale > sprite.PixelsPerUnit : done.Scale != sprite.PixelsPerUnit;
        if (!wanted || IsPlaceholder(sprite))
        {
            Forget(fresh);
            return true;
        }
        if (oldInMemory && UploadsAhead && fresh.GpuCopy is null && fresh.HasPixels) return false;
        sprite.ShowTexture(fresh, done.Scale);
        if (old.KeepPixels) fresh.KeepPixels = true; // read by someone: the new one is read too
        old.Release();
        old.DropPixels();
        // Let go while it was drawn: the new one waits on disk as the old one did.
        if (done.Shown && !oldInMemory)
        {
            fresh.Release();
            fresh.DropPixels();
        }
        return true;
    }

    static void Forget(Texture texture)
    {
        texture.Release();
        texture.DropPixels();
    }

    void Work(ArtJob job, bool urgent)
    {
        var entry = job.Entry;
        try
        {
            if (job.RedrawAt > 0)
            {
                _redrawn.Enqueue(new Redrawn(entry, LoadAt(entry, job.RedrawAt), job.RedrawAt, Shown: true));
                return;
            }
            if (urgent)
            {
                // A picture let go earlier comes back from the cache, at the scale of now; a new one is drawn or read.
                if (!entry.Sprite.IsValueCreated) _ = entry.Sprite.Value;
                else if (entry.Sprite.Value is { Texture: { GpuCopy: null, HasPixels: false } } letGo && letGo.PixelsPerUnit != Scale && !IsPlaceholder(letGo))
                {
                    var scale = Scale;
                    _redrawn.Enqueue(new Redrawn(entry, LoadAt(entry, scale), scale, Shown: false));
                    return;
                }
                else if (entry.Sprite.Value.Texture is { GpuCopy: null } t) t.RestorePixels();
                if (entry.Sprite.Value.Texture is { GpuCopy: null, HasPixels: true } ready) OfferUpload(ready);
            }
            else if (!entry.Sprite.IsValueCreated) EnsureCached(entry);
        }
        catch (Exception e)
        {
            _log.Write($"Warning: picture {entry.Name} could not be prepared ({e.GetType().Name}: {e.Message}); it loads when it is shown.");
            if (job.RedrawAt > 0) _redrawn.Enqueue(new Redrawn(entry, null, job.RedrawAt, Shown: true));
        }
    }

    void OfferUpload(Texture texture)
    {
        if (UploadsAhead) _toUpload.Enqueue(texture);
    }

    // The picture at that scale as a texture of the library, or null (logged) when it cannot be had.
    Texture? LoadAt(Entry entry, float scale)
    {
        if (LoadTexture(entry, scale, out var cacheFile) is not { } loaded) return null;
        var texture = AsArt(entry, loaded, scale, cacheFile);
        OfferUpload(texture);
        return texture;
    }

    void EnsureCached(Entry entry)
    {
        try
        {
            var text = File.ReadAllText(entry.FilePath);
            var scale = Scale;
            var cacheFile = CacheFile(entry.Name, text, scale);
            if (File.Exists(cacheFile)) return; // a quick look, not a check: a damaged entry is drawn again when it is read
            Texture texture;
            try
            {
                texture = SvgRasterizer.Rasterize(text, scale, entry.Name);
            }
            catch (InvalidDataException)
            {
                return; // logged when it is shown
            }
            Interlocked.Increment(ref _rasterized);
            WriteCache(cacheFile, texture, entry.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged when it is shown.
        }
        finally
        {
            MarkReady(entry);
        }
    }

    void MarkReady(Entry entry)
    {
        if (Interlocked.Exchange(ref entry.IsReady, 1) == 0) Interlocked.Increment(ref _loaded);
    }

    /// <summary>True when a picture of that name exists under the root.</summary>
    public bool Contains(string name) => _entries.ContainsKey(Normalise(name));

    /// <summary>Starts rasterising every picture on the thread pool, at most one per CPU; calling it again does nothing.</summary>
    public void StartLoadingAll()
    {
        lock (_startGate)
        {
            if (Loading != null) return;
            var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
            // No buffering: pictures are taken in name order, one at a time, so Get rarely finds its picture queued behind a batch.
            var work = Partitioner.Create(_ordered, EnumerablePartitionerOptions.NoBuffering);
            Loading = Task.Run(() => Parallel.ForEach(work, options, entry => _ = entry.Sprite.Value));
        }
    }

    /// <summary>
    /// The sprite of that name. Waits if it is being drawn, draws it at once if it was not started,
    /// and gives the placeholder (logged once) for an unknown or broken picture.
    /// </summary>
    public Sprite Get(string name)
    {
        var key = Normalise(name);
        if (_entries.TryGetValue(key, out var entry))
        {
            // Drawn or read here, in the frame that shows it, where the scenes should have brought it in ahead.
            if (FollowsScenes && !entry.Sprite.IsValueCreated && Interlocked.Exchange(ref entry.BroughtIn, 1) == 0)
                _log.Write($"Warning: picture {entry.Name} was shown before any scene brought it in; it is loaded in the frame that shows it (a scene's data, or an animation it plays, should name it).");
            return entry.Sprite.Value;
        }
        return _unknown.GetOrAdd(key, k =>
        {
            _log.Write($"Warning: there is no picture \"{k}\" (looked for {Path.Combine(ArtRoot, k)}.svg); showing a placeholder.");
            return Placeholder(k);
        });
    }

    /// <summary>True for the stand-in shown for an unknown or broken picture.</summary>
    public bool IsPlaceholder(Sprite sprite) => _placeholder.IsValueCreated && ReferenceEquals(sprite.Texture, _placeholder.Value);

    static string StripArtPrefix(string name) => name.StartsWith("art/", StringComparison.Ordinal) ? name["art/".Length..] : name;

    static string Normalise(string name)
    {
        var n = name.Replace('\\', '/').TrimStart('/');
        return n.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? n[..^4] : n;
    }

    Sprite Load(Entry entry)
    {
        try
        {
            return LoadOrPlaceholder(entry);
        }
        catch (Exception e)
        {
            // Last line of defence: a picture must never stop the game.
            _log.Write($"Warning: picture {entry.Name}.svg failed to load ({e.GetType().Name}: {e.Message}); showing a placeholder.");
            return Placeholder(entry.Name);
        }
        finally
        {
            MarkReady(entry);
        }
    }

    Sprite LoadOrPlaceholder(Entry entry)
    {
        var scale = Scale;
        if (LoadTexture(entry, scale, out var cacheFile) is not { } texture) return Placeholder(entry.Name);
        return Sprite.Create(AsArt(entry, texture, scale, cacheFile), texture.Bounds, new Vector2(0.5f, 0.5f), scale, entry.Name);
    }

    // Pictures are only drawn: once on the GPU their pixels go, and come back from their cache entry when someone reads them.
    Texture AsArt(Entry entry, Texture texture, float scale, string? cacheFile)
    {
        texture.IsShared = true; // every user of the name draws this one texture
        texture.KeepPixels = false;
        texture.SetPixelSource(unasked => ReloadPixels(entry, scale, cacheFile, texture.Width, texture.Height, unasked));
        return texture;
    }

    /// <summary>The picture at that scale from the disk cache, or drawn (and cached); null, logged, when it cannot be had.</summary>
    Texture? LoadTexture(Entry entry, float scale, out string? cacheFile)
    {
        cacheFile = null;
        string text;
        try
        {
            text = File.ReadAllText(entry.FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Warning: picture {entry.FilePath} cannot be read ({e.Message}); showing a placeholder.");
            return null;
        }

        cacheFile = CacheFile(entry.Name, text, scale);
        var texture = ReadCache(cacheFile, entry.Name, expectedSize: null);
        if (texture != null)
        {
            Interlocked.Increment(ref _cacheHits);
            return texture;
        }
        try
        {
            texture = SvgRasterizer.Rasterize(text, scale, entry.Name);
        }
        catch (InvalidDataException e)
        {
            _log.Write($"Warning: picture {entry.FilePath} cannot be drawn: {e.Message}; showing a placeholder.");
            return null;
        }
        Interlocked.Increment(ref _rasterized);
        WriteCache(cacheFile, texture, entry.Name);
        return texture;
    }

    // Never throws: a picture that cannot be had again (deleted, or edited to another size since) comes back transparent.
    Color32[] ReloadPixels(Entry entry, float scale, string? cacheFile, int width, int height, bool unasked)
    {
        if (unasked) _log.Write($"Warning: picture {entry.Name} was needed after its pixels were let go; they are loaded again now (set KeepPixels on a picture that is read; a scene's data should name the pictures it shows).");
        try
        {
            // The cache entry written or read at its load has these very pixels; the art file may have changed since.
            var again = (cacheFile is not null && File.Exists(cacheFile) ? ReadCache(cacheFile, entry.Name, (width, height)) : null) ?? LoadTexture(entry, scale, out _);
            if (again is not null && again.Width == width && again.Height == height) return again.Pixels;
            _log.Write($"Warning: picture {entry.Name} changed or went since it was loaded; it shows transparent until the game starts again.");
        }
        catch (Exception e)
        {
            _log.Write($"Warning: picture {entry.Name} could not be loaded again ({e.GetType().Name}: {e.Message}); it shows transparent.");
        }
        return new Color32[width * height];
    }

    Sprite Placeholder(string name) => Sprite.Create(_placeholder.Value, _placeholder.Value.Bounds, new Vector2(0.5f, 0.5f), Scale, name);

    static Texture MakeCheckerTexture()
    {
        var t = new Texture(64, 64, "placeholder");
        var magenta = new Color32(255, 0, 255, 255);
        var white = new Color32(255, 255, 255, 255);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                t.Pixels[y * 64 + x] = ((x / 8) + (y / 8)) % 2 == 0 ? magenta : white;
        t.IsShared = true;
        return t;
    }

    // The key changes with the text, the rasteriser and the scale, so edited art, a new way of drawing or
    // a new window size draws again.
    // A plain 64-bit hash and no look into the SVG: a warm start then needs neither a crypto library nor an XML reader.
    string CacheFile(string name, string text, float scale)
    {
        var hash = Checksum(Encoding.UTF8.GetBytes($"{SvgRasterizer.Version}\n{text}")).ToString("x16", CultureInfo.InvariantCulture);
        var label = "s" + ((int)MathF.Round(scale * 10000)).ToString(CultureInfo.InvariantCulture);
        return Path.Combine(CacheFolder, $"{SafeFileName(name)}.{hash}.{label}.rgba");
    }

    static string SafeFileName(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_')) chars[i] = '_';
        return new string(chars);
    }

    // Read straight into the texture's pixels: a whole-file buffer would double every picture while it loads.
    Texture? ReadCache(string file, string name, (int Width, int Height)? expectedSize)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> header = stackalloc byte[CacheHeaderSize];
            var ok = stream.Length >= CacheHeaderSize && stream.ReadAtLeast(header, CacheHeaderSize, throwOnEndOfStream: false) == CacheHeaderSize
                && BinaryPrimitives.ReadUInt32LittleEndian(header) == CacheMagic
                && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == CacheVersion;
            var width = ok ? BinaryPrimitives.ReadInt32LittleEndian(header[8..]) : 0;
            var height = ok ? BinaryPrimitives.ReadInt32LittleEndian(header[12..]) : 0;
            ok = ok && width is > 0 and <= SvgRasterizer.MaxSide && height is > 0 and <= SvgRasterizer.MaxSide
                && stream.Length == CacheHeaderSize + (long)width * height * 4
                && (expectedSize == null || expectedSize == (width, height));
            Texture? texture = null;
            if (ok)
            {
                texture = new Texture(width, height, name);
                var data = MemoryMarshal.AsBytes(texture.Pixels.AsSpan());
                ok = stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false) == data.Length
                    && BinaryPrimitives.ReadUInt64LittleEndian(header[16..]) == Checksum(data);
            }
            if (ok) return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Warning: the cached picture {file} cannot be read ({e.Message}); drawing {name} again.");
            return null;
        }
        _log.Write($"Warning: the cached picture {file} is damaged; drawing {name} again.");
        return null;
    }

    void WriteCache(string file, Texture texture, string name)
    {
        var data = MemoryMarshal.AsBytes(texture.Pixels.AsSpan());
        var header = new byte[CacheHeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, CacheMagic);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), CacheVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), texture.Height);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), Checksum(data));

        var temp = $"{file}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(CacheFolder);
            // Locked until it is renamed into place (so a reader never sees half a picture): another run
            // tidying the cache takes only a file nobody holds, one a killed run left.
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Delete);
            stream.Write(header);
            stream.Write(data);
            stream.Flush();
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Warning: picture {name} could not be cached in {CacheFolder} ({e.Message}); it will be drawn again next time.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
            }
            return;
        }
        RemoveStaleEntries(file, name);
    }

    // A run killed while it wrote a picture leaves its temporary file (up to a full screen of pixels) behind.
    // One that a live run is still writing is locked by it until it is renamed, and stays; so does one made in
    // the last minutes, since the lock is taken only once the file exists and a run may be between the two.
    void RemoveLeftoverWrites()
    {
        var madeBefore = DateTime.UtcNow - LeftoverAge;
        string[] leftovers;
        try
        {
            if (!Directory.Exists(CacheFolder)) return;
            leftovers = Directory.GetFiles(CacheFolder, "*.rgba.*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in leftovers)
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) > madeBefore) continue;
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // being written, or gone already
            }
        }
    }

    // Entries of older versions of the picture go, and of its other sizes all but the latest few: a window
    // made bigger and back finds both its sizes, while each window height would otherwise leave a full set behind.
    void RemoveStaleEntries(string current, string name)
    {
        var prefix = SafeFileName(name) + ".";
        var version = Path.GetFileName(current).AsSpan(prefix.Length, 16).ToString();
        try
        {
            var otherSizes = new List<FileInfo>();
            foreach (var other in Directory.EnumerateFiles(CacheFolder, prefix + "*.rgba"))
            {
                var fileName = Path.GetFileName(other);
                if (string.Equals(other, current, StringComparison.Ordinal) || !IsEntryOf(fileName, prefix)) continue;
                if (fileName.AsSpan(prefix.Length, 16).SequenceEqual(version)) otherSizes.Add(new FileInfo(other));
                else File.Delete(other);
            }
            foreach (var old in otherSizes.OrderByDescending(f => f.LastWriteTimeUtc).Skip(OtherSizesCached)) old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only tidiness is lost.
        }
    }

    static bool IsEntryOf(string fileName, string prefix)
    {
        // prefix + 16 hex digits + "." + a label without dots + ".rgba"
        var rest = fileName.AsSpan(prefix.Length);
        if (rest.Length < 16 + 1 + 1 + 5 || rest[16] != '.' || !rest.EndsWith(".rgba", StringComparison.Ordinal)) return false;
        foreach (var c in rest[..16])
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return !rest[17..^5].Contains('.');
    }

    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong prime = 0x100000001B3;
        var hash = 0xCBF29CE484222325UL ^ (ulong)data.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) hash = BitOperations.RotateLeft((hash ^ w) * prime, 29);
        foreach (var b in data[(words.Length * 8)..]) hash = (hash ^ b) * prime;
        return hash;
    }

    sealed class Entry
    {
        public Entry(string name, string filePath, Func<Entry, Sprite> load)
        {
            Name = name;
            FilePath = filePath;
            Sprite = new Lazy<Sprite>(() => load(this), LazyThreadSafetyMode.ExecutionAndPublication);
        }

        public string Name { get; }
        public string FilePath { get; }

        /// <summary>1 once the picture is in memory or in the disk cache (counted in the progress once).</summary>
        public int IsReady;

        /// <summary>1 once a scene asked for the picture ahead (or it was found missing from every scene, and said so).</summary>
        public int BroughtIn;

        // Whoever asks first draws it (a worker or Get); everyone else waits for that one result.
        public Lazy<Sprite> Sprite { get; }
    }

    /// <summary>Work for a drawing thread: a picture to bring in or cache, or to draw again at RedrawAt (above 0).</summary>
    readonly record struct ArtJob(Entry Entry, float RedrawAt);

    /// <summary>A picture drawn again at a scale (null when it could not be had), for one shown or one brought in.</summary>
    readonly record struct Redrawn(Entry Entry, Texture? Texture, float Scale, bool Shown);
}
