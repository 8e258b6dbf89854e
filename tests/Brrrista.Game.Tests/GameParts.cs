using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;

namespace Brrrista.Game.Tests;

/// <summary>The game's own parts of a headless host's engine, as the game's start installed them.</summary>
internal static class GameParts
{
    extension(HeadlessHost host)
    {
        /// <summary>The grown-ups' check in front of the engine's addresses.</summary>
        public ParentalGate Gate => host.Engine.GetModule<ParentalGate>() ?? throw new InvalidOperationException("the game has not installed its grown-ups' check");

        /// <summary>The desktop side behind the engine's bridge.</summary>
        public DesktopNativeSide NativeSide => host.Engine.GetModule<NativeBridge>()?.Side as DesktopNativeSide
            ?? throw new InvalidOperationException("the desktop side is not behind the bridge");
    }
}
