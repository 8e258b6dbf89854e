using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests;

/// <summary>Steps a player takes on the screen of the game's scenes, shared by the game tests.</summary>
internal static class ScreenSteps
{
    /// <summary>Waits until the pop-up has opened and lets touches through again.</summary>
    public static void WaitForPopUp(this HeadlessHost host, string path) =>
        host.Until(() => BlockClicks.Instance is { IsBlocking: false } && host.Object(path).ActiveSelf, 120, path + " open");

    /// <summary>A grown-up answers the check in front of an address by typing the answer; gives the address that opened.</summary>
    public static string PassGrownUpsCheck(this HeadlessHost host)
    {
        var gate = host.Engine.GetModule<ParentalGate>()!;
        Assert.True(gate.IsOpen, "the grown-ups' check shows");
        var opened = host.OpenedUrls.Count;
        foreach (var key in gate.CorrectKeys) host.Tap(key.Path);
        Assert.False(gate.IsOpen);
        Assert.Equal(opened + 1, host.OpenedUrls.Count);
        return host.OpenedUrls[^1];
    }

    /// <summary>The store page the game's settings name.</summary>
    public static string StorePage(this HeadlessHost host)
    {
        var page = GameConfig.Load(host.Engine.Assets).storePage;
        Assert.StartsWith("https://", page, StringComparison.Ordinal);
        return page;
    }
}
