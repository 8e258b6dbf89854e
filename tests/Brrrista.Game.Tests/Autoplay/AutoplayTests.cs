/*
 * Lets a seeded autoplay run from the game's start to the first scene of a drink, then checks
 * through the log which scenes it met and in which order.
 */
using Brrrista.Game.Shell;

namespace Brrrista.Game.Tests.Autoplay;

public class AutoplayTests
{
    [Fact]
    public void From_the_start_it_presses_play_and_the_log_names_the_scenes_it_went_through()
    {
        using var host = GameHost.Start();
        var player = host.Autoplay(seed: 3);

        host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == HomeScene.FirstSceneOfADrink, 60 * 20, "the first scene of a drink");
        // PlayUntil tests its condition before it ticks, so the autoplay has not yet acted in the
        // new scene; this tick lets it log that scene's name.
        player.Tick(host.FrameTime);

        // Each scene the run passes through is named as the autoplay meets it: played, or waited in.
        var met = host.Log.Lines
            .Where(l => l.StartsWith("Autoplay plays", StringComparison.Ordinal) || l.StartsWith("Autoplay waits in", StringComparison.Ordinal))
            .Select(l => l.Split('"')[1]);
        Assert.Equal([SceneNames.Intro, SceneNames.Splash, SceneNames.Home, SceneNames.Transition, SceneNames.CupDecoration], met);
    }
}
