/*
 * Lets the autoplay make whole drinks in one host and checks that each passes through the same
 * scenes in order and leaves no choice or picture behind for the next.
 */
using Brrrista.Game.Shell;

namespace Brrrista.Game.Tests.Preparation;

public class DrinkAfterDrinkTests
{
    [Fact]
    public void The_autoplay_drinks_one_drink_after_another_from_home_to_home_and_each_ends_with_a_fresh_drink()
    {
        using var host = GameHost.Start();
        var player = host.Autoplay(7);
        var scenes = new List<string>();
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == SceneNames.Home, 60 * 60, "the home screen");

        var flavours = new HashSet<int>();
        // The autoplay may pick a flavour again, so up to six drinks are allowed for reaching
        // three different ones.
        for (var drink = 0; drink < 6 && flavours.Count < 3; drink++)
        {
            scenes.Clear();
            var flavour = -1;
            host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == SceneNames.DrinkSlush, 60 * 600, $"drink {drink + 1} to its last step");
            // Read at the last step, because back at home it is reset to -1.
            flavour = GameData.selectedFlavor;
            Assert.NotNull(GameData.FinishedSlushSprite);
            host.PlayUntil(player, () => host.Engine.Scenes.ActiveScene.Name == SceneNames.Home, 60 * 120, $"drink {drink + 1} back home");

            // Transition scenes load in between and are left out. SelectFlavor is expected twice,
            // before the cutting and after the mixing.
            var steps = scenes.Where(s => s != SceneNames.Transition).ToList();
            Assert.Equal([SceneNames.CupDecoration, SceneNames.SelectFlavor, SceneNames.CutFruit, SceneNames.MixSlush, SceneNames.SelectFlavor, SceneNames.SlushDecoration, SceneNames.DrinkSlush, SceneNames.Home], steps);
            Assert.InRange(flavour, 1, 10);
            flavours.Add(flavour);
            // The statics outlive a scene, so anything still set here would leak into the next
            // drink.
            Assert.Null(GameData.FinishedCupSprite);
            Assert.Null(GameData.FinishedSlushSprite);
            Assert.Null(GameData.SlushImage);
            Assert.Equal(-1, GameData.selectedFlavor);
            Assert.False(GameData.bFillFlavor);
        }
        Assert.True(flavours.Count >= 3, $"flavours made: {string.Join(", ", flavours)}");
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
