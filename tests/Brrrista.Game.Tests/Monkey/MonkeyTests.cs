using Brrrista.Monkey;

namespace Brrrista.Game.Tests.Monkey;

/// <summary>The short form of the monkey: a child's random hands on the whole game, with walks home.</summary>
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(21, false)]
    [InlineData(22, false)]
    [InlineData(23, true)] // every drink makes its ice first
    public void A_few_thousand_random_gestures_leave_no_error_and_always_a_way_home(int seed, bool withIce)
    {
        var result = MonkeyRun.Run(2500, seed, withIce: withIce);
        Assert.True(result.Failures.Count == 0, string.Join("\n", result.Failures));
        Assert.True(result.WaysHome > 0, "the run walked home at least once");
        Assert.True(result.EventsPerScene.Keys.Intersect(MonkeyRun.DrinkSteps).Count() >= 3,
            "the hands reached several steps of the drink: " + string.Join(", ", result.EventsPerScene.Keys));
    }
}
