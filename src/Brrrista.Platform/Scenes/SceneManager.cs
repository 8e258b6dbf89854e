using System.Collections.Immutable;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Scenes;

/// <summary>A scene load that runs while frames go on; its progress follows the pictures it needs.</summary>
public sealed class AsyncSceneLoad : IAwaitable
{
    internal AsyncSceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 … 0.9 while the scene's pictures are prepared, 1 once the scene is loaded.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal HashSet<string>? Needed;
}

/// <summary>Loads scenes by name from data, replacing the previous scene except the objects kept across loads.</summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    readonly Queue<(string name, AsyncSceneLoad? async)> _pending = new();
    ImmutableArray<Scene> _loaded;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Builder = new SceneBuilder(engine);
        KeptScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("");
        _loaded = [ActiveScene, KeptScene];
    }

    internal SceneBuilder Builder { get; }

    SceneArtPlan? _artPlan;

    /// <summary>Done once every scene's pictures are queued (tests wait for it).</summary>
    internal Task ArtQueued => _artPlan?.Queued ?? Task.CompletedTask;

    /// <summary>
    /// The order a run reaches the scenes, for pictures to follow them (<see cref="IScenePictures.FollowsScenes"/>):
    /// call it before the first scene is built. Scenes not named are drawn into the disk cache after those named.
    /// </summary>
    public void PlanArt(IReadOnlyList<string> runOrder)
    {
        if (_engine.Assets.Pictures is not { FollowsScenes: true } pictures) return;
        _artPlan = new SceneArtPlan(Builder, pictures, runOrder, SceneNames());
    }

    IEnumerable<string> SceneNames()
    {
        try
        {
            var folder = _engine.Assets.PathOf("scenes");
            return Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).ToArray() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The scene that was loaded last.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene loads live here.</summary>
    public Scene KeptScene { get; }

    /// <summary>The active scene, then the kept objects.</summary>
    /// <remarks>An immutable array, so that walking it every frame allocates nothing.</remarks>
    public ImmutableArray<Scene> LoadedScenes => _loaded;

    /// <summary>Raised after a scene's objects are built and awake, before their Start.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>When set, scene data naming a missing asset fails to load (used by data checks).</summary>
    public bool Strict { get => Builder.Strict; set => Builder.Strict = value; }

    /// <summary>A scene could not be loaded (missing or broken data): its name and why; the run stays where it was.</summary>
    public event Action<string, string>? SceneLoadFailed;

    /// <summary>True while a load is queued or running.</summary>
    public bool IsLoading => _pending.Count > 0;

    /// <summary>True when a scene of that name exists in the data.</summary>
    public bool Exists(string name) => _engine.Assets.FileExists(SceneBuilder.SceneFile(name));

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        _artPlan?.Requested(name);
        _pending.Enqueue((name, null));
    }

    /// <summary>Starts bringing in the pictures of a scene that is to come (while a cover hides the one shown).</summary>
    public void PrepareArt(string name) => _artPlan?.Requested(name);

    /// <summary>Prepares the scene while frames go on and replaces the current one when it is ready.</summary>
    public AsyncSceneLoad LoadSceneAsync(string name)
    {
        var op = new AsyncSceneLoad(name);
        _artPlan?.Requested(name);
        try { op.Needed = Builder.ArtNames(name); }
        catch (Exception e) { Log.Error($"Scene '{name}' couldn't be loaded: {e.Message}"); op.Needed = new HashSet<string>(); }
        _pending.Enqueue((name, op));
        return op;
    }

    /// <summary>Loads a scene at once (the first scene of a run, and tests).</summary>
    public void LoadSceneNow(string name) => Load(name);

    /// <summary>Builds a prefab ("prefabs/Canvas") under a parent and wakes it.</summary>
    public SceneObject InstantiatePrefab(string prefab, SceneObject? parent = null) => Builder.Instantiate(prefab, parent);

    /// <summary>Runs the next queued load; one load per frame, so a load asked for while loading waits a frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var (name, op) = _pending.Peek();
        if (op is not null && !op.IsDone)
        {
            var needed = op.Needed!;
            var ready = 0;
            foreach (var n in needed)
                if (_engine.Assets.IsReady(n)) ready++;
            op.Progress = needed.Count == 0 ? 0.9f : 0.9f * ready / needed.Count;
            if (ready < needed.Count) return;
        }
        _pending.Dequeue();
        Load(name);
        if (op is not null)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    void Load(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it does not exist in the game's data");
            ReportFailure(name, "it does not exist in the game's data");
            return;
        }
        var old = ActiveScene;
        var next = new Scene(name);
        SetActive(next);
        try
        {
            // The old scene goes only once the new one is built (a broken one leaves the game as it was),
            // and before anything of the new one wakes; while it goes it is still the active scene.
            Builder.BuildScene(name, beforeWake: () =>
            {
                SetActive(old);
                for (var i = old.RootList.Count - 1; i >= 0; i--) _engine.Lifecycle.DestroyNow(old.RootList[i]);
                SetActive(next);
            });
        }
        catch (Exception e)
        {
            SetActive(old);
            Log.Error($"Scene '{name}' couldn't be loaded: {e.Message}");
            ReportFailure(name, e.Message);
            return;
        }
        Log.Info($"Scene \"{name}\" loaded"); // so that a run can be read back from its log
        _artPlan?.Shown(ActiveScene, KeptScene);
        try { SceneLoaded?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Exception(e, "scene loaded notification"); }
    }

    void ReportFailure(string name, string reason)
    {
        try { SceneLoadFailed?.Invoke(name, reason); }
        catch (Exception e) { Log.Exception(e, "scene load failure notification"); }
    }

    void SetActive(Scene scene)
    {
        ActiveScene = scene;
        _loaded = [scene, KeptScene];
    }
}
