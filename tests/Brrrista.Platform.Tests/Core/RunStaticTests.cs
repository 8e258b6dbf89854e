/*
 * Checks that one static slot holds a separate value for each engine. Value is read through
 * whichever engine MakeCurrent chose last, so the test switches between two hosts, resets one, and
 * finally reads from a thread with no engine.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Tests.Storage;

namespace Brrrista.Platform.Tests.Core;

public sealed class RunStaticTests
{
    static readonly RunStatic<List<string>> Visited = new(() => []);

    [Fact]
    public void Each_engine_has_its_own_value_a_reset_makes_a_fresh_one_and_no_engine_is_a_fault()
    {
        using var dir = new TempFolder();
        using var a = new HeadlessHost(dir.Path);
        using var b = new HeadlessHost(dir.Path);

        a.Engine.MakeCurrent();
        Visited.Value.Add("kitchen");
        var first = Visited.Value;
        b.Engine.MakeCurrent();
        Assert.Empty(Visited.Value);
        a.Engine.MakeCurrent();
        Assert.Equal(["kitchen"], Visited.Value);

        a.Engine.Statics.Reset();
        Assert.Empty(Visited.Value);
        Assert.NotSame(first, Visited.Value);

        Exception? outside = null;
        Thread thread;
        // A new thread normally inherits the starter's execution context; suppressing that flow
        // keeps context-bound state from this test out of it.
        using (ExecutionContext.SuppressFlow()) // a thread that no engine's code started
        {
            thread = new Thread(() => outside = Record.Exception(() => Visited.Value));
            thread.Start();
        }
        thread.Join();
        Assert.IsType<InvalidOperationException>(outside);
    }
}
