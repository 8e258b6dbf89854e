using System.Numerics;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Native;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Hosting;

/// <summary>
/// Runs the engine without a window for tests and benchmarks: a manual clock that advances 1/60 s a
/// frame, scripted pointer and back key, silent audio that records what played, and a renderer that
/// records what was drawn.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>
    /// Makes a host over an assets folder; the data folder is a fresh temporary one unless given. Tests
    /// share an art cache folder so that each picture is drawn once.
    /// </summary>
    public HeadlessHost(string assetsRoot, string? dataDir = null, int width = 1280, int height = 720, int seed = 1, bool loadAllArt = false, string? artCache = null)
    {
        OwnsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("brrrista-test-").FullName;
        Folders = DataFolders.Create(DataDir);
        Log = new MemoryLogSink();
        Window = new HeadlessWindow(width, height);
        Input = new ScriptedInput();
        Audio = new NullAudioDevice();
        Renderer = new RecordingRenderer();
        var started = EngineStartup.Build(new HostParts
        {
            Window = Window,
            Input = Input,
            Audio = Audio,
            Renderer = Renderer,
            Folders = Folders,
            Assets = new AssetStore(assetsRoot),
            ArtHeight = height,
            ArtCache = artCache,
            LoadAllArt = loadAllArt,
            Seed = seed,
            Log = new Logger(Log),
            // The device's addresses end here, after whatever check the game puts in front of them.
            OpenAddress = OpenedUrls.Add,
        },
        // What the desktop's engine has, so that tests run the game players run.
        new LayerTable(), new SceneRenderer(), new EventSystem(), new NativeBridge(),
        new PhysicsWorld(), new AnimationSystem(), new RenderTexturePool());
        Engine = started.Engine;
        Device = started.Device;
        Settings = started.Settings;
        Art = started.Art;
        Engine.MakeCurrent(); // the host made last is the one a test talks to
    }

    /// <summary>The art cache the test projects share, so that each picture is drawn once for all of them.</summary>
    public static string SharedArtCache { get; } = Path.Combine(Path.GetTempPath(), "brrrista-test-art-cache");

    public Engine Engine { get; }
    public HeadlessWindow Window { get; }
    public ScriptedInput Input { get; }
    public NullAudioDevice Audio { get; }
    public RecordingRenderer Renderer { get; }
    public SystemDevice Device { get; }
    public SettingsStore Settings { get; }
    public ArtLibrary Art { get; }
    public DataFolders Folders { get; }
    /// <summary>The lines of this host's engine, and only those.</summary>
    public MemoryLogSink Log { get; }

    public string DataDir { get; }
    bool OwnsDataDir { get; }

    /// <summary>Addresses the device opened (after any check the game puts in front of them).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Seconds per frame of the manual clock.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>
    /// True (the default): after each frame the host waits, in real time, for the engine's work off the
    /// main thread (a picture being written). The manual clock runs far faster than a disk, and a player
    /// never outruns one by minutes. A test of what happens while the work runs turns it off.
    /// </summary>
    public bool FramesWaitForWork { get; set; } = true;

    /// <summary>Runs one frame; the silent sound device's clock moves with it.</summary>
    public void Frame()
    {
        Audio.Advance(FrameTime);
        Engine.Frame(FrameTime);
        if (FramesWaitForWork && Engine.IsWorkingInBackground) SpinWait.SpinUntil(() => !Engine.IsWorkingInBackground, TimeSpan.FromMinutes(1));
    }

    /// <summary>
    /// Waits in real time until the pictures' work off the main thread (drawing, reading the cache,
    /// drawing again for a new size) has ended, for a test that must see a scene with nothing arriving;
    /// false when it has not ended within the timeout.
    /// </summary>
    public bool WaitForArtWork(TimeSpan timeout) => SpinWait.SpinUntil(() => Art.IsIdle, timeout);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until this much real time has passed on the manual clock.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails after that many frames.</summary>
    public int Until(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"still waiting after {maxFrames} frames{(what is null ? "" : ": " + what)}");
    }

    /// <summary>Finds an object by name or path, active or not; fails when it does not exist.</summary>
    public SceneObject Object(string path)
    {
        Engine.MakeCurrent();
        return SceneObject.FindIncludingInactive(path) ?? throw new InvalidOperationException($"no object '{path}'");
    }

    /// <summary>Window pixel at the centre of an object's rect (or its position).</summary>
    public Vector2 ScreenPointOf(string path) => ScreenPointOfWorld(WorldCenterOf(Object(path)));

    public static Vector2 WorldCenterOf(SceneObject o)
    {
        var t = o.Transform;
        return t.IsRect ? t.TransformPoint(t.Rect.Center) : new Vector2(t.Position.X, t.Position.Y);
    }

    public Vector2 ScreenPointOfWorld(Vector2 world)
    {
        Engine.MakeCurrent();
        var cam = Camera.Main ?? throw new InvalidOperationException("no main camera");
        return cam.WorldToScreenPoint(world);
    }

    public Vector2 WorldPointOfScreen(Vector2 pixel)
    {
        Engine.MakeCurrent();
        var cam = Camera.Main ?? throw new InvalidOperationException("no main camera");
        return cam.ScreenToWorldPoint(pixel);
    }

    public void Press(Vector2 pixel)
    {
        Input.Press(pixel);
        Frame();
    }

    public void MoveTo(Vector2 pixel)
    {
        Input.MoveTo(pixel);
        Frame();
    }

    public void Release()
    {
        Input.Release();
        Frame();
    }

    /// <summary>Presses and releases the pointer on the centre of an object.</summary>
    public void Tap(string path)
    {
        var p = ScreenPointOf(path);
        Press(p);
        Release();
    }

    /// <summary>Presses on an object, moves in steps to a window pixel and releases there.</summary>
    public void Drag(string path, Vector2 toPixel, int steps = 10)
    {
        var from = ScreenPointOf(path);
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, toPixel, i / (float)steps));
        Release();
    }

    /// <summary>Presses the back key for one frame.</summary>
    public void Back()
    {
        Input.Back();
        Frame();
    }

    public void Focus(bool hasFocus)
    {
        Input.Focus(hasFocus);
        Frame();
    }

    /// <summary>Sounds started since the last clear, by asset name.</summary>
    public IEnumerable<string> Played => Audio.Events.Where(e => e.StartsWith("play ", StringComparison.Ordinal)).Select(e => e[5..]);

    public void Dispose()
    {
        Engine.End(); // as a host that quits: work being written finishes before its folder goes
        if (OwnsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
