using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Ui;

/// A headless engine with a main camera and a canvas; objects are placed in canvas units from its centre.
public sealed class UiStage : IDisposable
{
    readonly string _root;

    public UiStage(int width = 1280, int height = 720)
    {
        _root = Path.Combine(Path.GetTempPath(), "brrrista-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        Host = new HeadlessHost(_root, width: width, height: height);
        Host.Engine.MakeCurrent();
        var cam = new SceneObject("Main Camera", Engine) { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        Canvas = new SceneObject("Canvas", Engine);
        Canvas.AddComponent<Canvas>();
        Events = Engine.GetModule<EventSystem>()!;
        Host.Frame();
    }

    /// Writes a file (a scene, a prefab) into the assets folder.
    public UiStage Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Camera Camera { get; }
    public SceneObject Canvas { get; }
    public EventSystem Events { get; }

    /// Window pixels per canvas unit.
    public float Scale => Engine.Window.Height / 1400f;

    /// A UI object centred on its parent's centre plus an offset, with a component.
    public T Add<T>(string name, SceneObject? parent, Vector2 at, Vector2 size) where T : Component, new() =>
        Rect(name, parent, at, size).AddComponent<T>();

    public SceneObject Rect(string name, SceneObject? parent, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, parent ?? Canvas);
        o.Transform.IsRect = true;
        o.Transform.AnchoredPosition = at;
        o.Transform.SizeDelta = size;
        return o;
    }

    /// The window pixel of a point in canvas units from the canvas centre.
    public Vector2 Pixel(float x, float y) => new(Engine.Window.Width / 2f + x * Scale, Engine.Window.Height / 2f - y * Scale);

    public Vector2 PixelOf(SceneObject o) => Host.ScreenPointOfWorld(HeadlessHost.WorldCenterOf(o));

    /// Presses at a pixel, moves by an offset in equal steps, and leaves the pointer down.
    public void PressAndMove(Vector2 from, Vector2 by, int steps)
    {
        Host.Press(from);
        for (var i = 1; i <= steps; i++) Host.MoveTo(from + by * (i / (float)steps));
    }

    /// Draws the main camera into a renderer that keeps every quad and text.
    public DrawLog Draw()
    {
        var log = new DrawLog();
        Engine.MakeCurrent();
        Engine.GetModule<SceneRenderer>()!.DrawCamera(log, Camera);
        return log;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

/// Keeps the quads (source texels and the box they land on in pixels) and texts of one camera's drawing,
/// with the blend mode and the masks they were drawn under; quads that make a mask's shape are kept apart.
public sealed class DrawLog : IRenderer
{
    /// One quad: Origin is where the source's lower-left corner lands, Far where its upper-right lands.
    public readonly record struct Quad(Texture Texture, RectInt Source, Vector2 Origin, Vector2 Far, Color Tint)
    {
        public RectF Box => RectF.MinMax(MathF.Min(Origin.X, Far.X), MathF.Min(Origin.Y, Far.Y), MathF.Max(Origin.X, Far.X), MathF.Max(Origin.Y, Far.Y));
        public BlendMode Blend { get; init; }
        public int MaskDepth { get; init; }
        public RectInt? Clip { get; init; }
    }

    BlendMode _blend;
    int _depth;
    bool _inShape;
    RectInt? _clip;

    public List<Quad> Quads { get; } = new();
    public List<Quad> MaskShapes { get; } = new();
    public List<TextDraw> Texts { get; } = new();

    /// The targets drawn into, in order (null for the window).
    public List<RenderTexture?> Targets { get; } = new();
    public int ReadBacks { get; private set; }

    public void Begin(RenderTexture? target, Color? clear)
    {
        _blend = BlendMode.Normal;
        Targets.Add(target);
    }

    public void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint) =>
        (_inShape ? MaskShapes : Quads).Add(new Quad(texture, source, Vector2.Transform(Vector2.Zero, quadToTarget), Vector2.Transform(Vector2.One, quadToTarget), tint)
        {
            Blend = _blend,
            MaskDepth = _depth,
            Clip = _clip,
        });

    public void DrawText(in TextDraw text)
    {
        if (!_inShape) Texts.Add(text);
    }

    public void SetClip(RectInt? clip) => _clip = clip;
    public void SetBlendMode(BlendMode mode) => _blend = mode;

    public void PushMask(float alphaThreshold)
    {
        _depth++;
        _inShape = true;
    }

    public void EndMaskShape() => _inShape = false;
    public void PopMask() => _depth--;

    public void End() { }

    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY) => ReadBacks++;

    public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize / 2, pixelSize);
}

/// Records the pointer events an object receives.
public sealed class UiPointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events { get; } = new();

    public int Count(string what) => Events.Count(e => e == what);

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");
    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");
    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
}

/// Records the drag events an object receives.
public sealed class UiDragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");
    public void OnDrag(PointerEventData eventData) => Events.Add("drag");
    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}
