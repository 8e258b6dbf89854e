/*
 * Starts the built game through GameProcess as a separate process and judges it from outside, by
 * its exit code, printed text, log file, screenshot and X window. Tests that need a window are
 * skipped without a display, while those for bad options and help are ordinary tests. Window tests
 * give the game a data directory of their own, which Dispose removes. Two of them hand over a
 * callback that watches or closes the window on another thread while the game runs.
 */
using System.Text.RegularExpressions;
using Brrrista.Game;
using Brrrista.Platform.Graphics;

namespace Brrrista.Desktop.Tests;

/// <summary>The real game in a real window: starts, draws, saves its screenshot and ends cleanly.</summary>
public sealed partial class GameWindowTests : IDisposable
{
    /// <summary>
    /// Covers a whole run from start to exit; past it GameProcess.Run kills the game with its child
    /// processes and throws with what it printed.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so a log found here comes
    /// from that row's run alone.
    /// </summary>
    readonly string _dataDir = Directory.CreateTempSubdirectory("brrrista-desktop-").FullName;

    public void Dispose()
    {
        // A file that cannot be deleted leaves the directory behind instead of failing a test that
        // has passed.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [WindowTheory]
    [InlineData(null, 1280, 720, false)]
    [InlineData("960x600", 960, 600, true)]
    public void The_game_runs_to_the_home_screen_draws_it_and_quits_there_with_a_screenshot_and_test_ads_only_when_asked(string? window, int width, int height, bool testAds)
    {
        // Nothing here creates the "shots" directory, so the game has to make it when it saves.
        var shotPath = Path.Combine(_dataDir, "shots", "shot.png");
        string[] args = ["--data-dir", _dataDir, "--quit-at", SceneNames.Home, "--screenshot", shotPath, "--seed", "1"];
        if (window is not null) args = [.. args, "--window", window];
        if (testAds) args = [.. args, "--test-ads"];

        var result = GameProcess.Run(Timeout, args);

        // A missing log counts as empty, so a game that died early is reported with its exit code
        // and stderr, not as a file-not-found error.
        var log = File.Exists(Path.Combine(_dataDir, "brrrista.log")) ? File.ReadAllLines(Path.Combine(_dataDir, "brrrista.log")) : [];
        var report = $"exit code {result.ExitCode}\n--- log\n{string.Join('\n', log)}\n--- stderr\n{result.Errors}";
        Assert.True(result.ExitCode == 0, report);
        Assert.DoesNotContain(log, line => ErrorLine().IsMatch(line));
        Assert.Contains(log, line => line.Contains("First frame drawn", StringComparison.Ordinal));
        Assert.Contains(log, line => line.EndsWith("Quitting at scene \"HomeScene\" as asked.", StringComparison.Ordinal));
        // Together with the next check, exactly one of the two ad messages must be in the log: the
        // start of the SDK with --test-ads, the turned-off notice without it.
        Assert.Equal(testAds, log.Any(line => line.Contains("Test ads: mobile ads SDK started", StringComparison.Ordinal)));
        Assert.Equal(!testAds, log.Any(line => line.Contains("Ads are turned off", StringComparison.Ordinal)));

        AssertHomeScreenLaidOutFor(shotPath, width, height, report);
    }

    [WindowFact]
    public void Full_screen_fills_a_display_without_a_window_manager_and_the_game_lays_out_for_it()
    {
        // test.sh's display has no window manager: nobody but the game can make its window fill the screen.
        var screen = XServer.ScreenSize();
        var shotPath = Path.Combine(_dataDir, "full.png");
        (int Width, int Height)? window = null;
        // Runs on a thread of its own; GameProcess.Run waits for it before returning, so the
        // captured size is final when it is compared below.
        void WatchTheWindow(System.Diagnostics.Process game)
        {
            while (!game.HasExited)
            {
                // An empty reading leaves the previous one standing, so what remains is the last
                // size seen, after any growth from the first size.
                if (XServer.WindowSizeOf(game.Id) is { } size) window = size;
                Thread.Sleep(50);
            }
        }

        // The small --window size differs from the display's, so a match shows that --full-screen
        // overrode it.
        var result = GameProcess.Run(Timeout, new Dictionary<string, string>(), WatchTheWindow,
            "--data-dir", _dataDir, "--window", "640x400", "--full-screen", "--quit-at", "HomeScene", "--screenshot", shotPath, "--seed", "1");

        var report = $"exit code {result.ExitCode}\n--- stdout\n{result.Output}\n--- stderr\n{result.Errors}";
        Assert.True(result.ExitCode == 0, report);
        Assert.Equal(screen, window);
        AssertHomeScreenLaidOutFor(shotPath, screen.Width, screen.Height, report);
    }

    [WindowFact]
    public void The_windows_close_button_on_the_home_screen_ends_the_game_at_once()
    {
        // The back key asks first there; the close button is the grown-ups' way out and does not ask.
        var logFile = Path.Combine(_dataDir, "brrrista.log");
        // Zero means not closed yet, then it holds the clock time of the close, and at the end the
        // time from close to exit: closed at 12.0 s and gone at 12.4 s gives 0.4 s.
        var closedAt = TimeSpan.Zero;
        void CloseAtHome(System.Diagnostics.Process game)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!game.HasExited && clock.Elapsed < Timeout)
            {
                var home = File.Exists(logFile) && ReadShared(logFile).Contains("appStartedNumber", StringComparison.Ordinal); // the first home screen's start
                // Tried again every 100 ms until XServer.Close reports success; after that
                // closedAt is no longer zero and no second close is sent.
                if (home && closedAt == TimeSpan.Zero && XServer.Close(game.Id)) closedAt = clock.Elapsed;
                Thread.Sleep(100);
            }
            if (closedAt != TimeSpan.Zero) closedAt = clock.Elapsed - closedAt;
        }

        // The 80 s lie below the 90 s Timeout, so a game that ignores its close button can still
        // end by itself and be caught by the checks below, with its log.
        var result = GameProcess.Run(Timeout, new Dictionary<string, string>(), CloseAtHome, "--data-dir", _dataDir, "--quit-after", "80", "--seed", "1");

        var log = ReadShared(logFile);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{log}\n{result.Errors}");
        // Must come before the limit of 10 s, which a zero left by a close that never happened
        // would pass.
        Assert.NotEqual(TimeSpan.Zero, closedAt);
        Assert.True(closedAt < TimeSpan.FromSeconds(10), $"the game took {closedAt.TotalSeconds:0.0} s to end after its close button:\n{log}");
        Assert.Contains("Brrrista ended.", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The game may still hold its log open for writing, so the share mode has to allow for that; a
    /// stricter one can fail to open the file.
    /// </summary>
    static string ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    // The home screen at rest, at pixels of its layout: the top buttons by their anchors, the counter at the bottom.
    static void AssertHomeScreenLaidOutFor(string shotPath, int width, int height, string report)
    {
        var shot = Texture.FromPng(File.ReadAllBytes(shotPath));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The layout scales with height alone. At 1280 by 720, k is about 0.514, so 170 units are
        // about 87 pixels and the sound button is sampled at x 1193, 87 from the top.
        var k = height / 1400f; // canvas units to pixels
        var known = new (string what, float x, float fromTop, Color32 colour)[]
        {
            ("the sound button's blue", width - 170 * k, 170 * k, new Color32(94, 195, 244, 255)),
            ("the rate button's star", width - 430 * k, 170 * k, new Color32(255, 218, 90, 255)),
            ("the more-games button's orange", 170 * k, 170 * k, new Color32(255, 170, 90, 255)),
            ("the counter's front", width / 2f, height - 20, new Color32(170, 214, 231, 255)),
        };
        foreach (var (what, x, fromTop, colour) in known)
        {
            // Flips the row: 87 from the top of a 720-pixel picture is row 632 from the bottom.
            var seen = shot.GetPixel32((int)MathF.Round(x), height - 1 - (int)MathF.Round(fromTop)); // rows count from the bottom
            Assert.True(Near(seen, colour), $"{what} at ({x:0}, {fromTop:0} from the top) is {seen}, not near {colour}:\n{report}");
        }
    }

    /// <summary>
    /// A size that is refused, an option the help does not list, and a missing value. The usage
    /// goes to standard error and must name the option at fault.
    /// </summary>
    [Theory]
    [InlineData("--window", "10x10")]
    [InlineData("--volume", "3")]
    [InlineData("--seed")]
    public void A_bad_option_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var result = GameProcess.Run(Timeout, args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: Brrrista", result.Errors, StringComparison.Ordinal);
        Assert.Contains(args[0], result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_with_0()
    {
        // Help that was asked for goes to standard output, unlike the usage after a bad option.
        var result = GameProcess.Run(Timeout, "--help");

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--window", "--seed", "--quit-after", "--quit-at", "--screenshot", "--full-screen", "--autoplay", "--test-ads", "--with-ice" })
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Alpha is ignored. The 40 per channel still tells the star from the orange button, whose
    /// greens, 218 and 170, lie 48 apart.
    /// </summary>
    static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.R - b.R) <= 40 && Math.Abs(a.G - b.G) <= 40 && Math.Abs(a.B - b.B) <= 40;

    /// <summary>
    /// Matches Error as the third word of a line, after two space-free words, so a message that
    /// only mentions an error further on does not count.
    /// </summary>
    [GeneratedRegex(@"^\S+ \S+ Error\b")]
    private static partial Regex ErrorLine();
}
