/*
 * Lets the autoplay find its own way through the flavour scene from different starting drinks.
 * Which exit it should take depends on the drink: towards the fruit when a flavour is still to be
 * chosen, or towards the decoration when the cup should be filled. The first two tests open the
 * scene directly and stop once the next scene is requested, while the last plays from the game's
 * start.
 */
using Brrrista.Game.Shell;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

public class SelectFlavorAutoplayTests
{
    /// <summary>
    /// Containers 1 and 4 are stored full, so the flavour chosen has to be one of the other eight,
    /// whatever the seed.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    public void On_the_way_to_the_fruit_the_autoplay_chooses_an_empty_container(int seed)
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "99;0;0;99;0;0;0;0;0;0;");
        using var host = Open(dataDir: runs.DataDir);
        var player = host.Autoplay(seed);
        host.PlayUntil(player, () => LevelTransition.nextLevelName == SelectFlavorSceneNames.CutFruit, 60 * 60, "a flavour chosen");
        Assert.Contains(GameData.selectedFlavor, new[] { 2, 3, 5, 6, 7, 8, 9, 10 });
    }

    /// <summary>
    /// In the first case all containers are stored empty, but the blending flag makes the scene
    /// fill number 5, which then supplies the cup. In the second there is no empty container to
    /// choose.
    /// </summary>
    [Theory]
    [InlineData("0;0;0;0;0;0;0;0;0;0;", true)]
    [InlineData("99;99;99;99;99;99;99;99;99;99;", false)]
    public void After_blending_or_with_no_empty_container_the_autoplay_fills_the_cup(string stored, bool afterBlending)
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, stored);
        using var host = Open(() =>
        {
            GameData.selectedFlavor = 5;
            GameData.bFillFlavor = afterBlending;
        }, runs.DataDir);
        var player = host.Autoplay(seed: 3);
        host.PlayUntil(player, () => LevelTransition.nextLevelName == SelectFlavorSceneNames.SlushDecoration, 60 * 60, "a full cup");
        Assert.Equal(Fill(host).maxFillQuantity, GameData.SlushFillQuantity);
        Assert.NotEqual(default, GameData.SlushImage!.Pixels[(GameData.SlushImage.Height / 2) * GameData.SlushImage.Width + 100]);
    }

    [Fact]
    public void A_whole_visit_there_and_back_by_autoplay_leaves_a_cup_of_two_bands()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;0;0;99;0;0;0;0;0;0;");
        using var host = GameHost.Start(runs.DataDir);
        var player = host.Autoplay(seed: 3);
        host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == SelectFlavorSceneNames.SlushDecoration, 60 * 60 * 6, "the slush decoration");
        Assert.Contains(host.Log.Lines, l => l.Contains("Scene \"MixSlush\" loaded", StringComparison.Ordinal));
        var cup = GameData.SlushImage!;
        var colours = new HashSet<(int, int, int)>();
        for (var row = 20; row < cup.Height - 40; row += 16)
        {
            // Undoing the premultiplied alpha keeps a change in opacity from looking like another
            // flavour. Dividing by 64 leaves four grades per channel, so 130 and 180 both give 2
            // and slight shading does not count as a new colour.
            var p = cup.Pixels[row * cup.Width + cup.Width / 2].Unpremultiplied();
            colours.Add((p.R / 64, p.G / 64, p.B / 64));
        }
        Assert.True(colours.Count >= 2, "two flavours in the cup: " + string.Join(", ", colours));
    }
}
