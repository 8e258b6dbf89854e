using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Rendering;

/// <summary>One graphic as met in drawing order, with what the groups and masks above it decide.</summary>
public readonly struct VisitedGraphic
{
    public required Graphic Graphic { get; init; }
    public required float GroupAlpha { get; init; }
    public required bool BlocksRaycasts { get; init; }
    public required bool Interactable { get; init; }

    /// <summary>World-space clip of the enclosing masks, if any.</summary>
    public RectF? Clip { get; init; }
}

/// <summary>
/// Walks the scene in drawing order (roots by canvas sorting order, then hierarchy depth first) and
/// draws each camera's layers. The same walk gives the UI its raycast order.
/// </summary>
public sealed class SceneRenderer : IEngineModule
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Canvas> Canvases = new();
    readonly List<SceneObject> _roots = new(64);
    readonly List<Camera> _sortedCameras = new(4);
    readonly RenderContext _ctx = new();
    readonly Vector2[] _corners = new Vector2[4];
    Engine _engine = null!;

    public int Order => 100;

    public SceneRenderer() => _drawVisitor = DrawOne;

    readonly GraphicVisitor _drawVisitor;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.RenderFrame = Render;
        engine.OnInput(-100, LayoutCanvases);
        engine.OnPreRender(0, LayoutCanvases);
    }

    void LayoutCanvases()
    {
        for (var i = 0; i < Canvases.Count; i++) Canvases[i].Layout();
    }

    /// <summary>Root objects of all loaded scenes in drawing order.</summary>
    public List<SceneObject> OrderedRoots()
    {
        _roots.Clear();
        foreach (var scene in _engine.Scenes.LoadedScenes)
            foreach (var r in scene.RootList)
                if (!r.PendingDestroy) _roots.Add(r);
        // insertion sort: stable, no allocation, and the list is short
        for (var i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            var key = SortKey(item);
            var j = i - 1;
            while (j >= 0 && SortKey(_roots[j]) > key)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = item;
        }
        return _roots;
    }

    static int SortKey(SceneObject root) => root.GetComponent<Canvas>()?.SortingOrder ?? 0;

    void Render(IRenderer renderer)
    {
        _sortedCameras.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled) _sortedCameras.Add(c);
        _sortedCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        var roots = OrderedRoots();
        var first = true;
        foreach (var cam in _sortedCameras)
        {
            DrawCamera(renderer, cam, roots, clearWindow: first && cam.TargetTexture is null);
            if (cam.TargetTexture is null) first = false;
        }
        if (first)
        {
            renderer.Begin(null, Color.Black);
            renderer.End();
        }
    }

    /// <summary>Draws one camera's layers into its target now (captures use this too).</summary>
    public void DrawCamera(IRenderer renderer, Camera cam, List<SceneObject>? roots = null, bool clearWindow = false)
    {
        roots ??= OrderedRoots();
        Color? clear = cam.ClearFlags == CameraClearFlags.SolidColor || clearWindow ? cam.BackgroundColor : null;
        renderer.Begin(cam.TargetTexture, clear);
        _ctx.Renderer = renderer;
        _ctx.WorldToTarget = cam.WorldToTarget;
        _ctx.TargetSize = cam.PixelSize;
        _ctx.PixelsPerCanvasUnit = cam.PixelSize.Y / Canvas.ReferenceHeight * (5f / cam.OrthographicSize);
        _clip = null;
        _currentClipPixels = null;
        foreach (var root in roots)
            Visit(root, cam.CullingMask, 1f, true, true, null, _drawVisitor);
        renderer.SetClip(null);
        renderer.End();
    }

    RectF? _clip;
    RectInt? _currentClipPixels;

    void DrawOne(in VisitedGraphic v)
    {
        var renderer = _ctx.Renderer;
        if (v.GroupAlpha <= 0) return;
        if (v.Clip != _clip)
        {
            _clip = v.Clip;
            _currentClipPixels = v.Clip is { } c ? ToPixels(c) : null;
            renderer.SetClip(_currentClipPixels);
        }
        _ctx.GroupAlpha = v.GroupAlpha;
        v.Graphic.Draw(_ctx);
    }

    RectInt ToPixels(RectF world)
    {
        var a = Vector2.Transform(new Vector2(world.XMin, world.YMax), _ctx.WorldToTarget);
        var b = Vector2.Transform(new Vector2(world.XMax, world.YMin), _ctx.WorldToTarget);
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Receives each graphic of the walk.</summary>
    public delegate void GraphicVisitor(in VisitedGraphic visited);

    /// <summary>Walks every active graphic on the given layers in drawing order.</summary>
    public void Walk(int layerMask, GraphicVisitor visitor)
    {
        foreach (var root in OrderedRoots()) Visit(root, layerMask, 1f, true, true, null, visitor);
    }

    void Visit(SceneObject o, int layerMask, float alpha, bool blocks, bool interactable, RectF? clip, GraphicVisitor visitor)
    {
        if (!o.ActiveInHierarchy || o.PendingDestroy) return;
        var comps = o.Components;
        Mask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } g:
                    if (g.IgnoreParentGroups)
                    {
                        alpha = g.Alpha;
                        blocks = g.BlocksRaycasts;
                        interactable = g.Interactable;
                    }
                    else
                    {
                        alpha *= g.Alpha;
                        blocks &= g.BlocksRaycasts;
                        interactable &= g.Interactable;
                    }
                    break;
                case Mask { Enabled: true } m:
                    mask = m;
                    break;
            }
        }
        if ((layerMask & (1 << o.Layer)) != 0)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic { Enabled: true } g || g.IsDestroyed) continue;
                if (mask is { ShowMaskGraphic: false }) continue;
                visitor(new VisitedGraphic { Graphic = g, GroupAlpha = alpha, BlocksRaycasts = blocks, Interactable = interactable, Clip = clip });
            }
        }
        if (mask is not null)
        {
            o.Transform.GetWorldCorners(_corners);
            var r = RectF.MinMax(
                MathF.Min(MathF.Min(_corners[0].X, _corners[1].X), MathF.Min(_corners[2].X, _corners[3].X)),
                MathF.Min(MathF.Min(_corners[0].Y, _corners[1].Y), MathF.Min(_corners[2].Y, _corners[3].Y)),
                MathF.Max(MathF.Max(_corners[0].X, _corners[1].X), MathF.Max(_corners[2].X, _corners[3].X)),
                MathF.Max(MathF.Max(_corners[0].Y, _corners[1].Y), MathF.Max(_corners[2].Y, _corners[3].Y)));
            clip = clip is { } outer ? outer.Intersect(r) : r;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i], layerMask, alpha, blocks, interactable, clip, visitor);
    }
}
