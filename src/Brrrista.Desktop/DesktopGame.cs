using System.Diagnostics;
using System.Globalization;
using Brrrista.Game;
using Brrrista.Game.Autoplay;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;
using Brrrista.Platform.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brrrista.Desktop;

/// <summary>
/// The desktop game: a MonoGame window around the engine. Each MonoGame update polls the input and runs
/// one engine frame, which draws into the back buffer; MonoGame's draw only presents it.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    /// <summary>Above this the widest art (2800 canvas units, twice the canvas height) would outgrow 4096 pixels, the texture side every GPU we may meet supports.</summary>
    const int MaxArtHeight = 2048;

    /// <summary>Frames after a change to or from full screen in which the window's real size is followed.</summary>
    const int FollowFramesAfterToggle = 30;

    /// <summary>The loop never runs faster than 120 frames a second.</summary>
    const double MinFrameInterval = 1.0 / 120;

    /// <summary>Time a frame may spend uploading pictures ahead of the scene that shows them (one at least, once begun).</summary>
    const double UploadAheadMilliseconds = 3;

    /// <summary>A long frame (a scene load) moves the autoplay's hand by no more than this, so that no gesture jumps.</summary>
    const float MaxAutoplayStep = 0.05f;

    readonly DesktopOptions _options;
    readonly GraphicsDeviceManager _graphics;
    readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    readonly Stopwatch _frameWork = new();

    Engine? _engine;
    Brrrista.Platform.Graphics.ArtLibrary? _art;

    /// <summary>The picture being uploaded ahead in parts, until all of it is on the GPU.</summary>
    Brrrista.Platform.Graphics.Texture? _uploading;
    MonoGameRenderer? _renderer;
    MonoGameInput? _input;
    NullAudioDevice? _silence;
    AutoplayPlayer? _autoplay;
    SystemDevice? _device;
    SettingsStore? _settings;
    FileLogSink? _fileLog;
    ConsoleLogSink? _consoleLog;

    bool _resizePending, _quitRequested, _finished, _exitingOnPurpose, _fullScreenAtStart;

    /// <summary>The window's size as it really is (see <see cref="MeasureWindow"/>); pointer positions are scaled from it.</summary>
    (int Width, int Height) _windowSize;

    /// <summary>Frames left in which the window's size is checked every frame, after a change to or from full screen.</summary>
    int _followFrames;

    /// <summary>Game time at which the scene named by --quit-at was first seen running.</summary>
    float? _quitSceneSince;
    (int Width, int Height) _windowedSize;
    double _lastFrameAt;

    readonly FrameFigures _figures = new();
    readonly SceneFigures _sceneFigures = new();
    readonly SlowFrameLog? _slowFrames;
    bool _firstFrameDrawn, _sceneBuilt, _uploadedAhead, _builtLastFrame;

    /// <summary>The last frame's scene, whether it built, when its loop began and the thread's allocations then.</summary>
    string? _frameScene;
    bool _frameBuilding;
    double _frameBegan;
    TimeSpan _pausedAtFrame;
    long _allocatedAtFrame, _handAllocated;

    /// <summary>Drinks finished (home again after a cup decoration) for --drinks.</summary>
    int _drinksDone;
    bool _inDrink;

    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        if (options.SlowFrameMs is { } slow) _slowFrames = new SlowFrameLog(slow);
        StartWarmingUpArt(options.DataDir);
        _windowedSize = _windowSize = (options.WindowWidth, options.WindowHeight);
        _fullScreenAtStart = options.FullScreen;
        _graphics = CreateGraphics(this, options.WindowWidth, options.WindowHeight);
        IsFixedTimeStep = false; // the engine runs its own fixed step
        IsMouseVisible = true;
        Window.Title = "Brrrista";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _resizePending = true;
    }

    // Skia gets ready while the window opens; an unusable data folder is reported by the start itself.
    static void StartWarmingUpArt(string? dataDir)
    {
        try
        {
            Brrrista.Platform.Graphics.ArtLibrary.WarmUpIfCold(DataFolders.Create(dataDir).CacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
    }

    /// <summary>The graphics settings of the game's window (the renderer's tests use them too).</summary>
    internal static GraphicsDeviceManager CreateGraphics(Microsoft.Xna.Framework.Game game, int width, int height)
    {
        var graphics = new GraphicsDeviceManager(game)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false, // full screen is a borderless window on the desktop's own mode
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8, // masks of any shape are stencil levels
        };
        // Without this MonoGame clears the back buffer whenever it is bound again after a render texture.
        graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        return graphics;
    }

    /// <summary>0 after a normal run; 1 when the game could not start.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Ends the game after the current frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    protected override void Initialize()
    {
        base.Initialize();
        try
        {
            StartEngine();
        }
        catch (Exception e)
        {
            // Whatever stops the start (no assets, an unwritable data folder, a broken first scene) ends the run with 1.
            if (_consoleLog is null) Console.Error.WriteLine($"Brrrista cannot start: {e.Message}");
            else Log.Exception(e, "starting the game");
            ExitCode = 1;
            _engine = null;
            _exitingOnPurpose = true;
            Exit();
        }
    }

    void StartEngine()
    {
        var folders = DataFolders.Create(_options.DataDir);
        _consoleLog = new ConsoleLogSink();
        _fileLog = new FileLogSink(folders.LogFile);
        // Lines from outside the engine (none are expected) land in the same places.
        Log.Process.AddSink(_consoleLog);
        Log.Process.AddSink(_fileLog);
        var log = new Logger(_consoleLog, _fileLog);
        var pp = GraphicsDevice.PresentationParameters;
        log.Info($"Brrrista starting: window {pp.BackBufferWidth}×{pp.BackBufferHeight}, data in {folders.DataFolder}");

        var assets = new AssetStore(GameBase.FindAssetsRoot());
        WindowIcon.TrySet(Window.Handle, assets.Root, folders.CacheFolder, log);
        // A game that goes full screen at once draws its pictures for the display it fills.
        var artHeight = ArtHeight(_fullScreenAtStart ? GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height : pp.BackBufferHeight);
        _renderer = new MonoGameRenderer(GraphicsDevice, assets.ReadBytes("fonts/Comfortaa-Bold.ttf"));
        _input = new MonoGameInput(this, () => _windowSize);
        var hand = _options.Autoplay ? new ScriptedInput() : null;
        var audio = OpenAlAudioDevice.Create();
        _silence = audio as NullAudioDevice;
        var started = EngineStartup.Build(new HostParts
        {
            Window = new GlWindow(this),
            Input = hand is null ? _input : new AutoplayInput(_input, hand),
            Audio = audio,
            Renderer = _renderer,
            Folders = folders,
            Assets = assets,
            ArtHeight = artHeight,
            ArtHeightFor = ArtHeight,
            ArtFollowsScenes = true, // drawn in the background, scene by scene, while the first scene shows
            Seed = _options.Seed,
            Log = log,
            OpenAddress = url => SystemDevice.LaunchBrowser(url, log),
        }, Modules());
        log.Info($"Assets in {assets.Root}; {started.Art.Count} pictures drawn for a screen {artHeight} pixels high.");
        _engine = started.Engine;
        _art = started.Art;
        _art.UploadsAhead = true;
        _settings = started.Settings;
        _device = started.Device;
        _device.QuitRequested += (_, _) => RequestQuit();
        _engine.Scenes.SceneLoaded += _ => _sceneBuilt = true;
        GameBase.Start(_engine, testAds: _options.TestAds, withIce: _options.WithIce);
        if (hand is not null)
        {
            var seed = _options.Seed ?? Environment.TickCount;
            _autoplay = new AutoplayPlayer(_engine, hand, seed);
            Log.Info($"Autoplay on, seed {seed.ToString(CultureInfo.InvariantCulture)}");
        }
        _lastFrameAt = _sinceStart.Elapsed.TotalSeconds;
    }

    /// <summary>The engine's modules on a desktop (the game installs its own when it starts).</summary>
    internal static IEngineModule[] Modules() =>
    [
        new LayerTable(), new SceneRenderer(), new EventSystem(), new NativeBridge(),
        new PhysicsWorld(), new AnimationSystem(), new RenderTexturePool(),
    ];

    // Pictures of the scene to come go up to the GPU a few at a time while the current one shows, rather
    // than all in the frame that first draws the new scene.
    bool UploadArtAhead()
    {
        if (_art is null || _renderer is null) return false;
        var started = _frameWork.Elapsed.TotalMilliseconds;
        var any = false;
        while (_frameWork.Elapsed.TotalMilliseconds - started < UploadAheadMilliseconds && (_uploading is not null || _art.TryTakeUpload(out _uploading)))
        {
            if (_renderer.UploadAhead(_uploading)) _uploading = null;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The screen height art is drawn for: the window's, within bounds. Not the display's: pictures for a big
    /// display cost memory at every size of window, while a window made bigger or full screen has them drawn
    /// again once its size settles (the engine's ArtFollowsWindow asks this for the new height).
    /// </summary>
    internal static int ArtHeight(int windowHeight) =>
        Math.Min(MaxArtHeight, Math.Max(windowHeight, DesktopOptions.DefaultHeight));

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        base.Update(gameTime);
        if (_engine is null || _renderer is null || _input is null || _finished) return;

        // Vertical sync paces the loop; where it does not work the game would spin as fast as it can.
        var early = MinFrameInterval - (_sinceStart.Elapsed.TotalSeconds - _lastFrameAt);
        if (early > 0.001) Thread.Sleep(TimeSpan.FromSeconds(early));

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        CountWholeFrame(allocatedBefore);
        _slowFrames?.NextFrame(_frameScene);
        if (_followFrames > 0) _followFrames--;
        if (_resizePending || _followFrames > 0) FollowWindowSize();
        if (_input.Poll() | _fullScreenAtStart) ToggleFullScreen();
        _fullScreenAtStart = false;
        var pp = GraphicsDevice.PresentationParameters;
        _device!.ScreenWidth = pp.BackBufferWidth;
        _device.ScreenHeight = pp.BackBufferHeight;
        _slowFrames?.Mark(SlowFrameLog.Stage.Input);

        var now = _sinceStart.Elapsed.TotalSeconds;
        var delta = (float)(now - _lastFrameAt);
        _lastFrameAt = now;

        _renderer.NextFrame();
        // The autoplay stands in for a child's hand: what it allocates is not the game's.
        var beforeHand = GC.GetAllocatedBytesForCurrentThread();
        _autoplay?.Tick(Math.Min(delta, MaxAutoplayStep));
        _handAllocated += GC.GetAllocatedBytesForCurrentThread() - beforeHand;
        _slowFrames?.Mark(SlowFrameLog.Stage.Autoplay);
        _frameWork.Restart();
        _silence?.Advance(Math.Max(0, delta)); // without a sound card, clips still end in time
        _engine.Frame(delta);
        _slowFrames?.Mark(SlowFrameLog.Stage.Engine);
        // Uploading a coming scene's pictures is that scene's build, spread over frames.
        _uploadedAhead = UploadArtAhead();
        _slowFrames?.Mark(SlowFrameLog.Stage.UploadAhead);
        _frameWork.Stop();
        CountFrame(now, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - _handAllocated);

        if (_options.QuitAfterSeconds is { } limit && _sinceStart.Elapsed.TotalSeconds >= limit) _quitRequested = true;
        if (_options.QuitAtScene is { } scene) QuitAtScene(scene);
        if (_options.Drinks is { } drinks) QuitAfterDrinks(drinks);
        if (_quitRequested) Finish();
    }

    // The last loop as a whole (update, draw, present, the wait for the next), counted for its scene.
    void CountWholeFrame(long allocatedNow)
    {
        var now = _sinceStart.Elapsed.TotalSeconds;
        var paused = GC.GetTotalPauseDuration();
        if (_frameScene is not null)
            _sceneFigures.Count(_frameScene, _frameBegan, (now - _frameBegan) * 1000, (paused - _pausedAtFrame).TotalMilliseconds, allocatedNow - _allocatedAtFrame - _handAllocated, _frameBuilding);
        _pausedAtFrame = paused;
        _frameBegan = now;
        _allocatedAtFrame = allocatedNow;
        _handAllocated = 0;
    }

    void QuitAfterDrinks(int drinks)
    {
        var scene = _engine!.Scenes.ActiveScene.Name;
        if (scene == HomeScene.FirstSceneOfADrink) _inDrink = true;
        else if (scene == SceneNames.Home && _inDrink)
        {
            _inDrink = false;
            _drinksDone++;
            Log.Info($"Drink {_drinksDone.ToString(CultureInfo.InvariantCulture)} of {drinks.ToString(CultureInfo.InvariantCulture)} done.");
        }
        if (_drinksDone >= drinks) QuitAtScene(SceneNames.Home);
    }

    void QuitAtScene(string scene)
    {
        if (_engine!.Scenes.ActiveScene.Name != scene)
        {
            _quitSceneSince = null;
            return;
        }
        var now = _engine.Time.RealtimeSinceStartup;
        _quitSceneSince ??= now;
        if (now - _quitSceneSince < CommandLine.QuitAtSceneSeconds) return;
        Log.Info($"Quitting at scene \"{scene}\" as asked.");
        _quitRequested = true;
    }

    // Draw stays passive: the engine drew this frame during Update; MonoGame presents it after this.
    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime) => base.Draw(gameTime);

    protected override void EndDraw()
    {
        base.EndDraw();
        _slowFrames?.Mark(SlowFrameLog.Stage.Present);
    }

    void CountFrame(double now, long allocated)
    {
        var builtScene = _sceneBuilt;
        // The scene before is let go by now: what it held goes back to the system, in a frame that builds anyway.
        if (builtScene) NativeHeap.GiveBackFreed();
        _sceneBuilt = false;
        _frameScene = _engine!.Scenes.ActiveScene.Name;
        _frameBuilding = builtScene || _uploadedAhead || _builtLastFrame;
        _builtLastFrame = builtScene;
        if (!_firstFrameDrawn)
        {
            _firstFrameDrawn = true;
            using var self = Process.GetCurrentProcess();
            var sinceProcessStart = DateTime.Now - self.StartTime;
            Log.Info($"First frame drawn {sinceProcessStart.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s after the program started.");
            return;
        }
        _figures.Count(now, _frameWork.Elapsed.TotalMilliseconds, allocated, builtScene, _uploadedAhead);
    }

    // The game lays out for the window it really has.
    void FollowWindowSize()
    {
        _resizePending = false;
        var (width, height) = MeasureWindow();
        if (width <= 0 || height <= 0) return; // minimised
        _windowSize = (width, height);
        var pp = GraphicsDevice.PresentationParameters;
        if (width == pp.BackBufferWidth && height == pp.BackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        if (!_graphics.IsFullScreen) _windowedSize = (width, height);
    }

    // What the X server says, where there is one: SDL's own figure is what it asked for, which with no
    // window manager is not what the window got.
    (int Width, int Height) MeasureWindow()
    {
        if (X11Window.TryGetSize(Window.Handle, out var width, out var height)) return (width, height);
        var client = Window.ClientBounds;
        return (client.Width, client.Height);
    }

    void ToggleFullScreen()
    {
        // With no window manager nobody carries out SDL's request: the window is sized here as well.
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) = _windowedSize;
            _graphics.ApplyChanges();
            if (MeasureWindow() != _windowedSize) X11Window.TryResize(Window.Handle, _windowedSize.Width, _windowedSize.Height);
        }
        else
        {
            var pp = GraphicsDevice.PresentationParameters;
            _windowedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
            _graphics.ApplyChanges();
            if (MeasureWindow() != (mode.Width, mode.Height)) X11Window.TryMoveResize(Window.Handle, 0, 0, mode.Width, mode.Height);
        }
        // A window manager may take a few frames; whatever the window then is, the game follows it.
        _followFrames = FollowFramesAfterToggle;
        FollowWindowSize();
    }

    void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (_options.ScreenshotPath is { } path) SaveScreenshot(path);
        _exitingOnPurpose = true;
        Exit();
    }

    void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var shot = _renderer!.CaptureWindow();
            File.WriteAllBytes(full, shot.EncodeToPng());
            Log.Info($"Screenshot {shot.Width}×{shot.Height} saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"the screenshot could not be saved to {path}: {e.Message}");
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_exitingOnPurpose && _options.ScreenshotPath is not null && _engine is not null && !_finished)
        {
            // Closed from outside: draw one more frame so that the screenshot shows the game, then go.
            args.Cancel = true;
            _quitRequested = true;
            return;
        }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Shutdown();
            ExitWatchdog.Arm(ExitCode);
            ExitWatchdog.SimulatedTeardownDelay();
        }
        base.Dispose(disposing);
    }

    void Shutdown()
    {
        if (_engine is not null)
        {
            _engine.End(); // a kept drink being written is finished first, a few seconds at most
            _settings?.Save();
            _sceneFigures.End();
            LogFrameFigures();
            _engine = null;
        }
        _renderer?.Dispose();
        _renderer = null;
        if (_fileLog is not null)
        {
            Log.Info("Brrrista ended.");
            Log.Process.RemoveSink(_fileLog);
            _fileLog.Dispose();
            _fileLog = null;
        }
        if (_consoleLog is not null) Log.Process.RemoveSink(_consoleLog);
        _consoleLog = null;
    }

    void LogFrameFigures()
    {
        if (_figures.Summary(_sinceStart.Elapsed.TotalSeconds) is not { } line) return;
        if (_renderer is not null) line += $"; the last frame drew {_renderer.QuadsLastFrame} quads in {_renderer.BatchesLastFrame} batches";
        Log.Info(line + ".");
    }
}
