using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Tests.Storage;

public sealed class LogTests
{
    sealed class ThrowingSink : ILogSink
    {
        public void Write(string line) => throw new InvalidOperationException("broken sink");
    }

    [Fact]
    public void Lines_reach_every_registered_sink_with_their_level_and_stop_after_removal()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var broken = new ThrowingSink();
        var tag = Guid.NewGuid().ToString("N");
        Log.AddSink(broken);
        Log.AddSink(first);
        Log.AddSink(second);
        Log.AddSink(first);
        try
        {
            Log.Info($"hello {tag}");
            Log.Warning($"careful {tag}");
            Log.Error($"broken {tag}");
            Log.Sink.Write($"raw {tag}");
            Log.RemoveSink(second);
            Log.Info($"after {tag}");
        }
        finally
        {
            Log.RemoveSink(first);
            Log.RemoveSink(second);
            Log.RemoveSink(broken);
        }
        Log.Info($"gone {tag}");

        string[] expected = [$"hello {tag}", $"Warning: careful {tag}", $"Error: broken {tag}", $"raw {tag}", $"after {tag}"];
        Assert.Equal(expected, first.Lines.Where(l => l.Contains(tag, StringComparison.Ordinal)));
        Assert.Equal(expected[..4], second.Lines.Where(l => l.Contains(tag, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_line_names_the_context_the_type_the_message_and_the_inner_cause()
    {
        System.Exception caught;
        try
        {
            throw new InvalidOperationException("outer", new FileNotFoundException("inner"));
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        var text = Log.FormatException(caught, "loading the scene Intro");

        var lines = text.Split('\n');
        Assert.Equal("Error: loading the scene Intro: InvalidOperationException: outer <- FileNotFoundException: inner", lines[0]);
        Assert.Contains(lines.Skip(1), l => l.StartsWith("    at ", StringComparison.Ordinal));
    }

    [Fact]
    public void Sinks_keep_every_line_whole_when_many_threads_write()
    {
        using var dir = new TempFolder();
        var memory = new MemoryLogSink();
        var path = dir["game.log"];
        using (var file = new FileLogSink(path))
        {
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 250; i++)
                {
                    var line = $"thread {t} line {i} " + new string('x', 100);
                    memory.Write(line);
                    file.Write(line);
                }
            });
        }

        Assert.Equal(2000, memory.Lines.Count);
        var written = File.ReadAllLines(path);
        Assert.Equal(2000, written.Length);
        Assert.All(written, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} thread \d line \d+ x{100}$", l));
        Assert.True(memory.Contains("thread 7 line 249"));
    }

    [Fact]
    public void A_file_sink_appends_across_runs_and_never_throws_when_it_cannot_write()
    {
        using var dir = new TempFolder();
        var path = dir["game.log"];
        using (var run1 = new FileLogSink(path)) run1.Write("first run");
        using (var run2 = new FileLogSink(path)) run2.Write("second run");
        Assert.Equal(2, File.ReadAllLines(path).Length);

        File.WriteAllText(dir["blocker"], "");
        using var impossible = new FileLogSink(Path.Combine(dir["blocker"], "game.log"));
        impossible.Write("goes nowhere");
        impossible.Dispose();
        impossible.Write("after dispose");
    }
}
