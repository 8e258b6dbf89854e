/*
 * Checks both directions of NativeBridge on a headless engine. Inward, SendToObject queues a
 * message for a named object, and the next Host.Frame delivers it to the components that have a
 * method of that name. Outward, CallActivity and CallStatic check their arguments and pass them to
 * the INativeSide put in Side, turning failures into NativeCallException. SpySide and SpyObject
 * stand behind the bridge, record what reaches them and throw on demand. A test must therefore run
 * a frame before it looks for messages, and set Side before it calls out.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Native;

namespace Brrrista.Platform.Tests.Native;

public sealed class NativeBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own engine,
    /// bridge and message queue.
    /// </summary>
    readonly BridgeStage _stage = new();

    NativeBridge Bridge => _stage.Bridge;

    /// Answers each "Ping" at once with a "Pong", as a plug-in that replies from inside its handler.
    public sealed class Echo : Component
    {
        public List<string> Heard { get; } = new();

        public void Ping(string text)
        {
            Heard.Add("Ping " + text);
            // Sent to its own object while the bridge is still delivering the Ping. Current finds
            // the bridge through the current engine, which the stage has set in its constructor.
            NativeBridge.Current!.SendToObject(SceneObject.Name, "Pong", text);
        }

        public void Pong(string text) => Heard.Add("Pong " + text);
    }

    /// Remembers the calls that reach it; throws what it is told to.
    sealed class SpySide : INativeSide
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Read at the moment of each call, so a test can let one call succeed and make the next
        /// one fail.
        /// </summary>
        public Exception? Throw { get; set; }

        public void CallActivity(string method, object?[] args)
        {
            // Recorded before any throw, so an empty list means that the bridge stopped the call
            // before it got here.
            Calls.Add($"{method}({string.Join(",", args.Select(a => a ?? "null"))})");
            if (Throw is { } e) throw e;
        }

        public INativeObject? CallStatic(string className, string method, object?[] args)
        {
            Calls.Add($"{className}.{method}");
            if (Throw is { } e) throw e;
            // One class name yields an object and any other yields null, so tests can take either
            // path through CallStatic.
            return className == "a.b.Utils" ? new SpyObject(this) : null;
        }
    }

    /// An object handed out by the spy; its calls throw what the spy is told to, after it is made.
    sealed class SpyObject(SpySide side) : INativeObject
    {
        /// <summary>
        /// Reads the side's Throw at call time, so an object made while all was well can fail
        /// afterwards.
        /// </summary>
        public object? Call(string method, object?[] args)
        {
            side.Calls.Add("#" + method);
            if (side.Throw is { } e) throw e;
            return "done";
        }

        public void Dispose() { if (side.Throw is { } e) throw e; }
    }

    [Fact]
    public void A_message_reaches_every_component_of_the_object_in_the_next_frame()
    {
        var second = _stage.Plugin.SceneObject.AddComponent<BridgeEar>();
        Bridge.SendToObject("Plugin", "BannerStatus", "Ready");
        // Sending must only queue: a handler run at once would run on the sender's thread, in the
        // middle of whatever the engine was doing.
        Assert.Empty(_stage.Plugin.Heard);

        _stage.Host.Frame();

        Assert.Equal(["BannerStatus Ready"], _stage.Plugin.Heard);
        Assert.Equal(["BannerStatus Ready"], second.Heard);
        Assert.Empty(_stage.Other.Heard);
    }

    [Fact]
    public void Messages_from_other_threads_all_arrive_in_the_order_each_thread_sent_them()
    {
        const int perThread = 200;
        // Parallel.For returns when all four senders are done, so the single frame that follows
        // has all 800 messages waiting.
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < perThread; i++) Bridge.SendToObject("Plugin", "ShowMessage", $"{t}:{i}");
        });

        _stage.Host.Frame();

        var heard = _stage.Heard();
        Assert.Equal(4 * perThread, heard.Count);
        for (var t = 0; t < 4; t++)
        {
            // Picks out one sender's messages and reads the number after the colon, 17 from
            // "ShowMessage 2:17". How the senders interleave is left open; within one, the numbers
            // must run from 0 to 199 without a gap.
            var mine = heard.Where(h => h.StartsWith($"ShowMessage {t}:", StringComparison.Ordinal)).Select(h => int.Parse(h.Split(':')[1]));
            Assert.Equal(Enumerable.Range(0, perThread), mine);
        }
    }

    [Fact]
    public void An_answer_sent_while_a_message_is_handled_waits_for_the_next_frame()
    {
        var echo = _stage.Plugin.SceneObject.AddComponent<Echo>();
        Bridge.SendToObject("Plugin", "Ping", "1");

        // This frame delivers the Ping, and the Pong queued during it stays for the next.
        // Delivering until the queue is empty would let two objects that answer each other hold up
        // a frame forever.
        _stage.Host.Frame();
        Assert.Equal(["Ping 1"], echo.Heard);
        _stage.Host.Frame();
        Assert.Equal(["Ping 1", "Pong 1"], echo.Heard);
    }

    [Fact]
    public void A_missing_object_is_logged_once_as_a_plain_line_and_a_missing_method_not_at_all()
    {
        // Three sends to the same missing name must leave one log line, so a plug-in that keeps
        // reporting cannot flood the log.
        for (var i = 0; i < 3; i++) Bridge.SendToObject("Nobody", "BannerStatus", "Ready");
        Bridge.SendToObject("Plugin", "NoSuchHandler", "x");
        _stage.Host.Frames(2);

        var lines = _stage.Host.Log.Lines;
        var dropped = Assert.Single(lines, l => l.Contains("\"Nobody\"", StringComparison.Ordinal));
        Assert.DoesNotContain("Error", dropped, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("NoSuchHandler", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_pass_strings_ints_and_nulls_through_unchanged()
    {
        var spy = new SpySide();
        Bridge.Side = spy;

        Bridge.CallActivity("SendNotification", "172800", "hello", 11223380);
        Bridge.CallActivity("HideBanner");
        // The cast makes null a single argument; a bare null would be taken as the params array
        // itself.
        Bridge.CallActivity("setThing", (object?)null);
        Bridge.CallStatic("a.b.C", "Make");

        Assert.Equal(["SendNotification(172800,hello,11223380)", "HideBanner()", "setThing(null)", "a.b.C.Make"], spy.Calls);
    }

    /// <summary>
    /// 7L fits an int by value but is still refused: the type decides, and nothing is converted.
    /// </summary>
    public static TheoryData<object> ArgumentsTheOtherSideCannotTake => new() { 1.5f, 7L, true, 'c', new object() };

    [Theory]
    [MemberData(nameof(ArgumentsTheOtherSideCannotTake))]
    public void An_argument_that_is_neither_string_nor_int_fails_before_reaching_the_side(object argument)
    {
        var spy = new SpySide();
        Bridge.Side = spy;

        Assert.Throws<NativeCallException>(() => Bridge.CallActivity("ShowBanner", argument));
        // The bad argument follows a good one, so checking just the first would not be enough.
        Assert.Throws<NativeCallException>(() => Bridge.CallStatic("a.b.C", "Make", "ok", argument));
        Assert.Empty(spy.Calls);
    }

    [Fact]
    public void Every_failure_comes_out_as_a_native_call_exception()
    {
        // With no native side at all, callers get the same exception type as for a failing call,
        // so one catch covers both.
        Bridge.Side = null;
        Assert.Throws<NativeCallException>(() => Bridge.CallActivity("ShowBanner", "1"));
        Assert.Throws<NativeCallException>(() => Bridge.CallStatic("a.b.C", "Make"));

        var spy = new SpySide { Throw = new InvalidOperationException("the activity is gone") };
        Bridge.Side = spy;
        var e = Assert.Throws<NativeCallException>(() => Bridge.CallActivity("ShowBanner", "1"));
        // The cause's text must be carried into the wrapper's message, where a log will show it.
        Assert.Contains("the activity is gone", e.Message, StringComparison.Ordinal);
        Assert.Throws<NativeCallException>(() => Bridge.CallStatic("a.b.C", "Make"));

        // An object the side handed out fails the same way.
        spy.Throw = null;
        var utils = Bridge.CallStatic("a.b.Utils", "CreateInstance")!;
        Assert.Equal("done", utils.Call("setContext", ["x"]));
        spy.Throw = new InvalidOperationException("the gallery is gone");
        var objectFailure = Assert.Throws<NativeCallException>(() => utils.Call("RefreshGallery", ["p"]));
        Assert.Contains("the gallery is gone", objectFailure.Message, StringComparison.Ordinal);
        // Throw is still set, so the spy's Dispose throws; the test passes only if the bridge's
        // wrapper keeps that from the caller, as a using block would otherwise replace the real
        // error.
        utils.Dispose(); // a failed release is only logged
    }

    [Fact]
    public void The_bridge_of_the_current_engine_is_the_current_bridge()
    {
        _stage.Host.Engine.MakeCurrent();
        Assert.Same(Bridge, NativeBridge.Current);
    }

    public void Dispose() => _stage.Dispose();
}
