using System.Globalization;
using System.Runtime.InteropServices;

namespace Brrrista.Desktop;

/// <summary>
/// Ends the process a few seconds after the game has ended, whatever the window system does meanwhile.
/// Some GL drivers (seen with the software driver under Xvfb) now and then hang for minutes while
/// SDL and X tear down and join their threads; by then the settings are stored and nothing is lost.
/// </summary>
internal static partial class ExitWatchdog
{
    /// <summary>How long the teardown may take before the process is ended.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(4);

    /// <summary>Set to a number of seconds, the teardown waits that long first (to test this watchdog).</summary>
    public const string TeardownDelayVariable = "BRRRISTA_TEARDOWN_DELAY";

    static int _armed;

    /// <summary>Starts the countdown once; the process ends with exitCode when it runs out.</summary>
    public static void Arm(int exitCode)
    {
        if (Interlocked.Exchange(ref _armed, 1) == 1) return;
        var thread = new Thread(() =>
        {
            Thread.Sleep(Grace);
            Console.Error.WriteLine($"Brrrista: the window system did not finish closing within {Grace.TotalSeconds} s; ending now.");
            Console.Error.Flush();
            EndNow(exitCode);
        })
        { IsBackground = true, Name = "Exit watchdog" };
        thread.Start();
    }

    /// <summary>Sleeps as long as <see cref="TeardownDelayVariable"/> asks (no variable, no wait).</summary>
    public static void SimulatedTeardownDelay()
    {
        if (double.TryParse(Environment.GetEnvironmentVariable(TeardownDelayVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(s, 600)));
    }

    static void EndNow(int exitCode)
    {
        // _exit skips the atexit handlers, which is where a stuck driver waits.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) Exit(exitCode);
        Environment.Exit(exitCode);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
