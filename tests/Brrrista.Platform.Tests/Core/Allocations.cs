using Brrrista.Platform.Hosting;

namespace Brrrista.Platform.Tests.Core;

internal static class Allocations
{
    /// <summary>
    /// Bytes allocated on this thread by the largest of a few rounds of frames, after a warm-up: a
    /// steady frame allocates nothing in any round, not merely in the luckiest one.
    /// </summary>
    public static long LargestRound(HeadlessHost host, int warmUpFrames = 300, int rounds = 3, int framesPerRound = 120)
    {
        host.Frames(warmUpFrames); // let the JIT settle and the pools fill
        var largest = 0L;
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(framesPerRound);
            largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return largest;
    }
}
