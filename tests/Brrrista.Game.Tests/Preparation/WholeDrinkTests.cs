/*
 * Lets the automatic player run the game from start-up to a full cup and checks the order of the
 * scenes on the way.
 */
using Brrrista.Game.Shell;

namespace Brrrista.Game.Tests.Preparation;

public class WholeDrinkTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void From_the_home_screen_a_child_makes_a_drink_up_to_a_full_cup(int seed)
    {
        using var host = GameHost.Start();
        var player = host.Autoplay(seed);
        var scenes = new List<string>();
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);

        // The limit is in frames: 400 seconds at 60 a second.
        host.PlayUntil(player, () => LevelTransition.nextLevelName == "SlushDecoration", 60 * 400, "a full cup");

        // Start-up scenes and the transitions between scenes are dropped, leaving the drink's own
        // path.
        var drink = scenes.Where(s => s != "TransitionScene").SkipWhile(s => s != "HomeScene").ToList();
        Assert.Equal(["HomeScene", "CupDecoration", "SelectFlavor", "CutFruit", "MixSlush", "SelectFlavor"], drink);
        Assert.NotNull(GameData.FinishedCupSprite);
        Assert.InRange(GameData.selectedFlavor, 1, 10);
    }
}
