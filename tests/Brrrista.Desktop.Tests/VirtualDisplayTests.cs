using System.Diagnostics;

namespace Brrrista.Desktop.Tests;

/// <summary>A test that starts Xvfb itself: skipped when Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb")));
        if (!OperatingSystem.IsLinux() || !found) Skip = "no Xvfb on the PATH";
    }
}

/// <summary>tools/virtual-display.sh, which test.sh and the benchmarks source when there is no display.</summary>
public sealed class VirtualDisplayTests
{
    static string Script
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tools", "virtual-display.sh");
                if (File.Exists(candidate)) return candidate;
            }
            throw new FileNotFoundException("no tools/virtual-display.sh above " + AppContext.BaseDirectory);
        }
    }

    [XvfbFact]
    public void Runs_started_together_each_get_a_display_of_their_own_that_ends_with_them()
    {
        // Two shells at once, with their random numbers seeded alike: a display number picked by chance
        // would be the same in both. Each says which display it has and whether an X server answers there,
        // then holds it until its input ends.
        const string run = "RANDOM=17; . \"$1\"; if xdpyinfo >/dev/null 2>&1; then echo \"$DISPLAY\"; else echo \"no server at $DISPLAY\"; fi; read -r _";
        var shells = Enumerable.Range(0, 2).Select(_ => Start(run)).ToArray();
        try
        {
            var displays = shells.Select(s => s.StandardOutput.ReadLineAsync()).ToArray();
            Assert.True(Task.WaitAll(displays, TimeSpan.FromSeconds(30)), "the displays did not start");
            var (first, second) = (displays[0].Result, displays[1].Result);
            Assert.Matches("^:[0-9]+$", first);
            Assert.Matches("^:[0-9]+$", second);
            Assert.NotEqual(first, second);

            foreach (var shell in shells) shell.StandardInput.Close();
            foreach (var shell in shells) Assert.True(shell.WaitForExit(10_000), "a shell did not end");
            foreach (var display in new[] { first, second })
            {
                var socket = "/tmp/.X11-unix/X" + display![1..];
                var gone = SpinWait.SpinUntil(() => !File.Exists(socket), TimeSpan.FromSeconds(10));
                Assert.True(gone, $"the X server of {display} outlived the script that started it");
            }
        }
        finally
        {
            foreach (var shell in shells)
            {
                if (!shell.HasExited) shell.Kill(entireProcessTree: true);
                shell.Dispose();
            }
        }
    }

    static Process Start(string command)
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", command, "bash", Script }) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        return Process.Start(start)!;
    }
}
