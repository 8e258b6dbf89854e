using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// A plain screen, built in code because the game's own data cannot be trusted any more, that tells the
/// grown-ups the game's files are damaged and how to mend them. It covers everything and takes every touch.
/// </summary>
public static class DamagedFilesScreen
{
    /// <summary>The name of the screen's root object.</summary>
    public const string ObjectName = "DamagedFilesScreen";

    /// <summary>What the screen says.</summary>
    public const string Message = "Some of Brrrista's files are damaged, so the game cannot go on.\n\nPlease reinstall Brrrista to play again.";

    static readonly Color Background = new(0.85f, 0.93f, 0.98f, 1f);
    static readonly Color Ink = new(0.13f, 0.29f, 0.45f, 1f);

    /// <summary>Shows the screen (once per run; a second call leaves the first screen up).</summary>
    public static void Show(Engine engine)
    {
        if (engine.Scenes.KeptScene.Roots.Any(r => r.Name == ObjectName && !r.IsDestroyed)) return;

        var root = new SceneObject(ObjectName, engine);
        SceneObject.DontDestroyOnLoad(root);
        root.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = root.AddComponent<Camera>();
        camera.Depth = 1000; // drawn after every other camera
        camera.BackgroundColor = Background;

        var canvasObject = new SceneObject("Canvas", root);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Camera = camera;
        canvas.SortingOrder = short.MaxValue; // above every other canvas, for drawing and for touches

        var cover = new SceneObject("Cover", canvasObject);
        cover.Transform.Stretch();
        cover.AddComponent<Image>().Color = Background;

        var text = new SceneObject("Message", canvasObject);
        text.Transform.Stretch();
        text.Transform.SizeDelta = new Vector2(-400, -400);
        var label = text.AddComponent<Text>();
        label.Value = Message;
        label.FontSize = 64;
        label.Color = Ink;
    }
}
