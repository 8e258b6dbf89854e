using System.Collections.Concurrent;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Scenes;

/// <summary>
/// Finds assets by name ("art/home/logo", "sounds/ButtonClick", "animations/TransitionImage",
/// "prefabs/Canvas") under the assets folder. Loaders are registered per asset type; results are cached.
/// </summary>
public sealed class AssetStore
{
    readonly ConcurrentDictionary<(Type, string), object> _cache = new();
    readonly Dictionary<Type, Func<AssetStore, string, object>> _loaders = new();
    readonly Dictionary<Type, Func<AssetStore, string, bool>> _exists = new();
    readonly HashSet<Type> _uncached = new();
    readonly List<(string prefix, Func<string, bool> isReady)> _readiness = new();
    readonly List<(string prefix, Func<string, IEnumerable<string>> pictures)> _picturesOf = new();

    public AssetStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>Progress (0..1) of assets prepared in the background, such as pictures being drawn; null when none are.</summary>
    public Func<float>? BackgroundProgress { get; set; }

    /// <summary>The pictures behind "art/" names, for scene loads to bring in and let go; null when there are none.</summary>
    public IScenePictures? Pictures { get; set; }

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>Full path of a file under the assets folder; refuses names that leave it.</summary>
    public string PathOf(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root, StringComparison.Ordinal))
            throw new ArgumentException($"asset path '{relative}' leaves the assets folder");
        return full;
    }

    public bool FileExists(string relative) => File.Exists(PathOf(relative));

    public string ReadText(string relative) => File.ReadAllText(PathOf(relative));

    public byte[] ReadBytes(string relative) => File.ReadAllBytes(PathOf(relative));

    /// <summary>
    /// Registers how assets of a type are loaded from their name. Not cached, each load asks the loader
    /// again: for assets the loader keeps itself and may replace (a picture drawn again for a bigger window).
    /// </summary>
    public void RegisterLoader<T>(Func<AssetStore, string, T> loader, Func<AssetStore, string, bool>? exists = null, bool cached = true) where T : class
    {
        lock (_loaders)
        {
            _loaders[typeof(T)] = (store, name) => loader(store, name);
            if (exists is not null) _exists[typeof(T)] = exists;
            if (cached) _uncached.Remove(typeof(T));
            else _uncached.Add(typeof(T));
        }
    }

    /// <summary>True when an asset of that type and name exists (for data checks; loading may still fail).</summary>
    public bool IsKnownAsset(Type t, string name)
    {
        lock (_loaders)
            for (var x = t; x is not null; x = x.BaseType)
                if (_exists.TryGetValue(x, out var e)) return e(this, name);
        return true;
    }

    /// <summary>Registers how to tell whether assets whose names start with the prefix are ready to use.</summary>
    public void RegisterReadiness(string prefix, Func<string, bool> isReady)
    {
        lock (_readiness) _readiness.Add((prefix, isReady));
    }

    /// <summary>True when the asset can be used without waiting (pictures still being drawn are not).</summary>
    public bool IsReady(string name)
    {
        lock (_readiness)
            foreach (var (prefix, isReady) in _readiness)
                if (name.StartsWith(prefix, StringComparison.Ordinal)) return isReady(name);
        return true;
    }

    /// <summary>
    /// Registers how to find the pictures that assets whose names start with the prefix show by themselves
    /// ("art/..." names), such as the sprites an animation swaps in.
    /// </summary>
    public void RegisterPicturesOf(string prefix, Func<string, IEnumerable<string>> pictures)
    {
        lock (_picturesOf) _picturesOf.Add((prefix, pictures));
    }

    /// <summary>The pictures the asset of that name shows by itself; none when nothing registered knows its kind.</summary>
    public IEnumerable<string> PicturesOf(string name)
    {
        List<Func<string, IEnumerable<string>>>? readers = null;
        lock (_picturesOf)
            foreach (var (prefix, pictures) in _picturesOf)
                if (name.StartsWith(prefix, StringComparison.Ordinal)) (readers ??= []).Add(pictures);
        // Read outside the lock: a reader may load the asset.
        return readers is null ? [] : readers.SelectMany(r => r(name));
    }

    public bool CanLoad(Type t)
    {
        lock (_loaders) return FindLoader(t) is not null;
    }

    /// <summary>Loads (or returns the cached) asset; throws with the asset's name when it cannot.</summary>
    public T Load<T>(string name) where T : class => (T)Load(typeof(T), name);

    public object Load(Type t, string name)
    {
        if (_cache.TryGetValue((t, name), out var hit)) return hit;
        Func<AssetStore, string, object>? loader;
        bool cached;
        lock (_loaders)
        {
            loader = FindLoader(t);
            cached = !_uncached.Contains(t);
        }
        if (loader is null) throw new InvalidOperationException($"no loader for assets of type {t.Name} ('{name}')");
        var value = loader(this, name);
        if (cached) _cache[(t, name)] = value;
        return value;
    }

    /// <summary>Like <see cref="Load"/>, but logs and returns null when the asset is missing or broken.</summary>
    public T? TryLoad<T>(string name) where T : class
    {
        try { return Load<T>(name); }
        catch (Exception e)
        {
            Log.Error($"Asset '{name}' could not be loaded: {e.Message}");
            return null;
        }
    }

    Func<AssetStore, string, object>? FindLoader(Type t)
    {
        for (var x = t; x is not null; x = x.BaseType)
            if (_loaders.TryGetValue(x, out var l)) return l;
        return null;
    }
}
