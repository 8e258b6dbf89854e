using System.Diagnostics;
using Brrrista.Game;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Monkey;

/// <summary>
/// The way back to the home screen that must always be open: the back key, the home button, and "yes"
/// when the game asks whether to go home. Anything that stays in the way (an overlay, a pop-up, a hand
/// pointer that takes touches) makes it fail within its time.
/// </summary>
internal static class WayHome
{
    public const float MaxSeconds = 60f;

    /// <summary>Real time a walk waits for pictures at most, all waits together.</summary>
    static readonly TimeSpan ArtWait = TimeSpan.FromSeconds(60);

    const string Question = "Canvas/PopUps/PopUpAreYouSure";
    const string Yes = Question + "/AnimationHolder/Body/ButtonYes";
    const string HomeButton = "Canvas/Content/ButtonHome";

    /// <summary>Null when the home screen was reached with nothing open on it; otherwise what was in the way.</summary>
    public static string? Walk(HeadlessHost host)
    {
        host.Input.Release();
        var limit = (int)(MaxSeconds / host.FrameTime);
        var frames = 0;
        var artWaited = new Stopwatch();
        while (frames < limit)
        {
            if (AtHome(host)) return null;
            var otherPopUp = MenuManager.activeMenu != "" && Shown(host, Question) is null;
            if (otherPopUp || host.Engine.Scenes.ActiveScene.Name == SceneNames.Home || Shown(host, HomeButton) is null)
                host.Back(); // a pop-up in the way, a pop-up or grown-ups' check of the home screen, or a scene without a home button
            else if (Shown(host, Yes) is { } yes) Tap(host, yes);
            else if (Shown(host, HomeButton) is { } home) Tap(host, home);
            else host.Back();
            // The game's clock here outruns the pictures' workers by far: a splash or a cover waiting for the next
            // scene's pictures waits for them in real time, as on a child's screen, before its time counts.
            var left = ArtWait - artWaited.Elapsed;
            if (left > TimeSpan.Zero)
            {
                artWaited.Start();
                host.WaitForArtWork(left);
                artWaited.Stop();
            }
            host.Frames(90);
            frames += 92;
        }
        return $"no way home within {MaxSeconds} s: scene {host.Engine.Scenes.ActiveScene.Name}, pop-up \"{MenuManager.activeMenu}\", input {(BlockClicks.Instance is { IsBlocking: true } ? "blocked" : "free")}, "
            + $"pictures {(host.WaitForArtWork(TimeSpan.Zero) ? "all drawn" : "still being drawn")} after {artWaited.Elapsed.TotalSeconds:F0} s of waiting for them";
    }

    /// <summary>The home screen, its start over, nothing open on it and input free.</summary>
    public static bool AtHome(HeadlessHost host) =>
        host.Engine.Scenes.ActiveScene.Name == SceneNames.Home
        && MenuManager.activeMenu == ""
        && BlockClicks.Instance is { IsBlocking: false }
        && host.Engine.GetModule<ParentalGate>() is { IsOpen: false };

    static SceneObject? Shown(HeadlessHost host, string path) =>
        SceneObject.Find(path) is { ActiveInHierarchy: true } o ? o : null;

    // A tap where the object is drawn, as a finger would: the game decides what takes it.
    static void Tap(HeadlessHost host, SceneObject target)
    {
        var at = host.ScreenPointOfWorld(HeadlessHost.WorldCenterOf(target));
        host.Press(at);
        host.Release();
    }
}
