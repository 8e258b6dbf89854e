using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using static Brrrista.Game.Tests.Preparation.CuttingSteps;

namespace Brrrista.Game.Tests.Preparation;

public class CutFruitTests
{
    [Theory]
    [InlineData(2, 2, 3)] // orange: two fruits with three cut lines
    [InlineData(4, 5, 1)] // blueberries: five with one
    [InlineData(1, 3, 2)]
    public void Each_flavour_needs_its_fruits_times_its_cut_lines_and_then_blending_follows(int flavor, int fruits, int cutsPerFruit)
    {
        using var host = AtCutFruit(flavor);
        var scene = Scene(host);
        Assert.Equal(cutsPerFruit, scene.maxCuts);
        var cuts = 0;
        while (LevelTransition.nextLevelName != "MixSlush")
        {
            CutOnce(host);
            cuts++;
            Assert.True(cuts <= fruits * cutsPerFruit, "the scene should have ended");
            host.Until(() => Knife.bEnableDrag || LevelTransition.nextLevelName == "MixSlush", 400, "the next cut or the end");
        }
        Assert.Equal(fruits * cutsPerFruit, cuts);
        Assert.Equal(fruits, scene.fruitNo);
    }
}
