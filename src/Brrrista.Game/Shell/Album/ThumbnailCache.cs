using System.Globalization;
using System.Text.RegularExpressions;
using Brrrista.Platform.Graphics;

namespace Brrrista.Game.Shell.Album;

/// <summary>
/// Small pictures of the kept drinks, made once and kept as PNGs in a cache folder under a name made of
/// the drink's name, length and write time and the small picture's size, so that a changed drink or a
/// new size gets a new one and the old one goes.
/// Runs off the main thread: it logs nothing and throws what a bad drink gives (an
/// <see cref="InvalidDataException"/> or an <see cref="IOException"/>).
/// </summary>
public sealed partial class ThumbnailCache(string folder, int width, int height)
{
    const string Extension = ".png";

    /// <summary>Where the small pictures are kept.</summary>
    public string Folder { get; } = folder;

    /// <summary>The size of a small picture, in pixels: the middle of the drink, in the shape of its frame's window.</summary>
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>
    /// The drink's small picture: the cached one when it is there and readable, else made from the drink
    /// and cached. A cache that cannot be written costs only the next read: <paramref name="cacheProblem"/> says why.
    /// </summary>
    public Texture Get(KeptDrink drink, out string? cacheProblem)
    {
        cacheProblem = null;
        var cached = Path.Combine(Folder, KeyOf(drink));
        if (TryRead(cached) is { } kept) return kept;
        var picture = Texture.FromPngCovering(ReadBytes(drink), drink.Name, Width, Height);
        try
        {
            Directory.CreateDirectory(Folder);
            var temporary = cached + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(temporary, picture.EncodeToPng());
            File.Move(temporary, cached, overwrite: true);
            ForgetOthersOf(drink.Name, cached);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cacheProblem = $"the small picture of {drink.Name} was not kept in {Folder}: {e.Message}";
        }
        return picture;
    }

    /// <summary>Removes the small pictures of drinks that are no longer kept (and leftovers of interrupted writes).</summary>
    public void ForgetAllBut(IReadOnlyCollection<KeptDrink> drinks)
    {
        if (!Directory.Exists(Folder)) return;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in drinks) wanted.Add(KeyOf(d));
        var recently = DateTime.UtcNow.AddMinutes(-1);
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            if (wanted.Contains(Path.GetFileName(file))) continue;
            if (file.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(file) > recently) continue; // being written
            TryDelete(file);
        }
    }

    /// <summary>
    /// The drink's picture, shrunk to fit maxSide; its size is checked from the file's first bytes before
    /// anything is decoded, since the file may have changed since the album listed it.
    /// </summary>
    public static Texture ReadDrink(KeptDrink drink, int maxSide) => Texture.FromPng(ReadBytes(drink), drink.Name, maxSide);

    static byte[] ReadBytes(KeptDrink drink)
    {
        var length = new FileInfo(drink.FilePath).Length;
        if (length > KeptDrinkFiles.MaxFileBytes) throw new InvalidDataException($"it is {length} bytes long, more than a kept drink can be");
        var bytes = File.ReadAllBytes(drink.FilePath);
        if (KeptDrinkFiles.SizeProblem(bytes) is { } problem) throw new InvalidDataException(problem);
        return bytes;
    }

    // NAME.LENGTH.TICKS.WxH.png; the size keeps a picture made for one size from being shown at another.
    string KeyOf(KeptDrink drink) =>
        string.Create(CultureInfo.InvariantCulture, $"{drink.Name}.{drink.Length}.{drink.WrittenUtc.Ticks}.{Width}x{Height}{Extension}");

    // What follows the drink's name in a key of its: LENGTH.TICKS.WxH, or LENGTH.TICKS as keys once were.
    [GeneratedRegex(@"^\d+\.\d+(\.\d+x\d+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex KeyEnd();

    static Texture? TryRead(string cached)
    {
        try
        {
            if (!File.Exists(cached)) return null;
            return Texture.FromPng(File.ReadAllBytes(cached), Path.GetFileName(cached));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            TryDelete(cached); // made again from the drink
            return null;
        }
    }

    // Another key of the same drink is an older state of it, or its picture at another size.
    void ForgetOthersOf(string name, string keep)
    {
        foreach (var file in Directory.EnumerateFiles(Folder, name + ".*" + Extension))
        {
            if (file == keep) continue;
            var key = Path.GetFileNameWithoutExtension(file);
            if (key.Length > name.Length + 1 && key.StartsWith(name + ".", StringComparison.Ordinal) && KeyEnd().IsMatch(key.AsSpan(name.Length + 1))) TryDelete(file);
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
