using Brrrista.Monkey;

namespace Brrrista.Game.Tests.Monkey;

/// <summary>The short form of the monkey: a child's random hands on the whole game, with walks home.</summary>
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void A_few_thousand_random_gestures_leave_no_error_and_always_a_way_home(int seed)
    {
        var result = MonkeyRun.Run(2500, seed);
        Assert.True(result.Failures.Count == 0, string.Join("\n", result.Failures));
        Assert.True(result.WaysHome > 0, "the run walked home at least once");
        Assert.True(result.EventsPerScene.Keys.Intersect(MonkeyRun.DrinkSteps).Count() >= 3,
            "the hands reached several steps of the drink: " + string.Join(", ", result.EventsPerScene.Keys));
    }
}
