using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame loop with the game's window settings: one full-screen texture drawn a frame. It says when
// its first frame was drawn, as the game does, ends after the seconds given (default 3) and then says how
// long its frames were: on a loaded machine even this loop has long frames, which the game's are set against.
var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3;
using var game = new BareLoop(seconds);
game.Run();

sealed class BareLoop : Game
{
    readonly double _seconds;
    readonly Stopwatch _running = Stopwatch.StartNew();
    SpriteBatch? _batch;
    Texture2D? _picture;
    bool _drawn;
    double _lastFrame, _longest;
    int _frames, _over33, _over50;

    public BareLoop(double seconds)
    {
        _seconds = seconds;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        var pixels = new Color[1280 * 720];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color(i % 1280 * 255 / 1280, i / 1280 * 255 / 720, 160);
        _picture = new Texture2D(GraphicsDevice, 1280, 720);
        _picture.SetData(pixels);
    }

    protected override void Update(GameTime gameTime)
    {
        CountFrame();
        if (_running.Elapsed.TotalSeconds >= _seconds) Exit();
        base.Update(gameTime);
    }

    // Whole frames, from one loop to the next, as the game counts them; the first (the start) is left out.
    void CountFrame()
    {
        var now = _running.Elapsed.TotalMilliseconds;
        if (_drawn && _lastFrame > 0)
        {
            var ms = now - _lastFrame;
            _frames++;
            _longest = Math.Max(_longest, ms);
            if (ms > 33) _over33++;
            if (ms > 50) _over50++;
        }
        _lastFrame = now;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin(blendState: BlendState.AlphaBlend);
        _batch.Draw(_picture!, GraphicsDevice.Viewport.Bounds, Color.White);
        _batch.End();
        base.Draw(gameTime);
        if (_drawn) return;
        _drawn = true;
        using var self = Process.GetCurrentProcess();
        var since = DateTime.Now - self.StartTime;
        Console.WriteLine($"First frame drawn {since.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s after the program started.");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Frames: {_frames.ToString(inv)}, longest {_longest.ToString("0.0", inv)} ms, {_over33.ToString(inv)} over 33 ms, {_over50.ToString(inv)} over 50 ms.");
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _picture?.Dispose();
        _batch?.Dispose();
    }
}
