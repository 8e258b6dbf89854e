using System.Diagnostics;
using System.Globalization;
using Brrrista.Game;
using Brrrista.Game.Autoplay;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Scenes;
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
    /// <summary>Art is drawn for the display up to this height: sharp in full screen, modest in memory.</summary>
    const int MaxDisplayArtHeight = 1440;

    /// <summary>Above this the widest art (2800 canvas units, twice the canvas height) would outgrow 4096 pixels, the texture side every GPU we may meet supports.</summary>
    const int MaxArtHeight = 2048;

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
    MonoGameRenderer? _renderer;
    MonoGameInput? _input;
    AutoplayPlayer? _autoplay;
    SystemDevice? _device;
    SettingsStore? _settings;
    FileLogSink? _fileLog;
    ConsoleLogSink? _consoleLog;

    bool _resizePending, _quitRequested, _finished, _exitingOnPurpose;

    /// <summary>Game time at which the scene named by --quit-at was first seen running.</summary>
    float? _quitSceneSince;
    (int Width, int Height) _windowedSize;
    double _lastFrameAt;

    readonly FrameFigures _figures = new();
    bool _firstFrameDrawn, _sceneBuilt, _uploadedAhead;

    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        StartWarmingUpArt(options.DataDir);
        _windowedSize = (options.WindowWidth, options.WindowHeight);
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
        var artHeight = ArtHeight(pp.BackBufferHeight, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
        _renderer = new MonoGameRenderer(GraphicsDevice, assets.ReadBytes("fonts/Comfortaa-Bold.ttf"));
        _input = new MonoGameInput(this);
        var hand = _options.Autoplay ? new ScriptedInput() : null;
        var started = EngineStartup.Build(new HostParts
        {
            Window = new GlWindow(this),
            Input = hand is null ? _input : new AutoplayInput(_input, hand),
            Audio = OpenAlAudioDevice.Create(),
            Renderer = _renderer,
            Folders = folders,
            Assets = assets,
            ArtHeight = artHeight,
            ArtFollowsScenes = true, // drawn in the background, scene by scene, while the first scene shows
            Seed = _options.Seed,
            Log = log,
            OpenAddress = url => SystemDevice.LaunchBrowser(url, log),
        });
        log.Info($"Assets in {assets.Root}; {started.Art.Count} pictures drawn for a screen {artHeight} pixels high.");
        _engine = started.Engine;
        _art = started.Art;
        _settings = started.Settings;
        _device = started.Device;
        _device.QuitRequested += (_, _) => RequestQuit();
        _engine.Scenes.SceneLoaded += _ => _sceneBuilt = true;
        GameBase.Start(_engine, testAds: _options.TestAds);
        if (hand is not null)
        {
            var seed = _options.Seed ?? Environment.TickCount;
            _autoplay = new AutoplayPlayer(_engine, hand, seed);
            Log.Info($"Autoplay on, seed {seed.ToString(CultureInfo.InvariantCulture)}");
        }
        _lastFrameAt = _sinceStart.Elapsed.TotalSeconds;
    }

    // Pictures of the scene to come go up to the GPU a few at a time while the current one shows, rather
    // than all in the frame that first draws the new scene.
    bool UploadArtAhead()
    {
        if (_art is null || _renderer is null) return false;
        var started = _frameWork.Elapsed.TotalMilliseconds;
        var any = false;
        while (_frameWork.Elapsed.TotalMilliseconds - started < UploadAheadMilliseconds && _art.TryTakeUpload(out var texture))
        {
            _renderer.UploadAhead(texture);
            any = true;
        }
        return any;
    }

    /// <summary>The screen height art is drawn for: the window, or the display it may go full screen on, within bounds.</summary>
    internal static int ArtHeight(int windowHeight, int displayHeight) =>
        Math.Min(MaxArtHeight, Math.Max(Math.Max(windowHeight, DesktopOptions.DefaultHeight), Math.Min(displayHeight, MaxDisplayArtHeight)));

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        base.Update(gameTime);
        if (_engine is null || _renderer is null || _input is null || _finished) return;

        // Vertical sync paces the loop; where it does not work the game would spin as fast as it can.
        var early = MinFrameInterval - (_sinceStart.Elapsed.TotalSeconds - _lastFrameAt);
        if (early > 0.001) Thread.Sleep(TimeSpan.FromSeconds(early));

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        if (_resizePending) FollowWindowSize();
        if (_input.Poll()) ToggleFullScreen();
        var pp = GraphicsDevice.PresentationParameters;
        _device!.ScreenWidth = pp.BackBufferWidth;
        _device.ScreenHeight = pp.BackBufferHeight;

        var now = _sinceStart.Elapsed.TotalSeconds;
        var delta = (float)(now - _lastFrameAt);
        _lastFrameAt = now;

        _renderer.NextFrame();
        _autoplay?.Tick(Math.Min(delta, MaxAutoplayStep));
        _frameWork.Restart();
        _engine.Frame(delta);
        // Uploading a coming scene's pictures is that scene's build, spread over frames.
        _uploadedAhead = UploadArtAhead();
        _frameWork.Stop();
        CountFrame(now, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);

        if (_options.QuitAfterSeconds is { } limit && _sinceStart.Elapsed.TotalSeconds >= limit) _quitRequested = true;
        if (_options.QuitAtScene is { } scene) QuitAtScene(scene);
        if (_quitRequested) Finish();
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

    void CountFrame(double now, long allocated)
    {
        var builtScene = _sceneBuilt;
        _sceneBuilt = false;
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

    void FollowWindowSize()
    {
        _resizePending = false;
        var client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return; // minimised
        var pp = GraphicsDevice.PresentationParameters;
        if (client.Width == pp.BackBufferWidth && client.Height == pp.BackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = client.Width;
        _graphics.PreferredBackBufferHeight = client.Height;
        _graphics.ApplyChanges();
        if (!_graphics.IsFullScreen) _windowedSize = (client.Width, client.Height);
    }

    void ToggleFullScreen()
    {
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) = _windowedSize;
        }
        else
        {
            var pp = GraphicsDevice.PresentationParameters;
            _windowedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        _graphics.ApplyChanges();
        _resizePending = false;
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
            _settings?.Save();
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
