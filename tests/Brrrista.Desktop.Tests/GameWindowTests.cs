using System.Text.RegularExpressions;
using Brrrista.Platform.Graphics;

namespace Brrrista.Desktop.Tests;

/// <summary>The real game in a real window: starts, draws, saves its screenshot and ends cleanly.</summary>
public sealed partial class GameWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    readonly string _dataDir = Directory.CreateTempSubdirectory("brrrista-desktop-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [WindowTheory]
    [InlineData(null, 1280, 720, "6")]
    [InlineData("960x600", 960, 600, "3")]
    public void The_game_runs_draws_and_quits_with_a_screenshot(string? window, int width, int height, string seconds)
    {
        var shotPath = Path.Combine(_dataDir, "shots", "shot.png");
        string[] args = ["--data-dir", _dataDir, "--quit-after", seconds, "--screenshot", shotPath, "--seed", "1"];
        if (window is not null) args = [.. args, "--window", window];

        var result = GameProcess.Run(Timeout, args);

        var log = File.Exists(Path.Combine(_dataDir, "brrrista.log")) ? File.ReadAllLines(Path.Combine(_dataDir, "brrrista.log")) : [];
        var report = $"exit code {result.ExitCode}\n--- log\n{string.Join('\n', log)}\n--- stderr\n{result.Errors}";
        Assert.True(result.ExitCode == 0, report);
        Assert.DoesNotContain(log, line => ErrorLine().IsMatch(line));
        Assert.Contains(log, line => line.Contains("First frame drawn", StringComparison.Ordinal));

        var shot = Texture.FromPng(File.ReadAllBytes(shotPath));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.True(DistinctColours(shot) > 50, "the screenshot is (nearly) one colour:\n" + report);
    }

    [WindowFact]
    public void A_teardown_that_hangs_still_ends_the_process_soon_with_the_games_exit_code()
    {
        // A teardown that would take longer than the whole run's time limit.
        var hang = new Dictionary<string, string> { ["BRRRISTA_TEARDOWN_DELAY"] = "300" };

        var result = GameProcess.Run(Timeout, hang, "--data-dir", _dataDir, "--quit-after", "1");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("did not finish closing", result.Errors, StringComparison.Ordinal);
        Assert.Contains("Brrrista ended.", File.ReadAllText(Path.Combine(_dataDir, "brrrista.log")), StringComparison.Ordinal);
    }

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
        var result = GameProcess.Run(Timeout, "--help");

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--window", "--seed", "--quit-after", "--screenshot" })
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
    }

    static int DistinctColours(Texture t)
    {
        var seen = new HashSet<Color32>();
        for (var i = 0; i < t.Pixels.Length; i += 7) seen.Add(t.Pixels[i]);
        return seen.Count;
    }

    [GeneratedRegex(@"^\S+ \S+ Error\b")]
    private static partial Regex ErrorLine();
}
