using System.Diagnostics;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// An X display of its own (a virtual one, Xvfb) for a test whose mouse must reach its game's window: on the
/// display the tests share, other tests' windows may lie on top.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    readonly Process _server;

    PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Why no display of its own can be started here, or null when one can.</summary>
    public static string? UnavailableReason =>
        OperatingSystem.IsLinux() && Program() is not null ? null : "no Xvfb to start a display of the test's own";

    public static PrivateDisplay Start(int width, int height)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var number = Random.Shared.Next(300, 900);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var server = Process.Start(new ProcessStartInfo(Program()!, [$":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            _ = server.StandardOutput.ReadToEndAsync();
            _ = server.StandardError.ReadToEndAsync();
            for (var i = 0; i < 100 && !server.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new PrivateDisplay(server, $":{number}");
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no Xvfb display could be started");
    }

    static string? Program() => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
