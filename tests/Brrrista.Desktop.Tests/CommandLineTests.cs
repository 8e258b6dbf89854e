/*
 * Checks both sides of what CommandLine.Parse promises: accepted arguments give an options object
 * and a null error, refused ones give null options and an error that names the culprit. Most rows
 * are a command line written as one string, which Split cuts into the argument array. Options left
 * out must come back as null, false or, for the window, 1280 by 720.
 */
namespace Brrrista.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A value may follow its option or be joined to it with =, and the first = ends the name, so
    /// --data-dir=a=b gives a=b. The window's x may be a capital, and a seed may be negative.
    /// </summary>
    [Theory]
    [InlineData("", null, 1280, 720, null, null, null, null)]
    [InlineData("--data-dir /tmp/d --window 800x600 --seed 7 --quit-after 2.5 --screenshot s.png", "/tmp/d", 800, 600, 7, 2.5, null, "s.png")]
    [InlineData("--window=1920X1080 --seed=-3 --data-dir=a=b", "a=b", 1920, 1080, -3, null, null, null)]
    [InlineData("--quit-after 6", null, 1280, 720, null, 6.0, null, null)]
    [InlineData("--quit-at HomeScene --quit-after 60", null, 1280, 720, null, 60.0, "HomeScene", null)]
    public void Good_arguments_give_their_values(string line, string? dataDir, int width, int height, int? seed, double? quitAfter, string? quitAt, string? screenshot)
    {
        var options = CommandLine.Parse(Split(line), out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal((width, height), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(seed, options.Seed);
        Assert.Equal(quitAfter, options.QuitAfterSeconds);
        Assert.Equal(quitAt, options.QuitAtScene);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.False(options.ShowHelp);
    }

    /// <summary>
    /// A token starting with -- is not taken as a value, so --data-dir --seed 3 lacks one, while -2
    /// is taken and then refused as not positive. 99999999999 overflows an int, 100x720 has the
    /// right shape but is too narrow, and 1,5 has a comma instead of a point.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("play", "unexpected argument \"play\"")]
    [InlineData("-seed 3", "unexpected argument \"-seed\"")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--data-dir --seed 3", "--data-dir needs a value")]
    [InlineData("--screenshot=", "--screenshot needs a value")]
    [InlineData("--quit-at", "--quit-at needs a value")]
    [InlineData("--seed 1.5", "--seed wants a whole number")]
    [InlineData("--seed 99999999999", "--seed wants a whole number")]
    [InlineData("--window 1280", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window 1280x", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window x720", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window -1280x720", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window 100x720", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window 1280x720x3", "--window wants WIDTHxHEIGHT")]
    [InlineData("--quit-after 0", "--quit-after wants a positive number")]
    [InlineData("--quit-after -2", "--quit-after wants a positive number")]
    [InlineData("--quit-after 1,5", "--quit-after wants a positive number")]
    [InlineData("--quit-after NaN", "--quit-after wants a positive number")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--autoplay=1", "--autoplay takes no value")]
    [InlineData("--test-ads=true", "--test-ads takes no value")]
    [InlineData("--test-ads --test-ads", "--test-ads is given twice")]
    public void Bad_arguments_are_refused_with_a_message_naming_them(string line, string expected)
    {
        var options = CommandLine.Parse(Split(line), out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        // The expected text need only occur within the message, so the wording around it may
        // change.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_is_recognised_among_other_options()
    {
        var options = CommandLine.Parse(["--seed", "4", "--help"], out var error);

        Assert.Null(error);
        Assert.True(options!.ShowHelp);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("--autoplay --seed 3", true, false)]
    [InlineData("--test-ads --seed 3", false, true)]
    [InlineData("--seed 3 --test-ads --autoplay", true, true)]
    public void Switches_stand_beside_the_other_options_and_are_off_unless_given(string line, bool autoplay, bool testAds)
    {
        var options = CommandLine.Parse(Split(line), out var error);

        Assert.Null(error);
        Assert.Equal((autoplay, testAds), (options!.Autoplay, options.TestAds));
        // The expected seed follows from the row itself: each row that has --seed gives it 3.
        Assert.Equal(line.Contains("--seed", StringComparison.Ordinal) ? 3 : null, options.Seed);
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments at all, not one empty
    /// argument. A value containing a space cannot be written in a row.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
