/*
 * Guards the rule that no static of the game carries a value from one run into the next. One test
 * scans the game's assembly by reflection with StaticFieldRule, and another tries the same scan on
 * the sample class Statics, whose fields exist only to be looked at. The last test checks the
 * effect with two live hosts, switching between them with MakeCurrent.
 */
using System.Collections.Frozen;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Tests;

public class GameStaticsTests
{
    [Fact]
    public void Every_static_field_of_the_game_is_a_run_static_or_cannot_change()
    {
        var game = typeof(GameBase).Assembly.GetTypes();
        var offenders = StaticFieldRule.Offenders(game);
        Assert.True(offenders.Count == 0,
            "These statics outlive a run without being reset; declare them as static readonly RunStatic<T> " +
            "(see RunStatic) or make them unchangeable: " + string.Join(", ", offenders));
        // A run static passes the first scan even when it was built from a ready-made object,
        // which every run would then share and change; this second scan finds those.
        var shared = StaticFieldRule.SharedFirstValues(game);
        Assert.True(shared.Count == 0,
            "These run statics hand every run the same object; give them a factory, new(() => ...): " + string.Join(", ", shared));
    }

    [Fact]
    public void The_rule_names_each_static_that_can_change_and_lets_the_others_be()
    {
        // The names are compared in order, here alphabetical, so a new sample that can change
        // needs its entry in the right place. The property and the event are listed under their
        // own names. SharedList is absent because only the second scan objects to it.
        Assert.Equal(
            [
                $"{typeof(Statics).FullName}.Array",
                $"{typeof(Statics).FullName}.AutoProperty",
                $"{typeof(Statics).FullName}.Changed",
                $"{typeof(Statics).FullName}.List",
                $"{typeof(Statics).FullName}.MutableHolder",
                $"{typeof(Statics).FullName}.Plain",
                $"{typeof(Statics).FullName}.ReassignableRunStatic",
                $"{typeof(Statics).FullName}.Shape",
            ],
            StaticFieldRule.Offenders(typeof(Statics)));
        Assert.Equal([$"{typeof(Statics).FullName}.SharedList"], StaticFieldRule.SharedFirstValues(typeof(Statics)));
    }

    [Fact]
    public void A_new_run_starts_the_game_statics_again_and_two_runs_keep_their_own()
    {
        using var first = GameHost.Start();
        using var second = GameHost.Start();

        // The statics show the values of whichever engine is current, so each read or write below
        // depends on the last MakeCurrent.
        first.Engine.MakeCurrent();
        GameData.selectedFlavor = 4;
        EscapeButtonManager.AddEscapeButonFunction("CloseMenu");
        second.Engine.MakeCurrent();
        Assert.Equal(-1, GameData.selectedFlavor);
        Assert.Empty(EscapeButtonManager.EscapeButonFunctionStack);

        first.Engine.MakeCurrent();
        Assert.Equal(4, GameData.selectedFlavor);
        // Starting again on the same engine counts as a new run: the 4 set above goes back to -1.
        GameBase.Start(first.Engine);
        Assert.Equal(-1, GameData.selectedFlavor);
        Assert.Empty(EscapeButtonManager.EscapeButonFunctionStack);
    }

#pragma warning disable CS0067, CS0169, CS0414, CS0649, IDE0044, IDE0051, IDE0052 // fields only looked at by reflection
    sealed class ReadOnlyHolder(string name)
    {
        readonly string _name = name;
        public string Name => _name;
    }

    /// <summary>
    /// A readonly field of this type is still reported, since Count can be written through it.
    /// </summary>
    sealed class MutableHolder
    {
        public int Count;
    }

    sealed class Statics
    {
        const int Constant = 1;
        static readonly int Number = 2;
        static readonly string Text = "three";
        static readonly (int, string) Pair = (4, "five");
        static readonly RunStatic<int> Registered = new(6);
        static readonly RunStatic<List<int>> FreshList = new(() => []);
        static readonly RunStatic<string> SameText = new("seven");
        static readonly IReadOnlyList<string> Names = ["a"];
        static readonly FrozenSet<string> Set = FrozenSet.ToFrozenSet(["b"]);
        static readonly Func<int, int> Twice = x => x * 2;
        static readonly ReadOnlyHolder Holder = new("c");

        static int Plain;
        static int[] Array = [];
        /// <summary>
        /// Readonly protects the reference only; the elements can still be overwritten.
        /// </summary>
        static readonly int[] Shape = [1];
        static readonly List<int> List = [];
        static readonly MutableHolder MutableHolder = new();
        static RunStatic<int> ReassignableRunStatic = new();
        static readonly RunStatic<List<int>> SharedList = new(new List<int>());
        static int AutoProperty { get; set; }
        static event Action? Changed;
    }
#pragma warning restore CS0067, CS0169, CS0414, CS0649, IDE0044, IDE0051, IDE0052
}
