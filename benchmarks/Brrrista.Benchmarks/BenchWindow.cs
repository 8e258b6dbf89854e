using Brrrista.Desktop;

namespace Brrrista.Benchmarks;

/// <summary>
/// A window that does nothing by itself: GPU benchmarks draw into it and present, without waiting for the
/// screen's refresh. One per benchmark process (a second MonoGame game in a process crashes).
/// </summary>
internal sealed class BenchWindow : Microsoft.Xna.Framework.Game
{
    public BenchWindow(int width, int height)
    {
        var graphics = DesktopGame.CreateGraphics(this, width, height);
        graphics.SynchronizeWithVerticalRetrace = false; // the work, not the screen's refresh
        IsFixedTimeStep = false;
    }
}
