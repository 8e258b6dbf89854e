using Brrrista.Game.Autoplay;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests;

/// <summary>The autoplay on the headless host: the same players the desktop's --autoplay runs, on the host's scripted input.</summary>
internal static class AutoplayHost
{
    public static AutoplayPlayer Autoplay(this HeadlessHost host, int seed = 3) => new(host.Engine, host.Input, seed);

    /// <summary>Lets the autoplay play frame by frame until the condition holds; fails after that many frames.</summary>
    public static void PlayUntil(this HeadlessHost host, AutoplayPlayer player, Func<bool> condition, int maxFrames, string what) =>
        host.Until(() =>
        {
            if (condition()) return true;
            player.Tick(host.FrameTime);
            return false;
        }, maxFrames, what);
}
