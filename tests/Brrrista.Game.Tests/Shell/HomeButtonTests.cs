/*
 * Checks that the home button stays visible and works in each listed scene at five window widths,
 * also while a picker is open. AtScene starts a fresh host and brings it to the scene at rest,
 * AssertUncovered studies the last drawn frame, and AssertTapAsks taps the button and declines the
 * question. Each step waits for input to open again before the next tap, and the checks leave the
 * scene as they found it so that the next one can follow.
 */
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

/// <summary>The way home stays in sight and in reach: in every scene of the drink, in every window shape.</summary>
public class HomeButtonTests
{
    const string HomeButton = "Canvas/Content/ButtonHome";
    const string GoHome = "Canvas/PopUps/PopUpAreYouSure";
    const string HomePicture = "ui/button-home";

    // 4:3, 16:10, 16:9, 2:1 and 21:9, all 720 pixels high.
    static readonly int[] Widths = [960, 1152, 1280, 1440, 1680];

    // A scene, and the buttons that open what it shows over itself (in the cup scene the three pickers).
    public static TheoryData<string, string[]> Scenes => new()
    {
        { "CupDecoration", ["Canvas/Content/ButtonPatterns", "Canvas/Content/ButtonStickers", "Canvas/Content/ButtonPaint"] },
        { "SelectFlavor", [] },
        { "CutFruit", [] },
        { "MixSlush", [] },
        { "SlushDecoration", [] },
        { "DrinkSlush", ["Canvas/Content/ButtonCamera"] },
        { "MakeIce", [] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Nothing_covers_the_home_button_in_any_window_shape_and_a_tap_on_it_asks_to_go_home(string scene, string[] pickers)
    {
        foreach (var width in Widths)
        {
            // Goes into the failure messages, since one case runs through all the widths.
            var shape = $"{scene} at {width}×720";
            using var host = AtScene(scene, width);
            AssertUncovered(host, shape);
            AssertTapAsks(host, shape);
            foreach (var opener in pickers)
            {
                host.Tap(opener);
                host.Until(() => MenuManager.activeMenu != "" && BlockClicks.Instance is { IsBlocking: false }, 120, opener + " to open");
                // Kept in a local because it is needed after the picker closes; it also serves as
                // the object's name under PopUps.
                var picker = MenuManager.activeMenu;
                AssertUncovered(host, $"{shape} with {picker} open");
                // The painting leaves the scene in sight; the other pickers dim it and ask for a choice first.
                if (picker == "PopUpFingerPainting") AssertTapAsks(host, $"{shape} with {picker} open");
                host.Back(); // the picker closes
                host.Until(() => !host.Object("Canvas/PopUps/" + picker).ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, picker + " to close");
                host.Seconds(2.05f); // the back key's rest
            }
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static HeadlessHost AtScene(string scene, int width)
    {
        var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: width, height: 720, loadAllArt: true, artCache: HeadlessHost.SharedArtCache);
        foreach (var name in host.Art.Names) host.Art.Get(name);
        GameBase.Start(host.Engine);
        GameHost.WaitForScene(host, "HomeScene", 900);
        host.Until(() => !MenuManager.bFirstLoadMainScene && BlockClicks.Instance is { IsBlocking: false }, 300, "the first home screen's start");
        // The first scene of a drink is reached by the play button as in a real game; the others
        // are jumped to directly through the transition.
        if (scene == HomeScene.FirstSceneOfADrink) host.Tap("Canvas/Content/ButtonPlay");
        else LevelTransition.Instance!.HideSceneAndLoadNext(scene);
        GameHost.WaitForScene(host, scene, 400);
        // Waits for a single back-key action and for open input, so that the first tap of a test
        // is not swallowed.
        host.Until(() => EscapeButtonManager.EscapeButonFunctionStack.Count == 1 && BlockClicks.Instance is { IsBlocking: false }, 600, scene + "'s start");
        host.Frames(2);
        return host;
    }

    // The home button lies inside the window, and nothing drawn after it (a dim over the whole window
    // aside) overlaps it.
    static void AssertUncovered(HeadlessHost host, string where)
    {
        var frame = host.Renderer.LastFrame;
        // Takes the button's last drawing, as only what is drawn after it can cover it. The result
        // is -1 when it isn't drawn at all.
        var at = frame.ToList().FindLastIndex(d => d.What == HomePicture);
        Assert.True(at >= 0, $"{where}: the home button is drawn");
        var home = Box(frame[at]);
        var window = new Vector2(host.Window.Width, host.Window.Height);
        Assert.True(home.Min.X >= 0 && home.Min.Y >= 0 && home.Max.X <= window.X && home.Max.Y <= window.Y, $"{where}: the home button {home} is inside the window");
        foreach (var d in frame.Skip(at + 1))
        {
            // Skips what is practically invisible and what fills the window to within a pixel both
            // ways: at 960×720 a drawing of 959×719 counts as a dim, one of 960×600 doesn't.
            if (d.Tint.A < 0.02f || (d.Size.X >= window.X - 1 && d.Size.Y >= window.Y - 1)) continue;
            var b = Box(d);
            // One pixel of contact is allowed on each side. With a button ending at x = 90, a box
            // starting at 89 passes, while one starting at 88 overlaps if the heights meet too.
            var overlaps = b.Min.X < home.Max.X - 1 && b.Max.X > home.Min.X + 1 && b.Min.Y < home.Max.Y - 1 && b.Max.Y > home.Min.Y + 1;
            Assert.False(overlaps, $"{where}: {(d.IsText ? "a text" : d.What)} at {b} covers the home button at {home}");
        }
    }

    static void AssertTapAsks(HeadlessHost host, string where)
    {
        host.Tap(HomeButton);
        host.Until(() => host.Object(GoHome).ActiveSelf && MenuManager.activeMenu == "PopUpAreYouSure", 60, where + ": the go-home question");
        host.WaitForPopUp(GoHome);
        // Answering no keeps the game in the scene, which the pickers after this still need.
        host.Tap(GoHome + "/AnimationHolder/Body/ButtonNo");
        host.Until(() => !host.Object(GoHome).ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, where + ": the question to close");
    }

    /// <summary>
    /// Turns centre and size into corners: centre (100, 50) with size (80, 40) gives (60, 30) to
    /// (140, 70).
    /// </summary>
    static (Vector2 Min, Vector2 Max) Box(RecordingRenderer.DrawRecord d) => (d.Center - d.Size / 2, d.Center + d.Size / 2);
}
