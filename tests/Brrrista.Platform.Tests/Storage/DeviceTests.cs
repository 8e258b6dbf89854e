/*
 * Exercises the device services a game calls: opening web addresses, random numbers, the clock and
 * quitting. The opener, clock and quit event are replaced or observed by the tests, so no browser
 * starts and the test process keeps running.
 */
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Tests.Storage;

public sealed class DeviceTests
{
    /// <summary>
    /// Covers other schemes, addresses without a scheme, a file path, something that reads like a
    /// command-line option, and blank text. Each must be refused with a log entry and never reach
    /// the opener.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:parent@example.com")]
    [InlineData("market://details?id=game")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("   ")]
    public void Only_web_addresses_are_passed_on(string url)
    {
        var log = new MemoryLogSink();
        var opened = new List<string>();
        // Collects addresses in a list in place of launching anything, so an empty list proves
        // that nothing was passed on.
        var device = new SystemDevice(log: log) { UrlOpener = opened.Add };

        device.OpenUrl(url);

        Assert.Empty(opened);
        Assert.True(log.Contains("refused"));
    }

    /// <summary>
    /// The opener gets the parsed address, not the raw text: outer spaces go, scheme and host
    /// become lower case and an empty path becomes a slash, while the query is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1&x=2", "https://example.com/app?id=1&x=2")]
    [InlineData("  HTTP://Example.org  ", "http://example.org/")]
    public void Web_addresses_go_to_the_opener_normalised(string url, string expected)
    {
        var opened = new List<string>();
        var device = new SystemDevice(log: new MemoryLogSink()) { UrlOpener = opened.Add };

        device.OpenUrl(url);

        Assert.Equal([expected], opened);
    }

    [Fact]
    public void A_seed_repeats_the_random_numbers_and_the_clock_can_be_set()
    {
        var a = new SystemDevice(42);
        var b = new SystemDevice(42);
        // Each device has its own generator, so drawing from one does not advance the other, and
        // equal seeds give the same 20 numbers in the same order.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Random.Next()), Enumerable.Range(0, 20).Select(_ => b.Random.Next()));
        Assert.Equal(42, a.Seed);

        var when = new DateTime(2024, 12, 24, 18, 0, 0, DateTimeKind.Local);
        // The override is a function, so a test can also let the time move between reads.
        a.NowOverride = () => when;
        Assert.Equal(when, a.Now);
    }

    [Fact]
    public void Quit_asks_the_host()
    {
        var device = new SystemDevice();
        var asked = 0;
        // Quit only raises the event, before it returns; ending the program is left to whoever
        // listens.
        device.QuitRequested += (_, _) => asked++;

        device.Quit();

        Assert.Equal(1, asked);
    }
}
