using System.Collections.Frozen;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// Where saved pictures live: DATA/FOLDER/PICTURE.png in the data folder, GALLERY/FOLDER/PICTURE.png in
/// the gallery. Folder and picture names are single plain
/// names, so that no name can lead a write outside its folder.
/// </summary>
public static class PictureFiles
{
    const string Extension = ".png";

    // A younger temporary file may be another window's save still being written.
    static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    // Characters no file name may hold on any desktop we run on; the separators are among them.
    const string Forbidden = "/\\:*?\"<>|";

    static readonly FrozenSet<string> DeviceNames = FrozenSet.ToFrozenSet(
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ], StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// True for a single plain name: not empty; no path separator or other character a file name cannot
    /// hold; no ".." anywhere; not rooted; no space or dot at either end (Windows would drop it); not a
    /// device name.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.AsSpan().IndexOfAny(Forbidden) >= 0 || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        if (name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        if (Path.IsPathRooted(name)) return false;
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]) || name[^1] == '.') return false;
        var stem = name.Split('.')[0];
        return !DeviceNames.Contains(stem);
    }

    /// <summary>Checks both names; a refused one is logged with what was being done ("Picture not saved").</summary>
    public static bool CheckNames(string? directoryName, string? pictureName, string refused)
    {
        if (!IsSafeName(directoryName))
        {
            Log.Warning($"{refused}: the folder name \"{directoryName}\" is not a plain name (no path separators, no \"..\", not rooted).");
            return false;
        }
        if (!IsSafeName(pictureName))
        {
            Log.Warning($"{refused}: the picture name \"{pictureName}\" is not a plain name (no path separators, no \"..\", not rooted).");
            return false;
        }
        return true;
    }

    /// <summary>The engine's data folder; throws when the host gave the engine none.</summary>
    public static string DataFolder(Engine engine) =>
        engine.Folders?.DataFolder ?? throw new InvalidOperationException("the engine has no data folder to keep pictures in");

    /// <summary>DATA/FOLDER.</summary>
    public static string LocalFolder(string dataFolder, string directoryName) => Path.Combine(dataFolder, Checked(directoryName));

    /// <summary>DATA/FOLDER/PICTURE.png.</summary>
    public static string LocalPath(string dataFolder, string directoryName, string pictureName) =>
        Path.Combine(LocalFolder(dataFolder, directoryName), Checked(pictureName) + Extension);

    /// <summary>
    /// GALLERY/FOLDER, joined as paths whether or not the gallery folder ends with a separator; throws
    /// when the result would not lie inside the gallery folder.
    /// </summary>
    public static string GalleryFolder(string galleryFolder, string directoryName)
    {
        var folder = Path.GetFullPath(Path.Combine(galleryFolder, Checked(directoryName)));
        var gallery = Path.TrimEndingDirectorySeparator(Path.GetFullPath(galleryFolder)) + Path.DirectorySeparatorChar;
        if (!folder.StartsWith(gallery, StringComparison.Ordinal))
            throw new ArgumentException($"\"{directoryName}\" leads outside the gallery folder {galleryFolder}", nameof(directoryName));
        return folder;
    }

    /// <summary>GALLERY/FOLDER/PICTURE.png.</summary>
    public static string GalleryPath(string galleryFolder, string directoryName, string pictureName) =>
        Path.Combine(GalleryFolder(galleryFolder, directoryName), Checked(pictureName) + Extension);

    /// <summary>
    /// The picture saved under these names, or null when there is none (or it cannot be read, which is
    /// logged). Refused names are logged and load nothing.
    /// </summary>
    public static Texture? Load(string dataFolder, string directoryName, string pictureName)
    {
        if (!CheckNames(directoryName, pictureName, "Picture not loaded")) return null;
        var path = LocalPath(dataFolder, directoryName, pictureName);
        if (!File.Exists(path)) return null;
        try
        {
            return Texture.FromPng(File.ReadAllBytes(path), pictureName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Picture not loaded from {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes a picture so that its name never holds half of one: a run killed while writing leaves only a
    /// temporary PICTURE.png.tmp, which a later save in that folder removes.
    /// </summary>
    public static void WriteWhole(string path, byte[] png)
    {
        WholeFile.RemoveLeftovers(Path.GetDirectoryName(path)!, "*" + Extension + WholeFile.TemporaryEnding, LeftoverAge);
        WholeFile.Write(path, png);
    }

    /// <summary>Copies a saved picture to a new name (the gallery's) as whole as <see cref="WriteWhole"/> writes it.</summary>
    public static void CopyWhole(string from, string to)
    {
        WholeFile.RemoveLeftovers(Path.GetDirectoryName(to)!, "*" + Extension + WholeFile.TemporaryEnding, LeftoverAge);
        WholeFile.Copy(from, to);
    }

    /// <summary>Copies a picture into a texture of any size, stretched to fill it (nearest texel).</summary>
    public static void CopyInto(Texture from, Texture into)
    {
        if (from.Width == into.Width && from.Height == into.Height)
        {
            from.Pixels.CopyTo(into.Pixels, 0);
        }
        else
        {
            for (var y = 0; y < into.Height; y++)
            {
                var sy = (int)((y + 0.5f) * from.Height / into.Height);
                for (var x = 0; x < into.Width; x++)
                {
                    var sx = (int)((x + 0.5f) * from.Width / into.Width);
                    into.Pixels[y * into.Width + x] = from.Pixels[sy * from.Width + sx];
                }
            }
        }
        into.Apply();
    }

    static string Checked(string name) =>
        IsSafeName(name) ? name : throw new ArgumentException($"\"{name}\" is not a plain folder or picture name", nameof(name));
}
