using Brrrista.Platform.Storage;

namespace Brrrista.Game.Tests;

/// <summary>A data folder that outlives one run, for tests of what a later launch sees.</summary>
internal sealed class GameRuns : IDisposable
{
    public string DataDir { get; } = Directory.CreateTempSubdirectory("brrrista-runs-").FullName;

    /// <summary>Writes settings as an earlier launch would have left them.</summary>
    public void Store(params (string key, int value)[] values)
    {
        var store = new SettingsStore(DataFolders.Create(DataDir).SettingsFile, new MemoryLogSink());
        foreach (var (k, v) in values) store.SetInt(k, v);
        store.Save();
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
