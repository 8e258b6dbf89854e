/*
 * Lets the autoplay make a whole drink from the home screen and checks the order of the scenes it
 * passed through, with the ice-making scene off, switched on in the stored settings, or switched
 * on for this run only. Two seeds vary the play.
 */
using Brrrista.Game.Shell;

namespace Brrrista.Game.Tests.Preparation;

public class WholeDrinkTests
{
    public enum Ice { Off, Stored, ForThisRun }

    [Theory]
    [InlineData(3, Ice.Off)]
    [InlineData(11, Ice.Off)]
    [InlineData(3, Ice.Stored)]     // the grown-ups' switch, kept from an earlier launch
    [InlineData(11, Ice.ForThisRun)] // --with-ice
    public void From_the_home_screen_a_child_makes_a_drink_up_to_a_full_cup(int seed, Ice ice)
    {
        using var runs = new GameRuns();
        if (ice == Ice.Stored) runs.Store((SettingsKeys.IceMaking, 1));
        using var host = GameHost.Start(runs.DataDir, withIce: ice == Ice.ForThisRun);
        var player = host.Autoplay(seed);
        var scenes = new List<string>();
        host.Engine.Scenes.SceneLoaded += s => scenes.Add(s.Name);

        host.PlayUntil(player, () => LevelTransition.nextLevelName == SceneNames.SlushDecoration, 60 * 400, "a full cup");

        // Scenes before the first home screen and the transitions between scenes are dropped,
        // leaving the path the child sees.
        var drink = scenes.Where(s => s != SceneNames.Transition).SkipWhile(s => s != SceneNames.Home).ToList();
        // Ice adds exactly one scene, between choosing the flavour and cutting the fruit.
        string[] madeIce = ice == Ice.Off ? [] : [SceneNames.MakeIce];
        Assert.Equal([SceneNames.Home, SceneNames.CupDecoration, SceneNames.SelectFlavor, .. madeIce, SceneNames.CutFruit, SceneNames.MixSlush, SceneNames.SelectFlavor], drink);
        Assert.NotNull(GameData.FinishedCupSprite);
        Assert.InRange(GameData.selectedFlavor, 1, 10);
    }
}
