/*
 * Loads a scene from YAML text and checks that the values reach the widgets' properties, that
 * object paths become references, and that a tap calls a method bound by name. UiClickReceiver is
 * the target of that binding and counts the calls.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Ui;

public sealed class UiClickReceiver : Component
{
    public int Clicks { get; private set; }

    /// <summary>
    /// The scene text binds this method by its name as a string, so renaming it here without
    /// changing the YAML breaks the click.
    /// </summary>
    public void btnPlayClick() => Clicks++;
}

public sealed class UiSceneDataTests : IDisposable
{
    readonly UiStage _ui = new();

    /// <summary>
    /// Must run before a scene is loaded, so that the loader can match the name UiClickReceiver in
    /// the YAML to the class in this assembly.
    /// </summary>
    public UiSceneDataTests() => ComponentTypes.Register(typeof(UiSceneDataTests).Assembly);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Scene_data_sets_up_widgets_by_their_field_names_and_a_tap_calls_the_bound_method()
    {
        _ui.Write("scenes/Menu.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                components:
                  - Camera: { orthographicSize: 5 }
                  - UiClickReceiver: {}
              - name: Canvas
                rect: {}
                components:
                  - Canvas: {}
                children:
                  - name: Play
                    rect: { position: [0, 200], size: [300, 200] }
                    components:
                      - Image: { type: Filled, fillMethod: Radial360, fillOrigin: 2, fillAmount: 1.5, border: { x: 1, y: 2, z: 3, w: 4 } }
                      - Button: { onClick: [ { target: /Main Camera, method: btnPlayClick } ], transition: Scale }
                    children:
                      - name: Label
                        rect: { size: [300, 100] }
                        components:
                          - Text: { text: Play, fontSize: 60, alignment: MiddleCenter }
                  - name: Scroll
                    rect: { position: [0, -300], size: [1000, 300] }
                    components:
                      - Image: {}
                      - ScrollRect: { content: /Canvas/Scroll/Content, movement: Clamped, decelerationRate: 0.2 }
                    children:
                      - name: Content
                        rect: { size: [2000, 300] }
                        components:
                          - Text: { value: Fruits }
            """);
        _ui.Engine.Scenes.LoadSceneNow("Menu");
        _ui.Host.Frame();

        var image = _ui.Host.Object("Canvas/Play").GetComponent<Image>()!;
        // The scene asks for a fillAmount of 1.5 and the image holds 1, so values above the full
        // amount are cut back.
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 2, 1f), (image.Type, image.FillMethod, image.FillOrigin, image.FillAmount));
        Assert.Equal(new Vector4(1, 2, 3, 4), image.Border);
        Assert.Equal("Play", _ui.Host.Object("Canvas/Play/Label").GetComponent<Text>()!.Value);
        // The label was written with the key text and this one with value; both keys must end up
        // in Value.
        Assert.Equal("Fruits", _ui.Host.Object("Canvas/Scroll/Content").GetComponent<Text>()!.Value);
        var scroll = _ui.Host.Object("Canvas/Scroll").GetComponent<ScrollRect>()!;
        // The path names a child that stands later in the YAML than the ScrollRect itself, so the
        // reference has to be resolved to the finished object.
        Assert.Same(_ui.Host.Object("Canvas/Scroll/Content"), scroll.Content);
        Assert.Equal(MovementType.Clamped, scroll.Movement);

        // The tap goes through the pointer path to the button, whose onClick entry leads to the
        // receiver on another object, Main Camera.
        _ui.Host.Tap("Canvas/Play");

        Assert.Equal(1, _ui.Host.Object("Main Camera").GetComponent<UiClickReceiver>()!.Clicks);
    }
}
