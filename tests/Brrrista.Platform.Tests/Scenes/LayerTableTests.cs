/*
 * Checks how the layer file gives numbers to names, which layers touch, and what happens when a
 * scene or the file itself is wrong. A test writes the layer file, then a scene where it needs
 * one, through TestAssets, and reads the outcome from Layers, LayerTable, the scene's objects or
 * the host's log. The files are written before the engine or host is used, so that it starts with
 * them in place.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;

namespace Brrrista.Platform.Tests.Scenes;

public sealed class LayerTableTests : IDisposable
{
    const string GameLayers = """
        layers:
          0: Default
          5: UI
          16: Pieces
          18: Jar
        collisions:
          Pieces: [Pieces, Jar]
        """;

    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Scenes_and_cameras_name_the_layers_of_the_games_file()
    {
        _assets.Write(LayerTable.File, GameLayers).Scene("Jar", """
            objects:
              - name: Piece
                layer: Pieces
              - name: Camera
                components:
                  - Camera: { cullingLayers: [UI, Jar] }
            """);

        _assets.Engine.Scenes.LoadSceneNow("Jar");

        Assert.Equal(16, SceneObject.Find("Piece")!.Layer);
        // A culling mask has one bit for each named layer, here bits 5 and 18.
        Assert.Equal((1 << 5) | (1 << 18), SceneObject.Find("Camera")!.GetComponent<Camera>()!.CullingMask);
        // An unknown name gives -1 instead of an exception.
        Assert.Equal((18, "Pieces", -1), (Layers.NameToLayer("Jar"), Layers.LayerToName(16), Layers.NameToLayer("Water")));
        var table = _assets.Engine.GetModule<LayerTable>()!;
        // Pieces lists itself and Jar, so 16 refuses 0. Jar has no list in this file, so 0 and 18
        // touch.
        Assert.Equal((true, false, true), (table.Touch(16, 18), table.Touch(16, 0), table.Touch(0, 18)));
    }

    /// <summary>
    /// The entry is the fourth line of the scene: objects, Board, Knife, then the entry.
    /// </summary>
    [Theory]
    [InlineData("layer: Knife", 4)]
    [InlineData("components: [ Camera: { cullingLayers: [UI, Knife] } ]", 4)]
    public void A_scene_naming_a_layer_the_game_does_not_have_is_not_loaded_and_the_log_names_file_line_and_layer(string entry, int line)
    {
        _assets.Write(LayerTable.File, GameLayers).Scene("Cut", $"""
            objects:
              - name: Board
              - name: Knife
                {entry}
            """);

        _assets.Engine.Scenes.LoadSceneNow("Cut");

        Assert.True(_assets.Host.Log.Contains($"scenes/Cut.yaml:{line}: ") && _assets.Host.Log.Contains("unknown layer 'Knife'"), "the fault is logged");
        // The fault is logged, not thrown, so the check is that the scene did not become the
        // active one.
        Assert.NotEqual("Cut", _assets.Engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("layers: { 32: Far }", "'32' is no layer number")]
    [InlineData("layers: { one: Default }", "'one' is no layer number")]
    [InlineData("layers: { 3: Jar, 4: Jar }", "the name 'Jar' is given to layers 3 and 4")]
    [InlineData("layers: { 3: Jar }\ncollisions: { Jar: [Lid] }", "unknown layer 'Lid'")]
    [InlineData("layers: { 3: Jar }\ncollisions: { Jar: Pieces }", "are a list")]
    [InlineData("layers: { 3: Jar }\ncolissions: {}", "unknown key 'colissions'")]
    public void A_damaged_layer_file_names_its_fault_and_the_engine_keeps_its_own_layers(string yaml, string expected)
    {
        // The fault is checked twice: Parse throws it to its caller, while an engine started on
        // the same file only logs it.
        var e = Assert.Throws<SceneDataException>(() => LayerTable.Parse(yaml, LayerTable.File));
        Assert.Contains(expected, e.Message);
        Assert.Equal(LayerTable.File, e.File);

        _assets.Write(LayerTable.File, yaml);
        var host = _assets.Host;
        // Jar is unknown even where its own line is valid, so a damaged file is dropped as a whole
        // and not used in part.
        Assert.Equal((5, -1), (Layers.NameToLayer("UI"), Layers.NameToLayer("Jar")));
        Assert.True(host.Log.Contains(expected), "the fault is logged");
    }
}
