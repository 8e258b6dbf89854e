using System.Diagnostics;

namespace Brrrista.Game.Tests.Soak;

/// <summary>
/// A few drinks in a row with the autoplay, in a process of their own (what is reachable is counted for
/// the whole process): from the second drink on nothing the game holds may grow.
/// </summary>
public sealed class SoakTests
{
    [Fact]
    public async Task Drink_after_drink_the_game_holds_no_more_than_after_the_second()
    {
        // The figures are taken at the same moment of each drink, the home screen settled, after a full
        // collection: counts from drink to drink are then equal, and managed memory moves by about a tenth
        // of a megabyte. Two megabytes is less than one drink's two painting surfaces, and any count that
        // goes above what drinks 2 to 4 held is growth. Each drink is played in a window twice as big, made
        // small again at home: the pictures drawn again for it must not pile up either.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Soak.dll"), "--drinks", "5", "--from", "2", "--allow-mb", "2", "--seed", "1", "--resizes" })
            start.ArgumentList.Add(a);
        using var soak = Process.Start(start)!;
        var output = soak.StandardOutput.ReadToEndAsync();
        var errors = soak.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
        {
            try { await soak.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { soak.Kill(); }
        }
        await soak.WaitForExitAsync();

        var said = await output + await errors;
        Assert.True(soak.ExitCode == 0, $"the soak failed:\n{said}");
        Assert.Contains("5 drinks (seed 1)", said, StringComparison.Ordinal);
    }
}
