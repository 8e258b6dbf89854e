using Brrrista.Game.Shell;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

public class SelectFlavorAutoplayTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void With_slush_in_the_containers_the_autoplay_fills_the_cup(int seed)
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "99;0;0;99;0;0;99;0;0;0;");
        using var host = Open(dataDir: runs.DataDir);
        var player = host.Autoplay(seed);
        host.PlayUntil(player, () => LevelTransition.nextLevelName == SelectFlavorSceneNames.SlushDecoration, 60 * 60, "a full cup");
        Assert.Equal(Fill(host).maxFillQuantity, GameData.SlushFillQuantity);
    }

    [Fact]
    public void With_every_container_empty_the_autoplay_chooses_one_to_be_made()
    {
        using var host = Open();
        var player = host.Autoplay(seed: 5);
        host.PlayUntil(player, () => LevelTransition.nextLevelName == SelectFlavorSceneNames.CutFruit, 60 * 30, "a flavour chosen");
        Assert.InRange(GameData.selectedFlavor, 1, 10);
    }
}
