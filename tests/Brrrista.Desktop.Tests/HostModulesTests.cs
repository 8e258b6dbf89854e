using Brrrista.Game;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Scenes;

namespace Brrrista.Desktop.Tests;

/// <summary>The headless host that the game's tests play on builds the engine the desktop game builds.</summary>
public class HostModulesTests
{
    [Fact]
    public void The_headless_host_lists_the_desktop_games_engine_modules()
    {
        using var host = new HeadlessHost(GameBase.FindAssetsRoot(), loadAllArt: false);
        // The start both hosts share adds the art's own module to what the host lists.
        var listed = host.Engine.InstalledModules.Select(m => m.GetType()).Where(t => t != typeof(ArtFollowsWindow));

        Assert.Equal(DesktopGame.Modules().Select(m => m.GetType()).Order(TypeByName), listed.Order(TypeByName));
    }

    static readonly Comparer<Type> TypeByName = Comparer<Type>.Create((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
}
