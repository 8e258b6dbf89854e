using System.Globalization;

namespace Brrrista.Platform.Storage;

/// <summary>
/// Files that are either whole or not there under their name: each is written to a temporary file beside
/// it, flushed to disk and then renamed, so a run killed half-way leaves the old file (or none) and a
/// temporary one. Damaged files are moved aside under a name that says so, never deleted.
/// </summary>
public static class WholeFile
{
    /// <summary>What a temporary file's name ends with.</summary>
    public const string TemporaryEnding = ".tmp";

    /// <summary>Writes bytes as the file at path (replacing it) through temporary, by default PATH.tmp.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? temporary = null)
    {
        temporary ??= path + TemporaryEnding;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Copies a file whole to a new name; an existing file there is an <see cref="IOException"/> and stays as it was.</summary>
    public static void Copy(string from, string to)
    {
        if (File.Exists(to)) throw new IOException($"the file '{to}' already exists");
        var temporary = to + TemporaryEnding;
        try
        {
            using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }
            File.Move(temporary, to, overwrite: false);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>A free name beside path for setting it aside: PATH.damaged-STAMP, with a number when that is taken.</summary>
    public static string AsideName(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    /// <summary>
    /// Moves a damaged file aside and returns the words for the log line ("was set aside as NAME" or why
    /// it could not be); never throws.
    /// </summary>
    public static string SetAside(string path)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            return $"was set aside as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be set aside ({e.Message})";
        }
    }

    /// <summary>
    /// Removes the temporary files that writes in folder left behind, matching pattern, once they are older
    /// than olderThan (a younger one may be a live write of another run); never throws.
    /// </summary>
    public static void RemoveLeftovers(string folder, string pattern, TimeSpan olderThan)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var before = DateTime.UtcNow - olderThan;
            foreach (var leftover in Directory.EnumerateFiles(folder, pattern))
                if (leftover.EndsWith(TemporaryEnding, StringComparison.Ordinal) && File.GetLastWriteTimeUtc(leftover) <= before) TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take room; the next look removes them.
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next write replaces it.
        }
    }
}
