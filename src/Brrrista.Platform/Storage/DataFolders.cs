namespace Brrrista.Platform.Storage;

/// <summary>
/// Where the game keeps its files. Folder paths end with a directory separator and exist once
/// <see cref="Create"/> returns.
/// </summary>
public sealed class DataFolders
{
    const string AppFolder = "brrrista";

    DataFolders(string dataFolder, string settingsFile, string galleryFolder)
    {
        DataFolder = dataFolder;
        SettingsFile = settingsFile;
        GalleryFolder = galleryFolder;
        CacheFolder = WithSeparator(Path.Combine(dataFolder, "cache"));
        LogFile = Path.Combine(dataFolder, "brrrista.log");
    }

    /// <summary>Saved pictures, the reminder and the log live here (LocalApplicationData/brrrista/, or the override).</summary>
    public string DataFolder { get; }

    /// <summary>The settings file (ApplicationData/brrrista/settings.json; inside the data folder when it is overridden).</summary>
    public string SettingsFile { get; }

    /// <summary>The user's Pictures folder (DataFolder/Pictures/ when the data folder is overridden).</summary>
    public string GalleryFolder { get; }

    /// <summary>Rasterised art and other things that can be made again.</summary>
    public string CacheFolder { get; }

    /// <summary>The log file.</summary>
    public string LogFile { get; }

    /// <summary>
    /// Finds and creates the folders. With dataDirOverride (the --data-dir option) everything,
    /// settings and gallery included, goes under that folder, so test runs never touch the user's files.
    /// </summary>
    public static DataFolders Create(string? dataDirOverride) =>
        CreateWith(dataDirOverride, Environment.GetFolderPath, Environment.GetEnvironmentVariable, Path.GetTempPath());

    internal static DataFolders CreateWith(
        string? dataDirOverride,
        Func<Environment.SpecialFolder, Environment.SpecialFolderOption, string> specialFolder,
        Func<string, string?> environment,
        string tempFolder)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = environment("USERPROFILE");
        var tempApp = Path.Combine(tempFolder, AppFolder);

        string Resolve(Environment.SpecialFolder folder, string homeRelative, string tempName)
        {
            string path;
            try
            {
                path = specialFolder(folder, Environment.SpecialFolderOption.Create);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                path = "";
            }
            if (!string.IsNullOrEmpty(path) && TryCreate(path)) return path;
            if (!string.IsNullOrEmpty(home))
            {
                path = Path.Combine(home, homeRelative);
                if (TryCreate(path)) return path;
            }
            path = Path.Combine(tempApp, tempName);
            Directory.CreateDirectory(path);
            return path;
        }

        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            var data = WithSeparator(Path.GetFullPath(dataDirOverride));
            var gallery = WithSeparator(Path.Combine(data, "Pictures"));
            var folders = new DataFolders(data, Path.Combine(data, "settings.json"), gallery);
            folders.CreateAll();
            return folders;
        }

        var dataFolder = WithSeparator(Path.Combine(Resolve(Environment.SpecialFolder.LocalApplicationData, Path.Combine(".local", "share"), "data"), AppFolder));
        var configFolder = Path.Combine(Resolve(Environment.SpecialFolder.ApplicationData, ".config", "config"), AppFolder);
        var galleryFolder = WithSeparator(Resolve(Environment.SpecialFolder.MyPictures, "Pictures", "Pictures"));
        var result = new DataFolders(dataFolder, Path.Combine(configFolder, "settings.json"), galleryFolder);
        result.CreateAll();
        Directory.CreateDirectory(configFolder);
        return result;
    }

    void CreateAll()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(CacheFolder);
        Directory.CreateDirectory(GalleryFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
    }

    static bool TryCreate(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    static string WithSeparator(string path) =>
        Path.EndsInDirectorySeparator(path) ? path : path + Path.DirectorySeparatorChar;
}
