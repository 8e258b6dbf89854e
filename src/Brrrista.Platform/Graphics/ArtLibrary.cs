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
/// (<see cref="CacheInBackground"/>).
/// </summary>
public sealed class ArtLibrary : IScenePictures
{
    /// <summary>Height of the UI canvas in canvas units.</summary>
    public const float CanvasHeight = 1400f;

    /// <summary>Lowest scale used.</summary>
    public const float MinScale = 0.25f;

    /// <summary>Highest scale used.</summary>
    public const float MaxScale = 2f;

    const uint CacheMagic = 0x41525242; // "BRRA"
    const int CacheVersion = 1;
    const int CacheHeaderSize = 24;

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Entry[] _ordered;
    readonly ConcurrentDictionary<string, Sprite> _unknown = new(StringComparer.Ordinal);
    readonly Lazy<Texture> _placeholder;
    readonly ILogSink _log;
    readonly Lock _startGate = new();
    readonly ArtWorkQueue<Entry> _work;
    readonly ConcurrentQueue<Texture> _toUpload = new();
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
        Scale = float.IsFinite(scale) ? Math.Clamp(scale, MinScale, MaxScale) : 1f;
        _log = log ?? Log.Sink;
        _placeholder = new Lazy<Texture>(MakeCheckerTexture);
        _work = new ArtWorkQueue<Entry>(Work, Math.Max(1, Environment.ProcessorCount), maxWorkersForTheRest: 2);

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
    }

    /// <summary>The art folder.</summary>
    public string ArtRoot { get; }

    /// <summary>Where rasterised pictures are kept between runs.</summary>
    public string CacheFolder { get; }

    /// <summary>Texture pixels per canvas unit; every sprite's PixelsPerUnit.</summary>
    public float Scale { get; }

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

    /// <summary>The scale for a window of that height: height / 1400, clamped to 0.25..2.</summary>
    public static float ScaleForWindowHeight(int windowHeight) => Math.Clamp(windowHeight / CanvasHeight, MinScale, MaxScale);

    /// <summary>True when the picture can be shown without waiting: in memory or on the GPU, or unknown (its placeholder is at hand).</summary>
    public bool IsReady(string name) => !_entries.TryGetValue(Normalise(name), out var entry) || IsInMemory(entry);

    /// <summary>True while no prefetch, release reload or background caching is queued or running.</summary>
    internal bool IsIdle => _work.IsIdle;

    static bool IsInMemory(Entry entry) =>
        entry.Sprite.IsValueCreated && entry.Sprite.Value.Texture is { } t && (t.HasPixels || t.GpuHandle is not null);

    /// <summary>
    /// Brings these pictures into memory on worker threads, in this order and before any background caching:
    /// drawn or read from the disk cache the first time, read from the cache again after a release.
    /// </summary>
    public void Prefetch(IEnumerable<string> names)
    {
        foreach (var name in names.Select(StripArtPrefix))
            if (_entries.TryGetValue(Normalise(name), out var entry) && !IsInMemory(entry)) _work.Add(entry, urgent: true);
    }

    /// <summary>
    /// Makes sure these pictures are in the disk cache, drawing the missing ones on worker threads after
    /// every prefetch; they are not kept in memory. The progress counts them as ready.
    /// </summary>
    public void CacheInBackground(IEnumerable<string> names)
    {
        foreach (var name in names.Select(StripArtPrefix))
            if (_entries.TryGetValue(Normalise(name), out var entry) && entry.IsReady == 0) _work.Add(entry, urgent: false);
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
            if (texture is { GpuHandle: null, HasPixels: true }) return true;
        texture = null;
        return false;
    }

    void Work(Entry entry, bool urgent)
    {
        try
        {
            if (urgent)
            {
                // A picture let go earlier comes back from the cache; a new one is drawn or read.
                if (!entry.Sprite.IsValueCreated) _ = entry.Sprite.Value;
                else if (entry.Sprite.Value.Texture is { GpuHandle: null } t) t.RestorePixels();
                if (entry.Sprite.Value.Texture is { GpuHandle: null, HasPixels: true } ready) _toUpload.Enqueue(ready);
            }
            else if (!entry.Sprite.IsValueCreated) EnsureCached(entry);
        }
        catch (Exception e)
        {
            _log.Write($"Warning: picture {entry.Name} could not be prepared ({e.GetType().Name}: {e.Message}); it loads when it is shown.");
        }
    }

    void EnsureCached(Entry entry)
    {
        try
        {
            var text = File.ReadAllText(entry.FilePath);
            var cacheFile = CacheFile(entry.Name, text);
            if (File.Exists(cacheFile)) return; // a quick look, not a check: a damaged entry is drawn again when it is read
            Texture texture;
            try
            {
                texture = SvgRasterizer.Rasterize(text, Scale, entry.Name);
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
        if (_entries.TryGetValue(key, out var entry)) return entry.Sprite.Value;
        return _unknown.GetOrAdd(key, k =>
        {
            _log.Write($"Warning: there is no picture \"{k}\" (looked for {Path.Combine(ArtRoot, k)}.svg); showing a placeholder.");
            return Placeholder(k);
        });
    }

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
        if (LoadTexture(entry) is not { } texture) return Placeholder(entry.Name);
        // Pictures are only drawn: once on the GPU their pixels go, and come back from here when someone reads them.
        texture.IsShared = true; // every user of the name draws this one texture
        texture.KeepPixels = false;
        texture.SetPixelSource(unasked => ReloadPixels(entry, texture.Width, texture.Height, unasked));
        return Sprite.Create(texture, texture.Bounds, new Vector2(0.5f, 0.5f), Scale, entry.Name);
    }

    /// <summary>The picture from the disk cache, or drawn (and cached); null, logged, when it cannot be had.</summary>
    Texture? LoadTexture(Entry entry)
    {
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

        var cacheFile = CacheFile(entry.Name, text);
        entry.CacheFile = cacheFile;
        var texture = ReadCache(cacheFile, entry.Name, expectedSize: null);
        if (texture != null)
        {
            Interlocked.Increment(ref _cacheHits);
            return texture;
        }
        try
        {
            texture = SvgRasterizer.Rasterize(text, Scale, entry.Name);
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
    Color32[] ReloadPixels(Entry entry, int width, int height, bool unasked)
    {
        if (unasked) _log.Write($"Warning: picture {entry.Name} was needed after its pixels were let go; they are loaded again now (set KeepPixels on a picture that is read; a scene's data should name the pictures it shows).");
        try
        {
            // The cache entry written or read at the first load has these very pixels; the art file may have changed since.
            var again = (entry.CacheFile is { } file && File.Exists(file) ? ReadCache(file, entry.Name, (width, height)) : null) ?? LoadTexture(entry);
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
    string CacheFile(string name, string text)
    {
        var hash = Checksum(Encoding.UTF8.GetBytes($"{SvgRasterizer.Version}\n{text}")).ToString("x16", CultureInfo.InvariantCulture);
        var label = "s" + ((int)MathF.Round(Scale * 10000)).ToString(CultureInfo.InvariantCulture);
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
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(data);
            }
            // Renamed into place so a reader never sees half a picture.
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

    // Entries of the same picture at other sizes or of older versions of it: each window height would otherwise leave a full set behind.
    void RemoveStaleEntries(string current, string name)
    {
        var prefix = SafeFileName(name) + ".";
        try
        {
            foreach (var other in Directory.EnumerateFiles(CacheFolder, prefix + "*.rgba"))
            {
                if (string.Equals(other, current, StringComparison.Ordinal) || !IsEntryOf(Path.GetFileName(other), prefix)) continue;
                File.Delete(other);
            }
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

        /// <summary>The disk cache entry of the loaded picture, once it is loaded.</summary>
        public string? CacheFile { get; set; }

        /// <summary>1 once the picture is in memory or in the disk cache (counted in the progress once).</summary>
        public int IsReady;

        // Whoever asks first draws it (a worker or Get); everyone else waits for that one result.
        public Lazy<Sprite> Sprite { get; }
    }
}
