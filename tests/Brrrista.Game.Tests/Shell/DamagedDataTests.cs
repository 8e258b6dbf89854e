/*
 * Runs the game headless on a temporary copy of its assets in which one piece of scene data is
 * broken, then checks where the player ends up. A break in the drink scene must lead back to a
 * usable home screen, while a break in an earlier scene or in a shared prefab must bring up the
 * damaged-files screen. Each test changes the copy first and only then starts a host on its root,
 * so the break is in place whenever the game reads the file. The log is checked too, since it has
 * to name the fault.
 */
using System.Text.RegularExpressions;
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

/// <summary>Broken scene data never leaves the child in front of a cover, a frozen splash or a black window.</summary>
public sealed class DamagedDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a break made for one case never
    /// reaches another.
    /// </summary>
    readonly DamagedAssets _assets = new();

    /// <summary>
    /// Runs after the test method has returned, when its host is already disposed, so the folder is
    /// not deleted under a running game.
    /// </summary>
    public void Dispose() => _assets.Dispose();

    // Each adds one root object to a scene; the extra files it needs are written beside. The log names
    // the file at fault and a line in it.
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "unknown component", "  - name: Broken\n    components:\n      - NoSuchComponent: {}\n", "scenes/CupDecoration.yaml" },
        { "bad reference", "  - name: Broken\n    components:\n      - Canvas: { camera: /NoSuchObject }\n", "scenes/CupDecoration.yaml" },
        { "unclosed bracket", "  - name: Broken\n    components:\n      - Canvas: { camera: [/Canvas/Content\n    children: []\n", "scenes/CupDecoration.yaml" },
        { "broken prefab", "  - prefab: BrokenPiece\n", "prefabs/BrokenPiece.yaml" },
        { "broken clip", "  - name: Broken\n    components:\n      - Animator: { controller: animations/BrokenClip }\n", "animations/BrokenClip.anim.yaml" },
        { "broken controller", "  - name: Broken\n    components:\n      - Animator: { controller: animations/BrokenController }\n", "animations/BrokenController.controller.yaml" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_drink_scene_that_cannot_be_built_sends_the_child_home_uncovered_with_input_open(string fault, string brokenObject, string file)
    {
        _assets.AppendToScene(SceneNames.CupDecoration, brokenObject);
        using var host = GameHost.StartAtHome(assetsRoot: _assets.Root);

        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.Transition, 200);
        // Home has to come back without any further tap: the failed load alone turns the
        // transition around.
        GameHost.WaitForScene(host, SceneNames.Home, 60);
        var cover = GameHost.TransitionImage(host);
        host.Until(() => !cover.ActiveSelf, 200, "the cover to lift and rest after " + fault);
        // The pattern also fails on null, so this keeps waiting while no BlockClicks instance
        // exists.
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 300, "the home screen to open its input");

        // Exactly one back-key action may remain; a leftover from the scene that failed would show
        // up here as a second entry.
        Assert.Equal(["ExitGame"], EscapeButtonManager.EscapeButonFunctionStack.ToArray());
        // One log line must hold both the scene and the faulty file with a line number. For the
        // broken prefab that is CupDecoration together with prefabs/BrokenPiece.yaml, a colon and
        // digits. Escaping makes the dots in the path match literally.
        Assert.Contains(host.Log.Lines, l => l.Contains("Scene 'CupDecoration' couldn't be loaded", StringComparison.Ordinal)
            && Regex.IsMatch(l, Regex.Escape(file) + @":\d+"));
        Assert.Contains(host.Log.Lines, l => l.Contains("going back to the home screen", StringComparison.Ordinal));
        // and the run goes on: play starts a drink again
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.Transition, 200);
    }

    [Theory]
    [InlineData(SceneNames.Home, "the home screen")]
    [InlineData(SceneNames.Intro, "the first scene")]
    [InlineData(SceneNames.Splash, "the splash")]
    public void A_scene_before_the_drink_that_cannot_be_built_shows_the_damaged_files_screen(string scene, string what)
    {
        // The two-space indent makes the text one more item of the scene's list of root objects.
        _assets.AppendToScene(scene, "  - name: Broken\n    components:\n      - NoSuchComponent: {}\n");
        using var host = GameHost.Start(assetsRoot: _assets.Root);

        host.Until(() => host.Engine.Scenes.KeptScene.Roots.Exists(r => r.Name == DamagedFilesScreen.ObjectName), 900, "the damaged-files screen for " + what);
        // The check below reads the last drawn frame, so the screen needs frames in which to be
        // drawn once its object exists.
        host.Frames(2);

        AssertDamagedScreenOnTop(host);
    }

    [Fact]
    public void A_broken_prefab_that_every_scene_uses_shows_the_damaged_files_screen()
    {
        // Replaces the copied prefab as a whole. The unknown component stands on the fourth line
        // of this text, which is the number the log is checked for below.
        _assets.Write("prefabs/Canvas.yaml", "object:\n  name: Canvas\n  components:\n    - NoSuchComponent: {}\n");
        using var host = GameHost.Start(assetsRoot: _assets.Root);
        host.Frames(2);

        AssertDamagedScreenOnTop(host);
        Assert.Contains(host.Log.Lines, l => l.Contains("prefabs/Canvas.yaml:4", StringComparison.Ordinal));
    }

    static void AssertDamagedScreenOnTop(HeadlessHost host)
    {
        var frame = host.Renderer.LastFrame;
        // Records are kept in drawing order, so the last one lies on top of the rest.
        Assert.True(frame[^1].IsText && frame[^1].What == DamagedFilesScreen.Message, "the message is drawn last, above everything");
        Assert.Contains(host.Log.Lines, l => l.Contains("damaged-files screen", StringComparison.Ordinal));
    }

    /// A copy of the game's data with broken pieces beside it; pictures, sounds and fonts are shared.
    sealed class DamagedAssets : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so the folder exists by the time the
        /// copying starts.
        /// </summary>
        public string Root { get; } = Directory.CreateTempSubdirectory("brrrista-damaged-").FullName;

        public DamagedAssets()
        {
            var real = GameBase.FindAssetsRoot();
            foreach (var dir in Directory.GetDirectories(real))
            {
                var name = Path.GetFileName(dir);
                var copy = Path.Combine(Root, name);
                // Only these four folders are real copies. The others are links, so a test must
                // write only into these four, or it would change the game's own assets.
                if (name is "scenes" or "prefabs" or "animations" or "config")
                {
                    Directory.CreateDirectory(copy);
                    foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }
                else Directory.CreateSymbolicLink(copy, dir);
            }
            Write("prefabs/BrokenPiece.yaml", "object:\n  name: [unclosed\n");
            Write("animations/BrokenController.controller.yaml", "defaultState: Play\nstates: {{{\n");
            // This controller is well formed and its one state plays the clip written next, so the
            // fault lies in the clip file, with its negative length, and not here.
            Write("animations/BrokenClip.controller.yaml", "defaultState: Play\nstates:\n  - { name: Play, clip: BrokenClip }\n");
            Write("animations/BrokenClip.anim.yaml", "length: -1\n");
        }

        /// <summary>
        /// Overwrites a file that is already there; the folder must exist.
        /// </summary>
        public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);

        /// <summary>
        /// The leading newline keeps the added item on its own line even when the scene file
        /// doesn't end with one.
        /// </summary>
        public void AppendToScene(string scene, string yaml) => File.AppendAllText(Path.Combine(Root, "scenes", scene + ".yaml"), "\n" + yaml);

        public void Dispose()
        {
            // The recursive delete removes the linked folders as links and leaves their targets
            // alone. A folder that can't be deleted doesn't fail the test.
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
        }
    }
}
