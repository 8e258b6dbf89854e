using System.Diagnostics;

namespace Brrrista.Desktop.Tests;

/// <summary>A test that makes a release with tools/release.sh: skipped where there is no script, shell or display to run it with.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the Linux release is made and started on Linux";
        else if (ReleaseTests.Script is null) Skip = "no tools/release.sh above the tests (the tests run outside the repository)";
        else if (GameProcess.NoDisplayReason is { } why) Skip = why;
    }
}

/// <summary>The Linux release, made into a temporary folder, starts where there is no .NET at all.</summary>
public sealed class ReleaseTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("brrrista-release-").FullName;

    public static string? Script
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var script = Path.Combine(dir.FullName, "tools", "release.sh");
                if (File.Exists(script)) return script;
            }
            return null;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [ReleaseFact]
    public void The_linux_release_starts_to_the_home_screen_with_no_SDK_and_shows_its_icon_and_name()
    {
        var releases = Path.Combine(_root, "releases");
        var made = Run("bash", [Script!, "linux-x64"], new() { ["RELEASE_DIR"] = releases }, TimeSpan.FromMinutes(4), inherit: true);
        Assert.True(made.ExitCode == 0, $"release.sh failed:\n{made.Output}");
        var folder = Path.Combine(releases, "linux-x64");
        Assert.True(File.Exists(Path.Combine(releases, "linux-x64.tar.gz")), "no archive beside the release");

        // Nothing of the SDK on the path, no DOTNET_ variables: only what a parent's desktop session has.
        var clean = new Dictionary<string, string>
        {
            ["HOME"] = Path.Combine(_root, "home"),
            ["PATH"] = "/usr/bin:/bin",
            ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY")!,
        };
        Directory.CreateDirectory(clean["HOME"]);

        // The menu entry the folder's install.sh writes names the program where the folder lies.
        var installed = Run("/bin/sh", [Path.Combine(folder, "install.sh")], clean, TimeSpan.FromSeconds(30), inherit: false);
        Assert.True(installed.ExitCode == 0, $"install.sh failed:\n{installed.Output}");
        var entry = File.ReadAllLines(Path.Combine(clean["HOME"], ".local", "share", "applications", "brrrista.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(folder, "Brrrista")}\"", entry);
        Assert.True(File.Exists(Path.Combine(clean["HOME"], ".local", "share", "icons", "hicolor", "scalable", "apps", "brrrista.svg")), "install.sh left the icon out");

        XWindows.Window? window = null;
        string? runtime = null;
        var started = Run(Path.Combine(folder, "Brrrista"), ["--data-dir", Path.Combine(_root, "data"), "--quit-at", "HomeScene"], clean,
            TimeSpan.FromSeconds(90), inherit: false, whileRunning: id =>
            {
                window = XWindows.Find("Brrrista", id) ?? window; // the last look: the game sets its icon after the window opens
                runtime ??= LoadedRuntime(id);
            });

        Assert.True(started.ExitCode == 0, $"the release did not run:\n{started.Output}");
        Assert.Contains("Scene \"HomeScene\" loaded", started.Output, StringComparison.Ordinal);
        // A machine with .NET in /usr/bin would still offer it: the runtime that ran must be the release's own.
        Assert.Equal(Path.Combine(folder, "libcoreclr.so"), runtime);
        Assert.NotNull(window);
        Assert.Equal("Brrrista", window.Name);
        AssertIsTheGamesIcon(window, Path.Combine(folder, "assets", "art", "icon", "icon.svg"));
    }

    // The window's icon is the game's picture, not the one MonoGame gives every window.
    static void AssertIsTheGamesIcon(XWindows.Window window, string svg)
    {
        var icon = Brrrista.Platform.Graphics.SvgRasterizer.Rasterize(File.ReadAllText(svg), 1f, "icon");
        Assert.Equal((icon.Width, icon.Height), (window.IconWidth, window.IconHeight));
        var straight = icon.GetPixels32();
        long difference = 0;
        for (var y = 0; y < icon.Height; y++)
        {
            for (var x = 0; x < icon.Width; x++)
            {
                var want = straight[(icon.Height - 1 - y) * icon.Width + x];
                var got = window.Icon[y * icon.Width + x];
                difference += Math.Abs(want.A - (int)(got >> 24)) + Math.Abs(want.R - (int)((got >> 16) & 255))
                    + Math.Abs(want.G - (int)((got >> 8) & 255)) + Math.Abs(want.B - (int)(got & 255));
            }
        }
        var mean = (double)difference / (4 * icon.Width * icon.Height);
        Assert.True(mean < 2, $"the window's icon differs from the game's by {mean:F1} per channel on average");
    }

    // Where the process's runtime was loaded from, once it is; null before, or when it cannot be read.
    static string? LoadedRuntime(int processId)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{processId}/maps"))
            {
                var at = line.IndexOf('/', StringComparison.Ordinal);
                if (at >= 0 && line.EndsWith("/libcoreclr.so", StringComparison.Ordinal)) return line[at..];
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    sealed record Ran(int ExitCode, string Output);

    static Ran Run(string program, string[] args, Dictionary<string, string> environment, TimeSpan timeout, bool inherit, Action<int>? whileRunning = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (!inherit) start.Environment.Clear();
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var until = DateTime.UtcNow + timeout;
        while (!process.WaitForExit(200))
        {
            whileRunning?.Invoke(process.Id);
            if (DateTime.UtcNow < until) continue;
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{Path.GetFileName(program)} did not end within {timeout.TotalSeconds} s:\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        return new Ran(process.ExitCode, output.Result + errors.Result);
    }
}
