using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Flavour;

/// <summary>Ways into the flavour scene for its tests: a run that reaches "SelectFlavor" as a drink does.</summary>
internal static class FlavourScene
{
    public const string Name = "SelectFlavor";

    /// <summary>
    /// Starts a run, goes from the home screen into the drink by input and on to the flavour scene as the
    /// cup decoration's "Next" does; <paramref name="beforeLoad"/> sets up the drink the earlier steps left.
    /// </summary>
    public static HeadlessHost Open(Action? beforeLoad = null, string? dataDir = null)
    {
        var host = GameHost.StartAtHome(dataDir);
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, "CupDecoration", 200);
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 200, "the cup decoration's start");
        beforeLoad?.Invoke();
        LevelTransition.Instance!.HideSceneAndLoadNext(Name);
        GameHost.WaitForScene(host, Name, 300);
        host.Frame(); // the scene's components start
        return host;
    }

    /// <summary>Runs until the scene's start is over and the child may play.</summary>
    public static void WaitForPlay(HeadlessHost host, int maxFrames = 400) =>
        host.Until(() => BlockClicks.Instance is { IsBlocking: false } && EscapeButtonManager.EscapeButonFunctionStack.Count > 0, maxFrames, "the flavour scene's start");
}
