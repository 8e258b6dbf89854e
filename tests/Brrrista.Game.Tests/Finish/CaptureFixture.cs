/*
 * Sets up in memory what the cup capture tests need: a headless host, two cameras with opposite
 * layer masks, a cup with its copy, and a renderer wrapper that records drawing. Build works in a
 * fixed order: host and engine first, then the visible cup, the capture side, the two capture
 * components, and last the stickers. A test takes the objects from the fixture's properties, moves
 * or removes some, and captures. Build does not install CaptureSpyRenderer; a test puts it in
 * front of the host's renderer once the scene stands.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Finish;

/// <summary>
/// A decoration scene's capture set-up built in code: the visible cup (its plastic, its ink and two
/// stickers) in front of the main camera, and off to the side, made from it by its mirror, the capture copy
/// of the cup on the "Capture" layer without the plastic, seen only by the capture camera.
/// </summary>
internal sealed class CaptureFixture : IDisposable
{
    public static int CaptureLayer => Layers.NameToLayer("Capture"); // the running engine reads the game's layer file
    public static readonly Color CaptureBackground = new(0.9f, 0.3f, 0.6f, 1f);

    /// <summary>
    /// Private, so outside code gets a fixture through Build, which fills the properties that start
    /// as null in spite of their non-nullable types.
    /// </summary>
    CaptureFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Camera CaptureCamera { get; private set; } = null!;
    public Transform Cup { get; private set; } = null!;
    public Transform StickersHolder { get; private set; } = null!;
    public Transform StickersHolderMask { get; private set; } = null!;
    /// <summary>
    /// Star at index 0 and heart at index 1; tests pick a sticker by its index.
    /// </summary>
    public List<SceneObject> Stickers { get; } = new();
    public CaptureCopy Mirror { get; private set; } = null!;
    public CaptureImage Capture { get; private set; } = null!;

    public static CaptureFixture Build(int width, int height, Vector2 cupSize, float cupScale = 1f, float cupY = 0f)
    {
        var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: width, height: height);
        // The static layer lookup goes to the running engine, so this must come before the first
        // use of CaptureLayer below.
        host.Engine.MakeCurrent();
        var f = new CaptureFixture(host);
        var engine = host.Engine;

        var main = new SceneObject("Main Camera", engine) { Tag = "MainCamera" }.AddComponent<Camera>();
        // Every bit but the capture layer's. The capture camera further down gets exactly that one
        // bit, so neither camera draws the other's cup.
        main.CullingMask = ~(1 << CaptureLayer);
        var canvas = new SceneObject("Canvas", engine) { Layer = 5 };
        canvas.AddComponent<Canvas>();
        f.Cup = Rect("Cup", canvas, cupSize, 5);
        // The children get the unscaled cup size and take the scale from this parent: 500 × 700 at
        // 0.8 covers 400 × 560 canvas units.
        f.Cup.LocalScale = new Vector3(cupScale, cupScale, 1);
        f.Cup.AnchoredPosition = new Vector2(0, cupY);
        var plastic = Rect("Plastic", f.Cup.SceneObject, cupSize, 5);
        plastic.SceneObject.AddComponent<Image>().Sprite = Sprite.Create(new Texture(8, 8, "cup-plastic"));
        Rect("Ink", f.Cup.SceneObject, cupSize, 5).SceneObject.AddComponent<Image>().Sprite = Sprite.Create(new Texture(8, 8, "cup-ink"));
        f.StickersHolderMask = Rect("StickersHolderMask", f.Cup.SceneObject, cupSize, 5);
        f.StickersHolder = Rect("StickersHolder", f.StickersHolderMask.SceneObject, cupSize, 5);

        var capture = new SceneObject("Capture Camera", engine) { Layer = CaptureLayer };
        capture.Transform.LocalPosition = new Vector3(100, 0, 0);
        f.CaptureCamera = capture.AddComponent<Camera>();
        f.CaptureCamera.CullingMask = 1 << CaptureLayer;
        f.CaptureCamera.BackgroundColor = CaptureBackground;
        f.CaptureCamera.Depth = -1;
        var canvas2 = new SceneObject("CanvasCapture", engine) { Layer = CaptureLayer };
        var canvas2Canvas = canvas2.AddComponent<Canvas>();
        canvas2Canvas.Camera = f.CaptureCamera;

        var owner = new SceneObject("Owner", engine);
        owner.SetActive(false); // the scene's loader sets the fields before the components wake
        f.Mirror = owner.AddComponent<CaptureCopy>();
        f.Mirror.Original = f.Cup;
        f.Mirror.CopyParent = canvas2.Transform;
        // Without this entry the copy would hold the plastic too, and it would be drawn into the
        // cup's picture.
        f.Mirror.LeftOut = [plastic.SceneObject];
        f.Capture = owner.AddComponent<CaptureImage>();
        f.Capture.camera2 = f.CaptureCamera;
        f.Capture.canvas2 = canvas2Canvas;
        f.Capture.cupCopy = f.Mirror;
        f.Capture.StickersHolder = f.StickersHolder;
        owner.SetActive(true);

        // Stickers come later, as the child places them.
        foreach (var name in new[] { "sticker-star", "sticker-heart" })
        {
            // The mirror is already awake here, so a capture has to pick up objects that were not
            // in the cup when it woke.
            var sticker = Rect(name, f.StickersHolder.SceneObject, new Vector2(80, 80), 5);
            sticker.SceneObject.AddComponent<Image>().Sprite = Sprite.Create(new Texture(8, 8, name));
            f.Stickers.Add(sticker.SceneObject);
        }
        host.Frames(1); // the canvases take their places in front of their cameras
        return f;
    }

    /// <summary>
    /// Makes a child of the given object with a rect transform and returns that transform; callers
    /// reach the object itself through its SceneObject.
    /// </summary>
    public static Transform Rect(string name, SceneObject parent, Vector2 size, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.IsRect = true;
        o.Transform.SizeDelta = size;
        return o.Transform;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The headless renderer, also noting what went into render textures and what was read back.</summary>
internal sealed class CaptureSpyRenderer(IRenderer inner) : IRenderer
{
    /// <summary>
    /// Target of the pass between Begin and End. Null means the pass has no render texture, and its
    /// quads are not noted.
    /// </summary>
    RenderTexture? _target;

    /// <summary>
    /// Texture names in drawing order, adding up over passes until a test clears the list. Text is
    /// forwarded without being noted.
    /// </summary>
    public List<string> DrawnIntoTargets { get; } = new();
    /// <summary>
    /// One entry for each read in call order, so the last one belongs to the latest capture.
    /// </summary>
    public List<(RenderTexture source, RectInt from)> Reads { get; } = new();

    public void Begin(RenderTexture? target, Color? clear)
    {
        _target = target;
        inner.Begin(target, clear);
    }

    public void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint)
    {
        if (_target is not null) DrawnIntoTargets.Add(texture.Name);
        inner.DrawQuad(texture, source, quadToTarget, tint);
    }

    public void DrawText(in TextDraw text) => inner.DrawText(text);
    public void SetClip(RectInt? clip) => inner.SetClip(clip);
    public void SetBlendMode(BlendMode mode) => inner.SetBlendMode(mode);
    public void PushMask(float alphaThreshold) => inner.PushMask(alphaThreshold);
    public void EndMaskShape() => inner.EndMaskShape();
    public void PopMask() => inner.PopMask();

    public void End()
    {
        _target = null;
        inner.End();
    }

    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY)
    {
        Reads.Add((source, from));
        inner.ReadPixels(source, from, into, toX, toY);
    }

    public Vector2 MeasureText(string text, float pixelSize) => inner.MeasureText(text, pixelSize);
}
