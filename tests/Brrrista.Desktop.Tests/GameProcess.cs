using System.Diagnostics;

namespace Brrrista.Desktop.Tests;

/// <summary>A test that opens a real window: skipped when there is no X display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.NoDisplayReason is { } why) Skip = why;
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.NoDisplayReason is { } why) Skip = why;
    }
}

/// <summary>Runs the built game as its own process, as a player (or a script) would start it.</summary>
public static class GameProcess
{
    public static string? NoDisplayReason =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY: the window tests need an X server (./test.sh starts Xvfb when there is none)"
            : null;

    /// <summary>
    /// The game's own build output (src/Brrrista.Desktop/bin/CONFIG/TFM) when it is there, else the copy
    /// next to the tests.
    /// </summary>
    public static string GameDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var tfm = here.Name;
            var config = here.Parent?.Name ?? "Debug";
            for (var dir = here; dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Brrrista.Desktop", "bin", config, tfm, "Brrrista.dll");
                if (File.Exists(candidate)) return candidate;
            }
            return Path.Combine(AppContext.BaseDirectory, "Brrrista.dll");
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string>(), args);

    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(timeout, environment, whileRunning: null, args);

    /// <summary>Runs the game; <paramref name="whileRunning"/>, when given, is called on a thread of its own with the running process.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, Action<Process>? whileRunning, params string[] args) =>
        Run(timeout, environment, whileRunning, onOutputLine: null, args);

    /// <summary>
    /// Runs the game; <paramref name="whileRunning"/>, when given, is called on a thread of its own with the
    /// running process, and <paramref name="onOutputLine"/> (on another thread) with each line it prints as it prints it.
    /// </summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, Action<Process>? whileRunning, Action<string>? onOutputLine, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A sound device that plays into nothing, unless the caller chose one.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) start.Environment["ALSOFT_DRIVERS"] = "null";

        foreach (var (name, value) in environment) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var output = onOutputLine is null ? process.StandardOutput.ReadToEndAsync() : ReadLines(process.StandardOutput, onOutputLine);
        var errors = process.StandardError.ReadToEndAsync();
        var watch = whileRunning is null ? Task.CompletedTask : Task.Run(() => whileRunning(process));
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds} s:\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        watch.GetAwaiter().GetResult();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    static Task<string> ReadLines(StreamReader reader, Action<string> onLine) => Task.Run(() =>
    {
        var all = new System.Text.StringBuilder();
        while (reader.ReadLine() is { } line)
        {
            all.AppendLine(line);
            onLine(line);
        }
        return all.ToString();
    });
}
