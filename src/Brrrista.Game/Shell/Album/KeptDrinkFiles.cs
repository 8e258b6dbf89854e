using Brrrista.Platform.Graphics;

namespace Brrrista.Game.Shell.Album;

/// <summary>One kept drink: a PNG file in the kept drinks' folder, as it was when the album looked.</summary>
public sealed record KeptDrink(string FilePath, string Name, long Length, DateTime WrittenUtc);

/// <summary>
/// Finds the kept drinks' PNGs, newest first. Runs off the main thread, so it logs nothing itself: what it
/// had to leave out comes back as one line per file for the album to log.
/// </summary>
public static class KeptDrinkFiles
{
    /// <summary>A picture larger than this on a side is refused before it is decoded.</summary>
    public const int MaxSide = 8192;

    /// <summary>A picture with more pixels than this (about 100 MB decoded) is refused before it is decoded.</summary>
    public const long MaxPixels = 25_000_000;

    /// <summary>A file longer than this is refused before it is read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    static EnumerationOptions PngFiles => new()
    {
        MatchCasing = MatchCasing.CaseInsensitive,
        RecurseSubdirectories = false,
        IgnoreInaccessible = true,
    };

    /// <summary>The drinks in the folder, newest first (by the file's time, then by name); a missing folder has none.</summary>
    public static List<KeptDrink> List(string folder, List<string> skipped)
    {
        var drinks = new List<KeptDrink>();
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(folder)) return drinks;
            files = Directory.EnumerateFiles(folder, "*.png", PngFiles);
            foreach (var file in files)
                if (Look(file, skipped) is { } drink) drinks.Add(drink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            skipped.Add($"the kept drinks' folder {folder} cannot be read: {e.Message}");
        }
        drinks.Sort((a, b) => b.WrittenUtc != a.WrittenUtc ? b.WrittenUtc.CompareTo(a.WrittenUtc) : string.CompareOrdinal(b.Name, a.Name));
        return drinks;
    }

    static KeptDrink? Look(string file, List<string> skipped)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return Skip(skipped, file, "it is gone");
            if (info.Length == 0) return Skip(skipped, file, "it is empty");
            if (info.Length > MaxFileBytes) return Skip(skipped, file, $"it is {info.Length} bytes long, more than a kept drink can be");
            Span<byte> start = stackalloc byte[Texture.PngSizeHeaderLength];
            int read;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1))
                read = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            if (SizeProblem(start[..read]) is { } problem) return Skip(skipped, file, problem);
            return new KeptDrink(file, Path.GetFileNameWithoutExtension(file), info.Length, info.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Skip(skipped, file, e.Message);
        }
    }

    /// <summary>Why the PNG that starts with these bytes is not to be decoded, or null when it may be.</summary>
    public static string? SizeProblem(ReadOnlySpan<byte> start)
    {
        if (!Texture.TryReadPngSize(start, out var width, out var height)) return "it is not a PNG picture";
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            return $"it says it is {width}×{height} pixels, too large to open";
        return null;
    }

    static KeptDrink? Skip(List<string> skipped, string file, string why)
    {
        skipped.Add($"{file}: {why}");
        return null;
    }
}
