using System.Collections.Concurrent;
using Brrrista.Game;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// One small GPU window for every in-process drawing test. MonoGame's DesktopGL crashes (SIGSEGV) when a
/// second Game is made in a process after the first was disposed, because the first one's GL contexts are
/// deleted later under the second; so the tests share one Game on a thread of its own that lives as long
/// as the test process. Each job runs inside one Update, with a fresh renderer.
/// </summary>
internal static class GpuWindow
{
    public const int Width = 320, Height = 240;

    static readonly BlockingCollection<Job> Jobs = new();
    static readonly object StartLock = new();
    static readonly TimeSpan JobTimeout = TimeSpan.FromSeconds(60);
    static Thread? _thread;
    static volatile Exception? _broken;

    sealed record Job(Action<MonoGameRenderer, Microsoft.Xna.Framework.Game> Work, TaskCompletionSource Done);

    /// <summary>Runs the work in the window's next update and waits for it; its exception is thrown here.</summary>
    public static void Run(Action<MonoGameRenderer> work) => Run((renderer, _) => work(renderer));

    /// <summary>As <see cref="Run(Action{MonoGameRenderer})"/>, with the window's game for work that needs it (its input).</summary>
    public static void Run(Action<MonoGameRenderer, Microsoft.Xna.Framework.Game> work)
    {
        Start();
        var job = new Job(work, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        Jobs.Add(job);
        var finished = Task.WhenAny(job.Done.Task, Task.Delay(JobTimeout)).GetAwaiter().GetResult();
        if (finished != job.Done.Task)
            throw new TimeoutException($"the GPU window did not run the job within {JobTimeout.TotalSeconds} s", _broken);
        job.Done.Task.GetAwaiter().GetResult();
    }

    static void Start()
    {
        lock (StartLock)
        {
            if (_broken is { } e) throw new InvalidOperationException("the GPU window could not start", e);
            if (_thread is not null) return;
            _thread = new Thread(RunWindow) { IsBackground = true, Name = "GPU window" };
            _thread.Start();
        }
    }

    static void RunWindow()
    {
        try
        {
            var window = new Window();
            window.Run(); // never returns while the tests run; the process ends it
        }
        catch (Exception e)
        {
            _broken = e;
            while (Jobs.TryTake(out var job)) job.Done.TrySetException(e);
        }
    }

    sealed class Window : Microsoft.Xna.Framework.Game
    {
        byte[]? _font;

        public Window() => DesktopGame.CreateGraphics(this, Width, Height);

        protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
        {
            if (!Jobs.TryTake(out var job, 20)) return;
            try
            {
                _font ??= File.ReadAllBytes(Path.Combine(GameBase.FindAssetsRoot(), "fonts", "Comfortaa-Bold.ttf"));
                using var renderer = new MonoGameRenderer(GraphicsDevice, _font);
                renderer.NextFrame();
                job.Work(renderer, this);
                job.Done.SetResult();
            }
            catch (Exception e)
            {
                job.Done.SetException(e);
            }
        }

        // Nothing to show between jobs; a job's own frame is read back before it is presented.
        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime) => GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
    }
}
