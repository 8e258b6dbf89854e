using System.Diagnostics;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Game.Shell.Album;
using Brrrista.Platform.Storage;
using Brrrista.StoringChild;
using Xunit.Abstractions;

namespace Brrrista.Game.Tests.Storage;

/// <summary>
/// A process that stores settings, container levels and kept drinks in a loop is killed at random moments;
/// after every kill what is on disk must read back as a whole round the process stored.
/// </summary>
[Collection(RunAlone.Name)]
public sealed class KilledSavesTests(ITestOutputHelper output)
{
    const int Folders = 6;
    const int KillsPerFolder = 50;

    static readonly byte[] Png = StoredRound.Picture().EncodeToPng();

    [Fact]
    public void After_every_kill_the_settings_are_a_stored_round_and_the_album_shows_every_whole_picture()
    {
        var root = Directory.CreateTempSubdirectory("brrrista-kills-").FullName;
        try
        {
            var landedInWrites = new int[Folders];
            Parallel.For(0, Folders, f => landedInWrites[f] = KillAgainAndAgain(Path.Combine(root, $"run{f}"), new Random(2100 + f)));
            output.WriteLine($"{Folders * KillsPerFolder} kills, {landedInWrites.Sum()} of them inside a write (a temporary file left)");
            Assert.True(landedInWrites.Sum() > 0, "no kill landed inside a write: the test no longer reaches what it guards");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // Returns how many kills left a temporary file behind, that is, landed between a write's start and its rename.
    static int KillAgainAndAgain(string folder, Random random)
    {
        var data = Path.Combine(folder, "data");
        var gallery = Path.Combine(folder, "gallery");
        var known = new Round();
        var landed = 0;
        for (var kill = 0; kill < KillsPerFolder; kill++)
        {
            var told = RunAndKill(data, gallery, TimeSpan.FromMilliseconds(random.Next(0, 120)));
            known.Hear(told);
            if (Directory.EnumerateFiles(data, "*.tmp", SearchOption.AllDirectories).Any()) landed++;
            known.Settings = CheckSettings(data, known, kill);
            CheckPictures(Path.Combine(data, KeptDrinks.FolderName), known.Pictures, known.WholeKept, known.Settings, kill);
            CheckPictures(Path.Combine(gallery, KeptDrinks.FolderName), known.Copies, known.WholeCopies, known.Settings, kill);
        }
        return landed;
    }

    // What the killed processes said they had finished.
    sealed class Round
    {
        public int Settings;
        public readonly HashSet<string> Pictures = [];
        public readonly HashSet<string> Copies = [];

        // Pictures already read whole: a kept picture is never written again, so each is read once.
        public readonly HashSet<string> WholeKept = [];
        public readonly HashSet<string> WholeCopies = [];

        public void Hear(List<string> lines)
        {
            foreach (var line in lines)
            {
                if (line.StartsWith("log ", StringComparison.Ordinal)) Assert.Fail($"the storing process complained: {line}");
                var space = line.IndexOf(' ');
                var n = 0;
                Assert.True(space > 0 && int.TryParse(line.AsSpan(space + 1), System.Globalization.CultureInfo.InvariantCulture, out n), $"the storing process said \"{line}\"");
                switch (line[..space])
                {
                    case "settings": Settings = Math.Max(Settings, n); break;
                    case "picture": Pictures.Add(StoredRound.PictureName(n)); break;
                    case "gallery": Copies.Add(StoredRound.PictureName(n)); break;
                }
            }
        }
    }

    // The child's output is read on threads of its own rather than the thread pool, which the other tests
    // running beside this one can keep busy for seconds: a late "ready" would look like a child that never started.
    static List<string> RunAndKill(string data, string gallery, TimeSpan after)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brrrista.StoringChild.dll"));
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(gallery);
        var lines = new List<string>();
        var errors = new System.Text.StringBuilder();
        using var ready = new ManualResetEventSlim();
        using var process = Process.Start(start)!;
        var readOut = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (lines) lines.Add(line);
                if (line.StartsWith("ready ", StringComparison.Ordinal)) ready.Set();
            }
        }) { IsBackground = true };
        var readErrors = new Thread(() => errors.Append(process.StandardError.ReadToEnd())) { IsBackground = true };
        readOut.Start();
        readErrors.Start();
        var started = ready.Wait(TimeSpan.FromSeconds(60));
        if (started && !process.HasExited) Thread.Sleep(after);
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        readOut.Join();
        readErrors.Join();
        Assert.True(started, $"the storing process did not say it was ready within a minute; it wrote: {string.Join(" / ", lines)} {errors}");
        Assert.True(errors.Length == 0, $"the storing process failed: {errors}");
        return lines;
    }

    // Never a mix of two rounds, never defaults where a stored round was, never older than the last round told.
    static int CheckSettings(string data, Round known, int kill)
    {
        var log = new MemoryLogSink();
        var store = new SettingsStore(Path.Combine(data, StoredRound.SettingsFileName), log);
        Assert.True(log.Lines.Count == 0, $"kill {kill}: {string.Join(" / ", log.Lines)}");
        if (known.Settings == 0 && !store.HasKey(StoredRound.RoundKey)) return 0;
        Assert.True(store.HasKey(StoredRound.RoundKey), $"kill {kill}: round {known.Settings} was stored, yet the settings are empty");
        var round = store.GetInt(StoredRound.RoundKey);
        // The next save may have landed before it was told.
        Assert.True(round >= known.Settings && round <= known.Settings + 1, $"kill {kill}: the settings hold round {round}, the process last told {known.Settings}");
        Assert.Equal(round.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString(StoredRound.RoundTextKey));
        Assert.Equal(round % 2, store.GetInt(SettingsKeys.SoundOn, -1));
        var levels = ContainerLevels.Parse(store.GetString(SettingsKeys.ContainerLevels), out var problem);
        Assert.Null(problem);
        Assert.All(levels, level => Assert.Equal(round % (ContainerLevels.Full + 1), level));
        return round;
    }

    // Every picture under its final name is whole, and the album lists every one that was told finished.
    static void CheckPictures(string folder, HashSet<string> told, HashSet<string> whole, int round, int kill)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
        {
            if (whole.Contains(file)) continue;
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(Png), $"kill {kill}: {Path.GetFileName(file)} is not the whole picture");
            whole.Add(file);
        }
        var skipped = new List<string>();
        var listed = KeptDrinkFiles.List(folder, skipped).Select(d => d.Name).ToHashSet();
        Assert.Empty(skipped);
        var missing = told.Where(name => !listed.Contains(name)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, $"kill {kill}: {string.Join(", ", missing)} told finished, yet not in the album of {folder}");
        Assert.All(listed, name => Assert.True(string.CompareOrdinal(name, StoredRound.PictureName(round + 1)) <= 0, $"kill {kill}: {name} is newer than the settings"));
    }
}
