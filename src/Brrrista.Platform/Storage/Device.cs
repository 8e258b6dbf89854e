using System.Diagnostics;

namespace Brrrista.Platform.Storage;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    /// <summary>Width of the screen (or window) in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the screen (or window) in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Dots per inch of the screen.</summary>
    float Dpi { get; }

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the game.</summary>
    void Quit();

    /// <summary>Raised by <see cref="Quit"/>; the host closes the window.</summary>
    event EventHandler? QuitRequested;

    /// <summary>The game's random numbers (seeded for reproducible runs).</summary>
    Random Random { get; }

    /// <summary>The local time.</summary>
    DateTime Now { get; }
}

/// <summary>The desktop device. The host keeps the screen values up to date.</summary>
public sealed class SystemDevice : IDevice
{
    readonly ILogSink _log;

    /// <summary>Creates the device; a seed makes <see cref="Random"/> repeatable (the --seed option).</summary>
    public SystemDevice(int? seed = null, ILogSink? log = null)
    {
        Seed = seed;
        Random = seed is { } s ? new Random(s) : new Random();
        _log = log ?? Log.Sink;
    }

    /// <summary>The seed given at creation, or null for a time-based one.</summary>
    public int? Seed { get; }

    /// <inheritdoc />
    public int ScreenWidth { get; set; } = 1280;

    /// <inheritdoc />
    public int ScreenHeight { get; set; } = 720;

    /// <inheritdoc />
    public float Dpi { get; set; } = 96f;

    /// <inheritdoc />
    public Random Random { get; }

    /// <summary>Replaces the clock (tests); null uses <see cref="DateTime.Now"/>.</summary>
    public Func<DateTime>? NowOverride { get; set; }

    /// <inheritdoc />
    public DateTime Now => NowOverride?.Invoke() ?? DateTime.Now;

    /// <summary>
    /// Receives every address that passed the check in <see cref="OpenUrl"/> (normalised): the host puts
    /// its way of opening one here, and a game may put a check of its own in front of that.
    /// Null opens the browser at once.
    /// </summary>
    public Action<string>? UrlOpener { get; set; }

    /// <inheritdoc />
    public event EventHandler? QuitRequested;

    /// <inheritdoc />
    public void OpenUrl(string url)
    {
        if (!TryNormalise(url, out var address))
        {
            _log.Write($"Warning: refused to open \"{url}\": only http and https addresses are opened.");
            return;
        }
        if (UrlOpener is { } opener) opener(address);
        else LaunchBrowser(address, _log);
    }

    /// <summary>Opens an http or https address in the desktop's browser, with no gate. Failures are logged, never thrown.</summary>
    public static void LaunchBrowser(string url, ILogSink? log = null)
    {
        log ??= Log.Sink;
        if (!TryNormalise(url, out var address))
        {
            log.Write($"Warning: refused to open \"{url}\": only http and https addresses are opened.");
            return;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                // ShellExecute on an already checked absolute http(s) URI: no command interpreter is involved.
                start = new ProcessStartInfo(address) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address);
            }
            using var process = Process.Start(start);
            log.Write($"Opened {address} in the browser.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write($"Error: could not open {address} in the browser: {e.Message}");
        }
    }

    /// <inheritdoc />
    public void Quit() => QuitRequested?.Invoke(this, EventArgs.Empty);

    /// <summary>True for an http or https address, given back in its normal form.</summary>
    public static bool TryNormalise(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri.AbsoluteUri;
        return true;
    }
}
