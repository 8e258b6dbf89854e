using System.Globalization;

namespace Brrrista.Desktop;

/// <summary>What the desktop game was started with. Players give none of it; automation and support do.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Moves the data folder, settings and gallery included (--data-dir).</summary>
    public string? DataDir { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>Seed of the game's random numbers; null draws one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Real seconds after which the game ends by itself.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>The scene at which the game ends by itself, once that scene has run for <see cref="CommandLine.QuitAtSceneSeconds"/> (--quit-at).</summary>
    public string? QuitAtScene { get; init; }

    /// <summary>The game ends once the home screen has run for <see cref="CommandLine.QuitAtSceneSeconds"/> after this many drinks (--drinks).</summary>
    public int? Drinks { get; init; }

    /// <summary>Where the last frame is saved as PNG at exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The autoplay plays the game by the window's own input, as a child would (--autoplay).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The desktop stands in for the ad networks with labelled test ads (--test-ads); players see no ads without it.</summary>
    public bool TestAds { get; init; }

    /// <summary>The game starts in full screen, as if F11 were pressed at once (--full-screen).</summary>
    public bool FullScreen { get; init; }

    /// <summary>Every drink of this run makes its ice first, as the grown-ups' switch does, without storing it (--with-ice).</summary>
    public bool WithIce { get; init; }

    /// <summary>Each frame longer than this many milliseconds is logged with where its time went (--slow-frames); null logs none.</summary>
    public double? SlowFrameMs { get; init; }

    public bool ShowHelp { get; init; }
}

/// <summary>Reads the desktop game's options: "--name value" or "--name=value".</summary>
public static class CommandLine
{
    /// <summary>Smallest window side we accept; below this the UI cannot be used.</summary>
    public const int MinWindowSide = 200;

    /// <summary>Largest window side we accept (a GPU texture limit, and more than any screen).</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Seconds of game time a scene named by --quit-at runs before the game ends: its start is over by then.</summary>
    public const float QuitAtSceneSeconds = 2f;

    public const string Usage =
        "usage: Brrrista [--data-dir DIR] [--window WxH] [--seed N] [--quit-after SECONDS] [--quit-at SCENE] [--drinks N] [--screenshot PATH] [--full-screen] [--autoplay] [--test-ads] [--with-ice] [--slow-frames MS] [--help]";

    public const string Help = Usage + """


          --data-dir DIR         keep the log, settings, pictures and caches in DIR
          --window WxH           window size in pixels (default 1280x720)
          --seed N               seed the game's random numbers, for repeatable runs
          --quit-after SECONDS   end the game after that many real seconds
          --quit-at SCENE        end the game when the scene SCENE has run for 2 seconds
          --drinks N             end the game when the home screen has run for 2 seconds after N drinks
          --screenshot PATH      save the last frame as a PNG file at exit
          --full-screen          start in full screen (F11 toggles it)
          --autoplay             let the game play itself, as a child would (with --seed for a repeatable run)
          --test-ads             show labelled test ads where a phone would show ads (for developing the ads)
          --with-ice             make the ice in every drink of this run (the grown-ups' switch, not stored)
          --slow-frames MS       log each frame longer than MS milliseconds with where its time went
          --help                 show this text
        """;

    /// <summary>Parses the arguments; on failure gives null and a message that names the bad argument.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument \"{arg}\"";
                return null;
            }
            var name = arg;
            string? value = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return null;
            }
            if (name is "--help" or "--autoplay" or "--test-ads" or "--full-screen" or "--with-ice")
            {
                if (value is not null)
                {
                    error = $"{name} takes no value";
                    return null;
                }
                options = name switch
                {
                    "--help" => options with { ShowHelp = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--full-screen" => options with { FullScreen = true },
                    "--with-ice" => options with { WithIce = true },
                    _ => options with { TestAds = true },
                };
                continue;
            }
            if (name is not ("--data-dir" or "--window" or "--seed" or "--quit-after" or "--quit-at" or "--drinks" or "--screenshot" or "--slow-frames"))
            {
                error = $"unknown option {name}";
                return null;
            }
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return null;
                }
                value = args[++i];
            }
            options = Apply(options, name, value, out error);
            if (error is not null) return null;
        }
        return options;
    }

    static DesktopOptions Apply(DesktopOptions o, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--data-dir" when !string.IsNullOrWhiteSpace(value):
                return o with { DataDir = value };
            case "--quit-at" when !string.IsNullOrWhiteSpace(value):
                return o with { QuitAtScene = value };
            case "--screenshot" when !string.IsNullOrWhiteSpace(value):
                return o with { ScreenshotPath = value };
            case "--window" when TryParseSize(value, out var w, out var h):
                return o with { WindowWidth = w, WindowHeight = h };
            case "--window":
                error = $"--window wants WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide} pixels, like 1280x720, not \"{value}\"";
                return o;
            case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed):
                return o with { Seed = seed };
            case "--seed":
                error = $"--seed wants a whole number, not \"{value}\"";
                return o;
            case "--drinks" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var drinks) && drinks > 0:
                return o with { Drinks = drinks };
            case "--drinks":
                error = $"--drinks wants a whole number above 0, not \"{value}\"";
                return o;
            case "--quit-after" when TryParsePositive(value, out var s):
                return o with { QuitAfterSeconds = s };
            case "--quit-after":
                error = $"--quit-after wants a positive number of seconds, not \"{value}\"";
                return o;
            case "--slow-frames" when TryParsePositive(value, out var ms):
                return o with { SlowFrameMs = ms };
            case "--slow-frames":
                error = $"--slow-frames wants a positive number of milliseconds, not \"{value}\"";
                return o;
            default:
                error = $"{name} needs a value";
                return o;
        }
    }

    static bool TryParsePositive(string value, out double number) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number) && number > 0 && double.IsFinite(number);

    static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
