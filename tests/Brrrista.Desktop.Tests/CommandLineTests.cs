/*
 * Pins how CommandLine.Parse turns an argument array into options, or into null with an error
 * text. Most cases are written as one line, cut into arguments by Split and handed to Parse. A
 * good line must leave the error null, and a bad one must give null options and a message holding
 * the expected words. The tests share no state, so their order does not matter.
 */
using Brrrista.Game;
namespace Brrrista.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The empty line pins the defaults: a 1280 by 720 window and null for the rest. The third row
    /// shows that a capital X works in a size and that only the first = parts name from value, so
    /// --data-dir=a=b gives a=b. The HomeScene row also ties that typed text to the SceneNames.Home
    /// constant.
    /// </summary>
    [Theory]
    [InlineData("", null, 1280, 720, null, null, null, null)]
    [InlineData("--data-dir /tmp/d --window 800x600 --seed 7 --quit-after 2.5 --screenshot s.png", "/tmp/d", 800, 600, 7, 2.5, null, "s.png")]
    [InlineData("--window=1920X1080 --seed=-3 --data-dir=a=b", "a=b", 1920, 1080, -3, null, null, null)]
    [InlineData("--quit-after 6", null, 1280, 720, null, 6.0, null, null)]
    [InlineData("--quit-at HomeScene --quit-after 60", null, 1280, 720, null, 60.0, SceneNames.Home, null)]
    public void Good_arguments_give_their_values(string line, string? dataDir, int width, int height, int? seed, double? quitAfter, string? quitAt, string? screenshot)
    {
        var options = CommandLine.Parse(Split(line), out var error);

        // Checked before the options, so that a refused line fails with Parse's own message shown.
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

    [Fact]
    public void Drinks_gives_the_number_of_drinks_to_play()
    {
        // The error is discarded here: a refused line gives null through ?. and so fails against
        // 3.
        Assert.Equal(3, CommandLine.Parse(Split("--autoplay --drinks 3"), out _)?.Drinks);
        Assert.Null(CommandLine.Parse(Split("--autoplay"), out _)?.Drinks);
    }

    [Fact]
    public void Slow_frames_gives_the_milliseconds_above_which_a_frame_is_logged()
    {
        Assert.Equal(50.5, CommandLine.Parse(Split("--slow-frames 50.5"), out _)?.SlowFrameMs);
        Assert.Null(CommandLine.Parse(Split("--autoplay"), out _)?.SlowFrameMs);
    }

    /// <summary>
    /// A word starting with two dashes is not taken as a value, so --data-dir before --seed lacks
    /// one, while -2 after --quit-after is taken and then refused for its sign. 99999999999 does
    /// not fit an int. NaN is a legal double for which a plain "&lt;= 0" test is false, so it needs
    /// refusing in its own right.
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
    [InlineData("--drinks 0", "--drinks wants a whole number above 0")]
    [InlineData("--drinks two", "--drinks wants a whole number above 0")]
    [InlineData("--quit-after 0", "--quit-after wants a positive number")]
    [InlineData("--quit-after -2", "--quit-after wants a positive number")]
    [InlineData("--quit-after 1,5", "--quit-after wants a positive number")]
    [InlineData("--quit-after NaN", "--quit-after wants a positive number")]
    [InlineData("--slow-frames 0", "--slow-frames wants a positive number")]
    [InlineData("--slow-frames", "--slow-frames needs a value")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--autoplay=1", "--autoplay takes no value")]
    [InlineData("--test-ads=true", "--test-ads takes no value")]
    [InlineData("--full-screen=yes", "--full-screen takes no value")]
    [InlineData("--test-ads --test-ads", "--test-ads is given twice")]
    [InlineData("--with-ice=1", "--with-ice takes no value")]
    public void Bad_arguments_are_refused_with_a_message_naming_them(string line, string expected)
    {
        var options = CommandLine.Parse(Split(line), out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        // Looks for the text within the message, so Parse may add words around it without breaking
        // these rows.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_is_recognised_among_other_options()
    {
        // Help still comes back as options with a null error, so a caller has to look at ShowHelp
        // itself.
        var options = CommandLine.Parse(["--seed", "4", "--help"], out var error);

        Assert.Null(error);
        Assert.True(options!.ShowHelp);
    }

    /// <summary>
    /// Switches take no value, so the word after one is read as the next option; the rows vary the
    /// order to show that --seed keeps its value on either side of them.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false, false)]
    [InlineData("--autoplay --seed 3", true, false, false, false)]
    [InlineData("--test-ads --seed 3", false, true, false, false)]
    [InlineData("--seed 3 --test-ads --autoplay", true, true, false, false)]
    [InlineData("--full-screen --seed 3 --autoplay", true, false, true, false)]
    [InlineData("--autoplay --with-ice --seed 3", true, false, false, true)]
    public void Switches_stand_beside_the_other_options_and_are_off_unless_given(string line, bool autoplay, bool testAds, bool fullScreen, bool withIce)
    {
        var options = CommandLine.Parse(Split(line), out var error);

        Assert.Null(error);
        Assert.Equal((autoplay, testAds, fullScreen, withIce), (options!.Autoplay, options.TestAds, options.FullScreen, options.WithIce));
        // The rows that give a seed use 3, so the expected value can be read off the line: 3 when
        // it holds --seed, null for the empty line.
        Assert.Equal(line.Contains("--seed", StringComparison.Ordinal) ? 3 : null, options.Seed);
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty array instead of one empty argument. Quotes mean
    /// nothing here, so a value in these rows cannot hold a space.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
