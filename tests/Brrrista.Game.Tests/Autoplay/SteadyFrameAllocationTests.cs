using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Autoplay;

/// <summary>
/// A steady frame allocates nothing in any scene of a drink: the autoplay plays a whole drink by input,
/// and once it has played a while in a scene visit (with no transition under way) its hand stops where
/// it is, held or lifted, while the frames go on; once the scene has settled no round of frames
/// allocates a byte. The home screen is held before the autoplay presses play, at both ends of the drink.
/// </summary>
[Collection(RunAlone.Name)]
public class SteadyFrameAllocationTests
{
    const int PlayedFramesBeforeHolding = 100;
    const int SettleFrames = 300;
    const int Rounds = 3;
    const int FramesPerRound = 150;
    const int Sets = 3;

    [Fact]
    public void Every_scene_of_a_drink_once_settled_runs_its_frames_without_allocating()
    {
        using var host = GameHost.StartAtHome();
        var player = host.Autoplay(5);
        var visits = new List<string> { "HomeScene" };
        var results = new List<(string Visit, long Bytes)>();
        host.Engine.Scenes.SceneLoaded += s => { if (s.Name != SceneNames.Transition) visits.Add(s.Name); };
        results.Add(("HomeScene", LargestRound(host)));

        int measured = 1, played = 0;
        host.PlayUntil(player, () =>
        {
            var name = visits[^1];
            if (measured == visits.Count || host.Engine.Scenes.ActiveScene.Name != name) return false;
            var home = name == SceneNames.Home;
            if (!home && (++played < PlayedFramesBeforeHolding || BlockClicks.Instance is not { IsBlocking: false })) return false;
            var visit = visits.Count(v => v == name) > 1 ? name + " (again)" : name;
            var count = visits.Count;
            var bytes = LargestRound(host);
            results.Add((visits.Count == count ? visit : visit + " (left while held)", bytes));
            measured = visits.Count;
            played = 0;
            return home;
        }, 60 * 900, "a whole drink, home to home");

        Assert.Equal(["HomeScene", "CupDecoration", "SelectFlavor", "CutFruit", "MixSlush", "SelectFlavor (again)", "SlushDecoration", "DrinkSlush", "HomeScene (again)"],
            results.Select(r => r.Visit));
        Assert.True(results.All(r => r.Bytes == 0), "bytes allocated by the largest round of steady frames: " + string.Join(", ", results.Select(r => $"{r.Visit} {r.Bytes}")));
    }

    // The hand stays as it is; the scene's own motion (idle animations, a hint coming back, particles dying out)
    // goes on. Five seconds let what the last touch started end first.
    // The manual clock runs far ahead of the pictures' workers and of the runtime's optimising compiler on a busy
    // machine: a picture may still be arriving, and the game's code may still run as first compiled (which can
    // allocate what the optimised code does not) when the rounds begin. A scene is therefore measured again, after
    // a moment of real time, when a set of rounds allocated: the smallest set counts. What a steady frame truly
    // allocates, every frame or each time a hint comes back (within a set's 450 frames), is in every set.
    static long LargestRound(HeadlessHost host)
    {
        host.Frames(SettleFrames);
        var smallest = long.MaxValue;
        for (var set = 0; set < Sets && smallest > 0; set++)
        {
            if (set > 0) Thread.Sleep(250);
            var largest = 0L;
            for (var round = 0; round < Rounds; round++)
            {
                Assert.True(host.WaitForArtWork(TimeSpan.FromMinutes(2)), "the pictures' background work did not end");
                host.Frame();
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Frames(FramesPerRound);
                largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            smallest = Math.Min(smallest, largest);
        }
        return smallest;
    }
}
