using Brrrista.Platform.Audio;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Core;

/// <summary>What the engine is made with; hosts reach it through <see cref="EngineStartup"/>.</summary>
internal sealed class EngineServices
{
    public required IWindow Window { get; init; }
    public required IInputSource Input { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IDevice Device { get; init; }
    public required SettingsStore Settings { get; init; }
    public required AssetStore Assets { get; init; }

    /// <summary>Draws the frame; null draws nothing.</summary>
    public Rendering.IRenderer? Renderer { get; init; }

    /// <summary>Where the game keeps its files (saved pictures); null for an engine without a data folder.</summary>
    public DataFolders? Folders { get; init; }

    /// <summary>The engine's own log; null gives it a new one without sinks.</summary>
    public Logger? Log { get; init; }

    /// <summary>The modules the host listed, attached in order of <see cref="IEngineModule.Order"/>.</summary>
    public IReadOnlyList<IEngineModule> Modules { get; init; } = [];
}

/// <summary>
/// One running game: its objects, scenes, time, sequences, modules and run-wide statics, stepped frame
/// by frame by a host. The engine that last ran a frame or was made current in this flow of control is
/// <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    // Flows with the code that set it (across awaits and into tasks it starts), so engines driven by
    // tests that run side by side never see each other, whichever thread a test continues on.
    static readonly AsyncLocal<Engine?> CurrentEngine = new();

    readonly List<(int order, Action run)> _fixedStep = new(), _input = new(), _animation = new(), _preRender = new();
    readonly List<IEngineModule> _modules = new();

    // Only EngineStartup makes engines, so both hosts start the same way.
    internal Engine(EngineServices services)
    {
        Window = services.Window;
        Input = services.Input;
        Audio = services.Audio;
        Device = services.Device;
        Settings = services.Settings;
        Assets = services.Assets;
        Renderer = services.Renderer;
        Folders = services.Folders;
        Log = services.Log ?? new Logger();
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Invokes = new InvokeScheduler(this);
        Cloner = new ObjectCloner(this);
        // Current while it builds itself only: making an engine takes nothing over from the one in use.
        var previous = CurrentEngine.Value;
        MakeCurrent();
        try
        {
            Scenes = new SceneManager(this);
            // All are known before any attaches: a module may look up another one in its Attach.
            _modules.AddRange(services.Modules.OrderBy(m => m.Order));
            foreach (var m in _modules) m.Attach(this);
        }
        finally
        {
            CurrentEngine.Value = previous;
        }
    }

    /// <summary>The engine whose frame is running, or the one last made current in this flow of control.</summary>
    public static Engine? Current => CurrentEngine.Value;

    public IWindow Window { get; }
    public IInputSource Input { get; }
    public IAudioDevice Audio { get; }
    public IDevice Device { get; }
    public SettingsStore Settings { get; }
    public AssetStore Assets { get; }
    public Rendering.IRenderer? Renderer { get; set; }

    /// <summary>The game's folders (data, gallery), or null when the host gave none.</summary>
    public DataFolders? Folders { get; }
    public GameTime Time { get; }
    public SceneManager Scenes { get; }

    /// <summary>This engine's log: what the static <see cref="Storage.Log"/> writes while this engine is current.</summary>
    public Logger Log { get; }

    /// <summary>This run's values of the game's statics.</summary>
    public RunStatics Statics { get; } = new();

    /// <summary>This frame's input as read from the host.</summary>
    public InputSnapshot InputState { get; } = new();

    internal Lifecycle Lifecycle { get; }
    internal SequenceRunner Sequences { get; }
    internal InvokeScheduler Invokes { get; }
    internal ObjectCloner Cloner { get; }

    /// <summary>True while the application has focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Number of running timed sequences (for diagnostics and tests).</summary>
    public int RunningSequenceCount => Sequences.Count;

    /// <summary>
    /// Adds a module to a running engine (the game installs its own this way); it hooks into the frame
    /// phases at once. A second module of a type already installed is refused.
    /// </summary>
    public void Install(IEngineModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (_modules.Exists(m => m.GetType() == module.GetType()))
            throw new InvalidOperationException($"the engine already has a {module.GetType().Name}");
        _modules.Add(module);
        module.Attach(this);
    }

    /// <summary>The modules this engine runs: those its host listed, then those installed since.</summary>
    public IReadOnlyList<IEngineModule> InstalledModules => _modules;

    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    /// <summary>True while a module's work off the main thread runs (a picture being written).</summary>
    public bool IsWorkingInBackground
    {
        get
        {
            foreach (var m in _modules)
                if (m is IFinishingModule { IsWorking: true }) return true;
            return false;
        }
    }

    /// <summary>
    /// The run ends (the host is about to go): the modules with work off the main thread finish it first,
    /// each within its own bound.
    /// </summary>
    public void End()
    {
        MakeCurrent();
        foreach (var m in _modules)
        {
            if (m is not IFinishingModule finishing) continue;
            try
            {
                finishing.FinishWork();
            }
            catch (Exception e)
            {
                Storage.Log.Exception(e, $"{m.GetType().Name} finishing its work at the end of the run");
            }
        }
    }

    /// <summary>Makes this the engine that static lookups (objects, statics, the log) reach from here on.</summary>
    public void MakeCurrent()
    {
        if (CurrentEngine.Value != this) CurrentEngine.Value = this;
    }

    /// <summary>Runs in each fixed step, after the components' FixedUpdate; lower orders first.</summary>
    public void OnFixedStep(int order, Action run) => Insert(_fixedStep, order, run);

    /// <summary>Runs once a frame after the input is read, before Update; lower orders first.</summary>
    public void OnInput(int order, Action run) => Insert(_input, order, run);

    /// <summary>Runs once a frame after the sequences, before LateUpdate; lower orders first.</summary>
    public void OnAnimation(int order, Action run) => Insert(_animation, order, run);

    /// <summary>Runs once a frame after LateUpdate, before the frame is drawn; lower orders first.</summary>
    public void OnPreRender(int order, Action run) => Insert(_preRender, order, run);

    /// <summary>Called by the renderer module: draws the frame.</summary>
    internal Action<Rendering.IRenderer>? RenderFrame { get; set; }

    static void Insert(List<(int, Action)> list, int order, Action run)
    {
        var i = list.FindIndex(e => e.Item1 > order);
        if (i < 0) list.Add((order, run));
        else list.Insert(i, (order, run));
    }

    /// <summary>
    /// Runs one frame: fixed steps, input and UI events, Update, sequences, animation, LateUpdate,
    /// render, end-of-frame sequences, then destroys and pending scene loads.
    /// </summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        Time.BeginFrame(realDelta);
        Lifecycle.RunStarts();

        var fixedDt = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= fixedDt - 1e-7)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0; // too far behind: drop the rest rather than spiral
                break;
            }
            Time.FixedAccumulator -= fixedDt;
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            RunHooks(_fixedStep);
            Time.InFixedStep = false;
            Sequences.RunFixed();
            steps++;
        }

        InputState.ClearEvents();
        Input.Read(InputState);
        if (InputState.FocusChanged is { } focus && focus != HasFocus)
        {
            HasFocus = focus;
            Lifecycle.SendFocus(focus);
        }
        RunHooks(_input);

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Invokes.Run();
        Sequences.RunFrame();
        RunHooks(_animation);
        Lifecycle.RunLateUpdates();

        RunHooks(_preRender);
        if (Renderer is not null && RenderFrame is not null)
        {
            try { RenderFrame(Renderer); }
            catch (Exception e) { Log.Exception(e, "drawing the frame"); }
        }
        Sequences.RunEndOfFrame();

        Lifecycle.RunDestroys();
        Scenes.ProcessPending();
        Sequences.Compact();
    }

    void RunHooks(List<(int, Action run)> hooks)
    {
        for (var i = 0; i < hooks.Count; i++)
        {
            try { hooks[i].run(); }
            catch (Exception e) { Log.Exception(e, "frame phase"); }
        }
    }

    /// <summary>Finds an object by name or path among all loaded scenes, the kept objects last.</summary>
    internal SceneObject? Find(string nameOrPath, bool includeInactive)
    {
        var isPath = nameOrPath.Contains('/');
        var path = nameOrPath.TrimStart('/');
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootList)
            {
                if (root.PendingDestroy) continue;
                SceneObject? hit;
                if (isPath)
                {
                    var slash = path.IndexOf('/');
                    if (!(slash < 0 ? path.AsSpan() : path.AsSpan(0, slash)).SequenceEqual(root.Name)) continue;
                    hit = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
                }
                else hit = FindByName(root, path, includeInactive);
                if (hit is not null && (includeInactive || hit.ActiveInHierarchy)) return hit;
            }
        }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.ChildList)
        {
            if (c.PendingDestroy) continue;
            var hit = FindByName(c, name, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }
}
