/*
 * Gives a test its own directory under the system temp path, made on construction and deleted with
 * its contents on Dispose.
 */
namespace Brrrista.Platform.Tests.Storage;

/// A fresh folder per test, removed afterwards.
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brrrista-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        // A file still held open must not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
