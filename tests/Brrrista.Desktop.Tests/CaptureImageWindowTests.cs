/*
 * Renders a small cup scene on the GPU, runs the game's capture code on it, and checks the pixels
 * that come back and the number of GPU objects left alive. Both tests call BuildScene inside
 * GpuWindow.Run, on a headless engine that has been given the window's renderer, and run a frame
 * before the first capture. The finished picture arrives through the static GameData, the whole
 * view through the capture component. Results leave the callback in captured locals, and the
 * assertions run after it returns.
 */
using System.Numerics;
using Brrrista.Game;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;
using Texture = Brrrista.Platform.Graphics.Texture;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// The cup capture with the GPU renderer: the capture camera draws its layer into a render texture and
/// the picture read back shows what was on the capture copy, stickers included, and nothing else: not the
/// cup's plastic, which the copy leaves out.
/// </summary>
public class CaptureImageWindowTests
{
    // The capture's size is the capture camera's, here the engine window's, not the GPU window's.
    const int W = 640, H = 480;

    /// <summary>
    /// Flat colours that differ strongly from each other and from the ink's red and green, so a
    /// single pixel tells which object was drawn there.
    /// </summary>
    static readonly Color Background = new(0.2f, 0.2f, 0.25f);
    static readonly Color Sticker = new(0f, 0f, 1f);
    static readonly Color Decoy = new(1f, 1f, 0f);
    static readonly Color Plastic = new(0f, 1f, 1f);

    [WindowFact]
    public void Cup_picture_shows_the_capture_copy_with_the_sticker_and_without_the_plastic()
    {
        Texture? cup = null, view = null;
        Transform? stickerParent = null, stickersMask = null;

        GpuWindow.Run(renderer =>
        {
            using var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: W, height: H);
            host.Engine.Renderer = renderer;
            host.Engine.MakeCurrent();
            var capture = BuildScene(host.Engine, out stickersMask, out var holder);
            host.Frames(1);
            // The sprite is static and can outlast a run; cleared here, a picture left by earlier
            // code cannot pass for this capture's result.
            GameData.FinishedCupSprite = null;

            capture.ScreenshotCup();
            capture.CaptureScreenForGallery();

            // Cloned inside the callback, because the host is disposed when it ends and the
            // assertions read the pixels later.
            cup = GameData.FinishedCupSprite!.Texture.Clone();
            view = capture._Texture!.Clone();
            // Read after both captures: the holder must then hang under the mask it started in.
            stickerParent = holder.Parent;
        });

        // 500 × 700 canvas units at 480/1400 pixels per unit: 172 × 240, cut 10 pixels above the centre.
        Assert.NotNull(cup);
        Assert.Equal((172, 240), (cup.Width, cup.Height));
        Assert.Same(stickersMask, stickerParent);
        // Rows count from the bottom. The sticker's centre is (150, 250) canvas units from the
        // cup's, about (51, 86) pixels, so it lands at (86 + 51, 120 + 86) = (137, 206). In the
        // whole view the cup's centre is 10 pixels above the middle, so the point 60 below the
        // middle is 70 below that centre, in the green half.
        Assert.Multiple(
            () => AssertNear(Color.Green, cup.GetPixel(3, 3), "the cup's bottom at the picture's bottom (the cut follows the raised cup)"),
            () => AssertNear(Color.Red, cup.GetPixel(3, 236), "the cup's top at the picture's top"),
            () => AssertNear(Color.Green, cup.GetPixel(168, 60), "the bottom right of the cup"),
            () => AssertNear(Sticker, cup.GetPixel(137, 206), "the sticker, drawn in the copy for the capture"),
            () => Assert.DoesNotContain(cup.GetPixels32(), p => p.R > 200 && p.G > 200 && p.B < 60),
            () => Assert.DoesNotContain(cup.GetPixels32(), p => p.R < 60 && p.G > 200 && p.B > 200), // no plastic
            () => Assert.Equal((W, H), (view!.Width, view.Height)),
            () => AssertNear(Background, view!.GetPixel(5, 5), "the capture camera's background around the copy"),
            () => AssertNear(Color.Green, view!.GetPixel(W / 2, H / 2 - 60), "the copy in the middle of the whole view"));
    }

    /// <summary>
    /// Repeats the capture for five drinks and compares the live GPU objects after the first with
    /// those after the last. The first full round is the baseline, so objects made once and kept do
    /// not count; one object leaked per drink would show as a difference of four.
    /// </summary>
    [WindowFact]
    public void Drink_after_drink_the_captures_leave_no_gpu_textures_behind()
    {
        var live = new List<int>();

        GpuWindow.Run(renderer =>
        {
            using var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: W, height: H);
            host.Engine.Renderer = renderer;
            host.Engine.MakeCurrent();
            var capture = BuildScene(host.Engine, out _, out _);
            // BuildScene does not hand out its canvas, so it is found by name among the roots;
            // First throws if that name changes.
            var shown = new SceneObject("Shown", host.Engine.GetModule<SceneRenderer>()!.OrderedRoots().First(r => r.Name == "Canvas"));
            shown.Transform.IsRect = true;
            shown.Transform.SizeDelta = new Vector2(200, 200);
            var finished = shown.AddComponent<Image>();
            host.Frames(1);
            for (var drink = 0; drink < 5; drink++)
            {
                GameData.ResetSlushImages();
                capture.ScreenshotCup();
                finished.Sprite = GameData.FinishedCupSprite; // the next scenes show the picture
                host.Frames(2);
                live.Add(renderer.LiveGpuObjects);
            }
        });

        Assert.Equal(live[0], live[^1]);
    }

    // The visible cup (main camera): cyan plastic, its ink green below and red above, one blue sticker.
    // Its mirror makes the copy (capture camera, "Capture" layer) without the plastic. A yellow panel on
    // the default layer stands in front of the capture camera too.
    static CaptureImage BuildScene(Engine engine, out Transform stickersMask, out Transform holder)
    {
        var captureLayer = Layers.NameToLayer("Capture");
        var main = new SceneObject("Main Camera", engine) { Tag = "MainCamera" }.AddComponent<Camera>();
        // Every layer except the capture's, the reverse of the capture camera's mask, so neither
        // camera draws the other's objects.
        main.CullingMask = ~(1 << captureLayer);

        var canvas = new SceneObject("Canvas", engine) { Layer = 5 };
        canvas.AddComponent<Canvas>();
        var cup = Rect("Cup", canvas, new Vector2(500, 700), 5);
        // Raises the cup by 30 × 480/1400, about 10 pixels. A cut centred on the view would then
        // start with rows of background, and the check at (3, 3) would fail.
        cup.AnchoredPosition = new Vector2(0, 30);
        var plastic = Rect("Plastic", cup.SceneObject, new Vector2(500, 700), 5);
        plastic.SceneObject.AddComponent<Image>().Color = Plastic;
        var halves = new Texture(16, 16, "cup halves");
        // Row 0 is the bottom, so green fills the lower half; the RawImage below shows the whole
        // texture, which puts the colour change at the cup's centre.
        halves.FillRect(new RectInt(0, 0, 16, 8), Color.Green);
        halves.FillRect(new RectInt(0, 8, 16, 8), Color.Red);
        halves.Apply();
        Rect("Ink", cup.SceneObject, new Vector2(500, 700), 5).SceneObject.AddComponent<RawImage>().Texture = halves;
        stickersMask = Rect("StickersHolderMask", cup.SceneObject, new Vector2(500, 700), 5);
        holder = Rect("StickersHolder", stickersMask.SceneObject, new Vector2(500, 700), 5);

        var cameraObject = new SceneObject("Capture Camera", engine);
        cameraObject.Transform.LocalPosition = new Vector3(100, 0, 0);
        var camera2 = cameraObject.AddComponent<Camera>();
        camera2.CullingMask = 1 << captureLayer;
        camera2.BackgroundColor = Background;
        camera2.Depth = -1;

        // This canvas belongs to the capture camera and its panel fills it, so only the layer mask
        // keeps the yellow out of the picture.
        var decoy = new SceneObject("Decoy", engine);
        decoy.AddComponent<Canvas>().Camera = camera2;
        var panel = Rect("Panel", decoy, Vector2.Zero, 0);
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>().Color = Decoy;

        var copyCanvas = new SceneObject("CanvasCapture", engine) { Layer = captureLayer };
        var canvas2 = copyCanvas.AddComponent<Canvas>();
        canvas2.Camera = camera2;

        var owner = new SceneObject("Owner", engine);
        // Kept inactive while the components are added and wired, so they first become active with
        // all their references set.
        owner.SetActive(false);
        var mirror = owner.AddComponent<CaptureCopy>();
        mirror.Original = cup;
        mirror.CopyParent = copyCanvas.Transform;
        mirror.LeftOut = [plastic.SceneObject];
        var capture = owner.AddComponent<CaptureImage>();
        capture.camera2 = camera2;
        capture.canvas2 = canvas2;
        capture.cupCopy = mirror;
        capture.StickersHolder = holder;
        owner.SetActive(true);

        // The sticker is placed after the copy was made, as a child places one.
        var sticker = Rect("Sticker", holder.SceneObject, new Vector2(60, 60), 5);
        sticker.AnchoredPosition = new Vector2(150, 250);
        sticker.SceneObject.AddComponent<Image>().Color = Sticker;
        return capture;
    }

    static Transform Rect(string name, SceneObject parent, Vector2 size, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.IsRect = true;
        o.Transform.SizeDelta = size;
        return o.Transform;
    }

    /// <summary>
    /// Allows four steps of an 8-bit channel, for rounding on the way through the GPU.
    /// </summary>
    static void AssertNear(Color expected, Color actual, string what) => RendererProbe.AssertNear(expected, actual, what, tolerance: 4 / 255f);
}
