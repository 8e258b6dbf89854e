using Brrrista.Game;
using Brrrista.Game.Autoplay;
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// A drink as the desktop plays it: the window's renderer, whose uploads let a picture's pixels go, and
/// pictures that follow the scenes (brought in ahead, let go behind). The log then says only what happened.
/// </summary>
public class DrinkLogWindowTests
{
    [WindowFact]
    public void The_way_home_from_the_cup_scene_and_a_whole_drink_by_autoplay_log_no_warning()
    {
        IReadOnlyList<string> log = [];
        var reached = "";
        GpuWindow.Run(renderer =>
        {
            using var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: 960, height: 720, artCache: HeadlessHost.SharedArtCache);
            host.Art.FollowsScenes = true;
            host.Engine.Renderer = renderer;
            GameBase.Start(host.Engine);
            AutoplayPlayer? player = new(host.Engine, host.Input, seed: 3);
            var scenes = host.Engine.Scenes;
            void Frame()
            {
                renderer.NextFrame();
                player?.Tick(host.FrameTime);
                host.Frame();
            }
            void Until(Func<bool> condition, float seconds, string what)
            {
                for (var frames = (int)(seconds * 60); !condition(); frames--)
                {
                    if (frames == 0) throw new TimeoutException($"still waiting for {what} in {scenes.ActiveScene.Name}:\n{string.Join('\n', host.Log.Lines)}");
                    Frame();
                }
            }
            void For(float seconds)
            {
                for (var i = 0; i < (int)(seconds * 60); i++) Frame();
            }
            void Back()
            {
                host.Input.Back();
                Frame();
            }

            // The autoplay presses play; in the cup scene the child goes home with the back key, twice.
            Until(() => scenes.ActiveScene.Name == HomeScene.FirstSceneOfADrink, 60, "the cup scene");
            player = null;
            Until(() => EscapeButtonManager.EscapeButonFunctionStack.Count == 1 && BlockClicks.Instance is { IsBlocking: false }, 10, "the cup scene's start");
            Back();
            Until(() => MenuManager.activeMenu == "PopUpAreYouSure", 5, "the go-home question");
            For(2.1f); // the back key's rest
            Back();
            Until(() => scenes.ActiveScene.Name == SceneNames.Home, 10, "the home screen");
            For(3f); // its sparkles

            // Then a whole drink, from the play button to the drinking and back home.
            player = new AutoplayPlayer(host.Engine, host.Input, seed: 3);
            Until(() => scenes.ActiveScene.Name == Game.SceneNames.DrinkSlush, 900, "the drinking");
            Until(() => scenes.ActiveScene.Name == SceneNames.Home, 300, "the way home after the drink");
            For(2f);
            reached = scenes.ActiveScene.Name;
            log = [.. host.Log.Lines];
        });

        Assert.Equal(SceneNames.Home, reached);
        Assert.Contains(log, l => l.Contains($"Scene \"{Game.SceneNames.DrinkSlush}\" loaded", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scene \"HomeScene\" loaded", StringComparison.Ordinal));
        Assert.True(!log.Any(l => l.StartsWith("Warning:", StringComparison.Ordinal) || l.StartsWith("Error:", StringComparison.Ordinal)),
            string.Join('\n', log));
    }
}
