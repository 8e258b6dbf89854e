/*
 * Tests how log lines travel from a call to the sinks: through a Logger of its own, through the
 * engine in use, or to the process log when there is no engine. Further tests cover the text
 * format of exceptions and control characters, and the memory and file sinks under many threads
 * and on failure. Log.Process is shared by the whole test process, so tests that add a sink to it
 * remove it in a finally block and look only for their own lines.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Tests.Storage;

public sealed class LogTests
{
    /// <summary>
    /// Stands first in the sink list of the test below, so a failure here would keep lines from the
    /// later sinks if the logger let it through.
    /// </summary>
    sealed class ThrowingSink : ILogSink
    {
        public void Write(string line) => throw new InvalidOperationException("broken sink");
    }

    /// <summary>
    /// Writes one numbered line per frame, such as "apple 0" and then "apple 1", through the static
    /// Log, which has to find the right engine by itself.
    /// </summary>
    sealed class Talker : Component
    {
        public string Word = "";
        int _frame;

        protected internal override void Update() => Log.Info($"{Word} {_frame++}");
    }

    [Fact]
    public void Lines_reach_every_sink_of_their_log_with_their_level_and_stop_after_removal()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        // The first sink is passed twice, yet each line is expected in it once.
        var log = new Logger(new ThrowingSink(), first, second, first);

        log.Info("hello");
        log.Warning("careful");
        log.Error("broken");
        log.Write("raw");
        log.RemoveSink(second);
        log.Info("after");

        string[] expected = ["hello", "Warning: careful", "Error: broken", "raw", "after"];
        Assert.Equal(expected, first.Lines);
        // The second sink was removed before "after" was written, so it holds just the first four
        // lines.
        Assert.Equal(expected[..4], second.Lines);
    }

    [Fact]
    public async Task Each_engine_running_at_the_same_time_sees_only_its_own_lines()
    {
        // Disposal runs in reverse order, so both hosts are closed before their folder is deleted.
        using var dir = new TempFolder();
        using var a = new HeadlessHost(dir.Path);
        using var b = new HeadlessHost(dir.Path);
        new SceneObject("A", a.Engine).AddComponent<Talker>().Word = "apple";
        new SceneObject("B", b.Engine).AddComponent<Talker>().Word = "banana";
        var outside = new MemoryLogSink();
        Log.Process.AddSink(outside);
        try
        {
            using var bothRunning = new Barrier(2);
            void Run(HeadlessHost host)
            {
                for (var i = 0; i < 200; i++)
                {
                    // Both loops meet at frames 0, 50, 100 and 150. Without this, one host could
                    // finish before the other starts, and mixed-up lines would go unnoticed.
                    if (i % 50 == 0) bothRunning.SignalAndWait();
                    host.Frame();
                    Log.Sink.Write($"sink {i}"); // parts given Log.Sink write to the engine in use
                }
            }
            await Task.WhenAll(Task.Run(() => Run(a)), Task.Run(() => Run(b)));
        }
        finally
        {
            Log.Process.RemoveSink(outside);
        }

        Assert.Equal(200, a.Log.Lines.Count(l => l.StartsWith("apple ", StringComparison.Ordinal)));
        Assert.Equal(200, b.Log.Lines.Count(l => l.StartsWith("banana ", StringComparison.Ordinal)));
        Assert.DoesNotContain(a.Log.Lines, l => l.Contains("banana", StringComparison.Ordinal));
        Assert.DoesNotContain(b.Log.Lines, l => l.Contains("apple", StringComparison.Ordinal));
        Assert.Equal(200, a.Log.Lines.Count(l => l.StartsWith("sink ", StringComparison.Ordinal)));
        // Filters by prefix, as other tests may write to the process log at the same time.
        Assert.DoesNotContain(outside.Lines, l => l.StartsWith("apple ", StringComparison.Ordinal) || l.StartsWith("banana ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Lines_written_outside_any_engine_go_to_the_process_log()
    {
        var outside = new MemoryLogSink();
        Log.Process.AddSink(outside);
        // Makes the line unique, so it can be told from anything else that reaches the shared log
        // meanwhile.
        var tag = Guid.NewGuid().ToString("N");
        try
        {
            await Task.Run(() => Log.Warning($"no engine {tag}")); // no engine was made in this test's flow
        }
        finally
        {
            Log.Process.RemoveSink(outside);
        }
        Assert.Contains($"Warning: no engine {tag}", outside.Lines);
    }

    [Fact]
    public void An_exception_line_names_the_context_the_type_the_message_and_the_inner_cause()
    {
        System.Exception caught;
        try
        {
            // It has to be really thrown, because an exception that is only created has no stack
            // trace, and the "at" lines are checked below.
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
        // The block closes the file before it is read back, so that all lines are on disk by then.
        using (var file = new FileLogSink(path))
        {
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 250; i++)
                {
                    // The long tail of 100 x makes torn or mixed lines easy to catch: the pattern
                    // below demands exactly one timestamp, one text and the whole tail per line. 8
                    // threads with 250 lines each give 2000.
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

        // An ordinary file is put where a folder would be needed, so the log path beneath it can't
        // be created on any system.
        File.WriteAllText(dir["blocker"], "");
        using var impossible = new FileLogSink(Path.Combine(dir["blocker"], "game.log"));
        impossible.Write("goes nowhere");
        // The using declaration disposes the sink again at the end of the method, so a second
        // Dispose has to be harmless, as does the write in between.
        impossible.Dispose();
        impossible.Write("after dispose");
    }

    /// <summary>
    /// Escaping keeps one entry on one line, so logged text can't look like further entries: a real
    /// line break becomes a backslash and the letter n.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("cr\rlf\r\n", "cr\\rlf\\r\\n")]
    [InlineData("tab\tbell\u0007", "tab\\tbell\\u0007")]
    [InlineData("sep\u2028arator", "sep\\u2028arator")]
    public void Control_characters_in_logged_text_are_written_as_escapes(string text, string written)
    {
        var sink = new MemoryLogSink();
        var log = new Logger(sink);

        log.Warning(text);
        log.Write(text);
        // The text serves as both message and context, since each must be escaped on its own.
        log.Exception(new InvalidOperationException(text), text);

        Assert.Equal(["Warning: " + written, written], sink.Lines.Take(2));
        Assert.StartsWith($"Error: {written}: InvalidOperationException: {written}", sink.Lines[2], StringComparison.Ordinal);
    }
}
