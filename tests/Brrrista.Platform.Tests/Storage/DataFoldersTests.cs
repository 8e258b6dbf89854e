/*
 * Checks where settings, cache, log and gallery are placed, depending on what the system offers.
 * An explicit override holds everything; without one the system folders are used, then HOME, then
 * the temp folder. CreateWith takes the folder lookup, the environment lookup and the temp path as
 * arguments, so the tests can play any system without touching the real user's folders.
 */
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Tests.Storage;

public sealed class DataFoldersTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Folder properties end with a separator and file properties do not, so expected folders go
    /// through here before they are compared.
    /// </summary>
    static string Sep(string path) => path + Path.DirectorySeparatorChar;

    [Fact]
    public void An_override_keeps_everything_inside_it()
    {
        var root = _dir["data"];

        var f = DataFolders.Create(root);

        Assert.Equal(Sep(root), f.DataFolder);
        Assert.Equal(Path.Combine(root, "settings.json"), f.SettingsFile);
        Assert.Equal(Sep(Path.Combine(root, "cache")), f.CacheFolder);
        Assert.Equal(Path.Combine(root, "brrrista.log"), f.LogFile);
        // Only the location inside the override is fixed here; the gallery's own folder name is
        // left open.
        Assert.StartsWith(Sep(root), f.GalleryFolder, StringComparison.Ordinal);
        Assert.True(Directory.Exists(f.CacheFolder));
        Assert.True(Directory.Exists(f.GalleryFolder));
    }

    [Fact]
    public void The_system_folders_are_used_when_dotnet_gives_them()
    {
        var local = _dir["local"];
        var config = _dir["config"];
        var pictures = _dir["pics"];
        // Answers like Environment.GetFolderPath, which returns an empty string for a folder the
        // system does not have.
        string Special(Environment.SpecialFolder folder, Environment.SpecialFolderOption option) => folder switch
        {
            Environment.SpecialFolder.LocalApplicationData => local,
            Environment.SpecialFolder.ApplicationData => config,
            Environment.SpecialFolder.MyPictures => pictures,
            _ => "",
        };

        // The null means no override. The environment lookup offers a home folder for any name,
        // yet the results must lie in the system folders, which shows that these come first.
        var f = DataFolders.CreateWith(null, Special, _ => _dir["home"], _dir["tmp"]);

        Assert.Equal(Sep(Path.Combine(local, "brrrista")), f.DataFolder);
        Assert.Equal(Path.Combine(config, "brrrista", "settings.json"), f.SettingsFile);
        // Pictures go straight into the system's folder, while data and settings each get a
        // brrrista subfolder.
        Assert.Equal(Sep(pictures), f.GalleryFolder);
        Assert.True(Directory.Exists(Path.GetDirectoryName(f.SettingsFile)));
        Assert.True(Directory.Exists(f.CacheFolder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Empty_system_folders_fall_back_to_home_then_to_the_temp_folder(bool hasHome)
    {
        var home = _dir["home"];
        var temp = _dir["tmp"];

        // Every system folder is empty here, and only HOME can be answered; with hasHome false the
        // lookup gives null and just the temp folder remains.
        var f = DataFolders.CreateWith(null, (_, _) => "", name => name == "HOME" && hasHome ? home : null, temp);

        // These are the bases to which the brrrista subfolder is still added, so in the temp case
        // the name occurs twice: tmp/brrrista/data/brrrista. With a home it is
        // home/.local/share/brrrista.
        var data = hasHome ? Path.Combine(home, ".local", "share") : Path.Combine(temp, "brrrista", "data");
        var config = hasHome ? Path.Combine(home, ".config") : Path.Combine(temp, "brrrista", "config");
        var pictures = hasHome ? Path.Combine(home, "Pictures") : Path.Combine(temp, "brrrista", "Pictures");
        Assert.Equal(Sep(Path.Combine(data, "brrrista")), f.DataFolder);
        Assert.Equal(Path.Combine(config, "brrrista", "settings.json"), f.SettingsFile);
        Assert.Equal(Sep(pictures), f.GalleryFolder);
        Assert.True(Directory.Exists(f.GalleryFolder));
        Assert.True(Directory.Exists(f.CacheFolder));
    }
}
