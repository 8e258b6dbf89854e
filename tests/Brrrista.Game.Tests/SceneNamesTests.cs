/*
 * Compares the constants of SceneNames, read by reflection, with the names of the scene files and
 * with SceneNames.All, sorting all three ordinally so that only their contents matter and a
 * missing, extra or repeated name fails.
 */
using System.Reflection;

namespace Brrrista.Game.Tests;

public class SceneNamesTests
{
    [Fact]
    public void Each_scene_name_has_its_scene_file_and_each_scene_file_its_name()
    {
        var named = typeof(SceneNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).Order(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(Path.Combine(GameBase.FindAssetsRoot(), "scenes"), "*.yaml")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);

        Assert.Equal(files, named);
        Assert.Equal(named, SceneNames.All.Order(StringComparer.Ordinal)); // the list holds every name once
    }
}
