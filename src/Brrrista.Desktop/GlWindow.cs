using Brrrista.Platform.Hosting;

namespace Brrrista.Desktop;

/// <summary>The game window as the engine sees it: the back buffer's size, and a way out.</summary>
internal sealed class GlWindow(DesktopGame game) : IWindow
{
    public int Width => game.GraphicsDevice.PresentationParameters.BackBufferWidth;

    public int Height => game.GraphicsDevice.PresentationParameters.BackBufferHeight;

    public void Quit() => game.RequestQuit();
}
