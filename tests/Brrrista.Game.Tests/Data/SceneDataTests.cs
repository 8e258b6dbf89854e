/*
 * Builds the game's scene and prefab files in a strict headless host and checks that the log holds
 * no errors. The cases come from the asset folders, so a new file is tested as soon as it exists.
 * Scenes and StandalonePrefabs supply the names, and StrictHost gives each build an engine of its
 * own.
 */
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Data;

/// <summary>Every scene and prefab of the game builds with every type, field, path and asset it names.</summary>
public class SceneDataTests
{
    static string Assets => GameBase.FindAssetsRoot();

    public static TheoryData<string> Scenes() => new(Directory.GetFiles(Path.Combine(Assets, "scenes"), "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).Order());

    /// <summary>Prefabs that no scene or prefab places: they are made by code and must build on their own.
    /// The others are checked inside the scenes that hold them, where their paths lead somewhere.</summary>
    public static TheoryData<string> StandalonePrefabs()
    {
        // The text of all scenes and prefabs is read once, then searched for every prefab's name.
        var data = Directory.GetFiles(Path.Combine(Assets, "scenes"), "*.yaml")
            .Concat(Directory.GetFiles(Path.Combine(Assets, "prefabs"), "*.yaml"))
            .Select(File.ReadAllText).ToList();
        // The name must be followed by a line end, so a prefab "Cup" does not count as placed
        // because a file says "prefab: CupLid". Both kinds of line end are tried.
        return new(Directory.GetFiles(Path.Combine(Assets, "prefabs"), "*.yaml")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(name => !data.Any(text => text.Contains("prefab: " + name + "\n", StringComparison.Ordinal) || text.Contains("prefab: " + name + "\r", StringComparison.Ordinal)))
            .Order());
    }

    /// <summary>
    /// The caller owns the host and disposes it. Strict is set before anything is built.
    /// </summary>
    static HeadlessHost StrictHost()
    {
        GameBase.RegisterTypes();
        var host = new HeadlessHost(Assets, width: 640, height: 360, artCache: HeadlessHost.SharedArtCache);
        host.Engine.Scenes.Strict = true;
        return host;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_builds_without_errors(string scene)
    {
        using var host = StrictHost();
        host.Engine.Scenes.LoadSceneNow(scene);
        Assert.Equal(scene, host.Engine.Scenes.ActiveScene.Name);
        Assert.NotEmpty(host.Engine.Scenes.ActiveScene.Roots);
        // An error that was only logged, without an exception, fails the test too.
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(StandalonePrefabs))]
    public void Prefab_builds_without_errors(string prefab)
    {
        using var host = StrictHost();
        var made = host.Engine.Scenes.InstantiatePrefab(prefab);
        Assert.False(made.IsDestroyed);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_scene_of_the_start_has_its_overlay_above_the_other_ui()
    {
        // A new host for each scene keeps one scene's objects and log out of the next check.
        foreach (var scene in new[] { SceneNames.Intro, SceneNames.Splash, SceneNames.Home, SceneNames.Transition })
        {
            using var host = StrictHost();
            host.Engine.Scenes.LoadSceneNow(scene);
            var canvas = host.Object("/Canvas");
            // The overlay must be the canvas's last child; anything added after it breaks this
            // rule.
            Assert.Equal("BlockAll", canvas.Children[^1].Name);
            Assert.NotNull(host.Object("Canvas/Menus"));
            Assert.NotNull(host.Object("Canvas/PopUps"));
        }
    }
}
