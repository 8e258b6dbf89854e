/*
 * Tests calling component methods by name, at once with SendMessage or later with Invoke and
 * InvokeRepeating. The constructor puts two different probes on one object, so a test can see
 * which of them a message reaches. The probes note what they hear, and failures are read from the
 * host's log. Timed tests move the clock by running the host for some seconds.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

public sealed class MessageTests : IDisposable
{
    readonly TestAssets _assets = new();
    readonly MessageProbe _probe;
    readonly OtherMessageProbe _other;

    public MessageTests()
    {
        // The unique name lets a test search the log for lines about this very object.
        _probe = _assets.Add<MessageProbe>("Receiver" + Guid.NewGuid().ToString("N"));
        _other = _probe.SceneObject.AddComponent<OtherMessageProbe>();
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Each row gives the method, its argument and what each of the two probes must hear. Secret
    /// must hear 7 from an int as well as from a float.
    /// </summary>
    public static TheoryData<string, object?, string[], string[]> Sent => new()
    {
        { "Ping", null, ["Ping"], ["Other Ping"] },
        { "Secret", 7, ["Secret 7"], [] },
        { "Secret", 7.0f, ["Secret 7"], [] },
        { "Say", "hello", ["Say hello"], [] },
    };

    [Theory]
    [MemberData(nameof(Sent))]
    public void SendMessage_calls_the_named_method_public_or_private_on_every_component(string method, object? arg, string[] got, string[] otherGot)
    {
        _probe.SceneObject.SendMessage(method, arg);

        Assert.Equal(got, _probe.Got);
        Assert.Equal(otherGot, _other.Got);
        // OtherMessageProbe hears nothing of Secret or Say; one component that answers is enough
        // to keep the log quiet.
        Assert.False(_assets.Host.Log.Contains(_probe.SceneObject.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_receiver_is_an_error_only_when_one_is_required(bool required)
    {
        _probe.SceneObject.SendMessage("NoSuchMethod", null, required);

        // Comparing with the flag checks both ways: the error must be there when required and
        // absent when not.
        Assert.Equal(required, _assets.Host.Log.Lines.Any(l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("NoSuchMethod") && l.Contains(_probe.SceneObject.Name)));
    }

    [Fact]
    public void Invoke_calls_after_a_delay_of_scaled_time()
    {
        _probe.Invoke("Tick", 0.5f);
        Assert.True(_probe.IsInvoking("Tick"));
        // With time stopped, two seconds of frames must not use up any of the half second delay.
        _assets.Engine.Time.TimeScale = 0;
        _assets.Host.Seconds(2);
        Assert.Empty(_probe.Got);

        _assets.Engine.Time.TimeScale = 1;
        _assets.Host.Seconds(0.45f);
        Assert.Empty(_probe.Got);
        // Brings the scaled time from 0.45 to about 0.55 seconds, just past the delay.
        _assets.Host.Seconds(0.1f);
        Assert.Single(_probe.Got);
        Assert.False(_probe.IsInvoking("Tick"));
    }

    [Fact]
    public void InvokeRepeating_calls_at_its_rate_until_cancelled()
    {
        _probe.InvokeRepeating("Tick", 0.1f, 0.2f);
        _assets.Host.Seconds(1);
        // Round cuts times down to tenths, so a call one frame late, at 0.117, still reads 0.10.
        // The sixth call would be due at 1.1, after the second has run out.
        Assert.Equal(["Tick 0.10", "Tick 0.30", "Tick 0.50", "Tick 0.70", "Tick 0.90"], _probe.Got.Select(Round));

        _probe.CancelInvoke("Tick");
        _assets.Host.Seconds(1);
        Assert.Equal(5, _probe.Got.Count);
        Assert.False(_probe.IsInvoking("Tick"));

        _probe.InvokeRepeating("Tick", 0, 0.1f);
        _probe.Invoke("Ping", 0.2f);
        // Without a name it drops every pending call of the probe, here both Tick and Ping, before
        // a frame can run them.
        _probe.CancelInvoke();
        _assets.Host.Seconds(1);
        Assert.Equal(5, _probe.Got.Count);
    }

    // The call lands on the first frame at or after its time: a frame is 1/60 s.
    static string Round(string tick) => $"Tick {Math.Floor(double.Parse(tick[5..], System.Globalization.CultureInfo.InvariantCulture) * 10) / 10:0.00}";

    [Fact]
    public void Invoking_a_method_that_does_not_exist_is_logged_and_a_destroyed_target_is_not_called()
    {
        _probe.Invoke("NoSuchTick", 0.1f);
        // Logged by Invoke itself, before any frame has run.
        Assert.True(_assets.Host.Log.Contains("NoSuchTick"));

        _probe.Invoke("Ping", 0.1f);
        SceneObject.Destroy(_probe.SceneObject);
        // Runs well past the 0.1 seconds at which Ping was due.
        _assets.Host.Seconds(0.5f);
        Assert.Empty(_probe.Got);
    }

    [Theory]
    [InlineData("Secret", "seven", "Error: MessageProbe.Secret on {0} cannot take the argument 'seven'")]
    [InlineData("Cast", 3, "cast 3 broke inside")]
    public void A_receiver_that_cannot_take_the_argument_or_fails_is_logged_and_the_others_still_hear(string method, object arg, string line)
    {
        // A second probe of the same type, so that a failure in one shows whether the other is
        // still called.
        _other.SceneObject.AddComponent<MessageProbe>();

        _probe.SceneObject.SendMessage(method, arg);

        var expected = string.Format(line, _probe.SceneObject.Path);
        var logged = _assets.Host.Log.Lines.Where(l => l.Contains(expected, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, logged.Count); // once per receiving component: the second still got it
        // An error raised inside Cast must not be reported as an argument that does not fit.
        Assert.Equal(method == "Cast", logged.All(l => !l.Contains("cannot take", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_message_by_name_allocates_nothing_with_or_without_an_argument()
    {
        // Boxed once out here, so the box is not counted against the sends.
        object number = 2;
        var target = _probe.SceneObject;
        // The first sends may allocate while things are set up, so they run before the count
        // starts.
        for (var i = 0; i < 3; i++) Send();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Send();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 + 100 = 103 sends, each growing the size by 2; the line below counts the 5 letters of
        // "ready" as often. This proves the calls arrived and were not just cheap.
        Assert.Equal(206, _probe.Size);
        Assert.Equal(103 * 5, _probe.Heard);

        void Send()
        {
            target.SendMessage("Tock", null, requireReceiver: false);
            target.SendMessage("Listen", "ready");
            target.SendMessage("Grow", number); // an int into a float, without a box
        }
    }
}
