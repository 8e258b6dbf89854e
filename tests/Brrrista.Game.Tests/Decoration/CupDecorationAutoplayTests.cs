/*
 * Plays the cup decoration scene by autoplay with two seeds, until the finished cup's picture
 * exists, then on to the flavour scene. Both stages use the same player and host.
 */
using Brrrista.Game.Shell;

namespace Brrrista.Game.Tests.Decoration;

public class CupDecorationAutoplayTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_autoplay_decorates_the_cup_by_input_and_carries_its_picture_on(int seed)
    {
        using var s = CupScene.Open();
        var player = s.Host.Autoplay(seed);
        var placed = 0;
        s.Host.PlayUntil(player, () =>
        {
            // Keeps the highest count seen before any tick, so stickers that are gone by the end
            // still count.
            placed = Math.Max(placed, s.Stickers.Count);
            return GameData.FinishedCupSprite is not null;
        }, 60 * 60, "the cup's picture");

        Assert.InRange(placed, 2, 3);
        Assert.Equal(1f, s.Host.Object(CupScene.Cup + "/CupMask/CupPattern").GetComponent<Brrrista.Platform.Ui.Image>()!.Color.A);
        Assert.Contains(s.Host.Log.Lines, l => l.Contains("Autoplay plays \"CupDecoration\"", StringComparison.Ordinal));
        s.Host.PlayUntil(player, () => s.Host.Engine.Scenes.ActiveScene.Name == SceneNames.SelectFlavor, 60 * 10, "the flavour scene");
    }
}
