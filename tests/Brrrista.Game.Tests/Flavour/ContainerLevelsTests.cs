/*
 * Runs the flavour scene against stored container levels, both well formed and damaged, and
 * follows them through play, going home and a restart. Each test writes the settings file first,
 * because the scene takes its levels from it at the start. It then compares the list in memory,
 * the pictures on screen and the text in the file. The file is read through a fresh store, so the
 * assertions see what was really saved and not what the running game holds.
 */
using Brrrista.Game.Shell;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

/// <summary>The levels stored under "Data2" come from a file on the player's machine; whatever it holds, the scene starts.</summary>
public class ContainerLevelsTests
{
    // Stored text, the levels the scene must start with, and whether the text is damaged (one log line).
    public static TheoryData<string, int[], bool> StoredTexts => new()
    {
        { "99;0;12;0;0;0;0;0;0;1;", [99, 0, 12, 0, 0, 0, 0, 0, 0, 1], false },
        { "5;5;5;5;5;5;5;5;5;5", [5, 5, 5, 5, 5, 5, 5, 5, 5, 5], false },
        { "1;;2;3;4;5;6;7;8;9;10;", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], false },
        { "", [0, 0, 0, 0, 0, 0, 0, 0, 0, 0], true },
        { "cherry;7;x;0;0;0;0;0;0;0;", [0, 7, 0, 0, 0, 0, 0, 0, 0, 0], true },
        { "4;4;4;", [4, 4, 4, 0, 0, 0, 0, 0, 0, 0], true },
        { "1;2;3;4;5;6;7;8;9;10;11;12;", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], true },
        { "-5;150;99;0;0;0;0;0;0;0;", [0, 99, 99, 0, 0, 0, 0, 0, 0, 0], true },
        { "99999999999999999999999;-99999999999999999999;0;0;0;0;0;0;0;0;", [99, 0, 0, 0, 0, 0, 0, 0, 0, 0], true },
        { "2.5;1e3;0x10;0;0;0;0;0;0;0;", [0, 0, 0, 0, 0, 0, 0, 0, 0, 0], true },
    };

    /// <summary>
    /// An empty entry is dropped without counting as damage, so "1;;2" gives 1 and 2, while an
    /// unreadable one such as "cherry" becomes 0 and keeps its place. Numbers are held to 0 to 99
    /// even when too long for an integer, missing entries become 0 and surplus ones are cut.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_stored_text_starts_the_scene_with_sane_levels_and_a_damaged_one_is_said_once_and_rewritten(string stored, int[] levels, bool damaged)
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, stored);
        using var host = OpenForPlay(dataDir: runs.DataDir);
        Assert.Equal(levels, GameData.FlavorsContainersList);
        Assert.Equal(damaged ? 1 : 0, host.Log.Lines.Count(l => l.Contains("stored container levels", StringComparison.Ordinal)));
        for (var f = 1; f <= 10; f++)
        {
            var top = host.Object(Item(f) + "/Top").GetComponent<Brrrista.Platform.Ui.Image>()!.Sprite!.Name;
            Assert.Equal(levels[f - 1] > 0 ? "flavour/container-top-filled" : "flavour/container-top-empty", top);
            // The slush picture moves 3 units per level: level 0 puts it at -300, level 12 at -264
            // and level 99 at -3.
            Assert.Equal(3f * levels[f - 1] - 300f, host.Object(Item(f) + "/SlushyMask/Slushy").Transform.AnchoredPosition.Y);
        }

        AskToGoHome(host);
        SayYes(host);
        // Leaving for home writes the levels back in clean form, ten numbers each followed by a
        // semicolon, so "4;4;4;" ends up as "4;4;4;0;0;0;0;0;0;0;".
        Assert.Equal(string.Concat(levels.Select(l => l + ";")), StoredLevels(runs.DataDir));
    }

    [Fact]
    public void Levels_poured_out_are_there_after_a_restart_and_a_quit_in_the_middle_of_a_pour_keeps_the_stored_ones()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;99;0;0;0;0;0;0;0;0;");
        int left;
        using (var host = OpenForPlay(dataDir: runs.DataDir))
        {
            HoldHandle(host, 2, 120); // about 50 fill steps: 7 units of slush
            left = GameData.FlavorsContainersList[1];
            Assert.InRange(left, 91, 93);
            host.Press(host.ScreenPointOf(Handle(2)));
            host.Frames(60); // the game ends here, the lever still held
            // Pouring changes only the levels in memory, so the file still holds the old text even
            // though one pour is finished and a second is under way.
            Assert.Equal("0;99;0;0;0;0;0;0;0;0;", StoredLevels(runs.DataDir));
            host.Release();
            AskToGoHome(host);
            // The second pour lowered the level further, so the value taken after the first one no
            // longer matches what gets saved.
            left = GameData.FlavorsContainersList[1];
            SayYes(host);
            Assert.Equal($"0;{left};0;0;0;0;0;0;0;0;", StoredLevels(runs.DataDir));
        }
        // The first host is disposed at the end of its block, so this one starts as a new run on
        // the same data folder.
        using var again = OpenForPlay(dataDir: runs.DataDir);
        Assert.Equal(left, GameData.FlavorsContainersList[1]);
        Assert.Equal(3f * left - 300f, again.Object(Item(2) + "/SlushyMask/Slushy").Transform.AnchoredPosition.Y);
    }
}
