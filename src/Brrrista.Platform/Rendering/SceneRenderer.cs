using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Rendering;

/// <summary>One graphic as met in drawing order, with what the groups above it decide.</summary>
public readonly struct VisitedGraphic
{
    public required Graphic Graphic { get; init; }
    public required float GroupAlpha { get; init; }
    public required bool BlocksRaycasts { get; init; }
    public required bool Interactable { get; init; }
}

/// <summary>
/// Walks the scene in drawing order (roots by canvas sorting order, then hierarchy depth first) and
/// draws each camera's layers: cameras into render textures first, then those of the window, each by
/// depth; cameras that draw on request only are left to their owners. The same walk gives the UI its
/// raycast order.
/// </summary>
public sealed class SceneRenderer : IEngineModule
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Canvas> Canvases = new();
    readonly List<SceneObject> _roots = new(64);
    readonly List<Camera> _sortedCameras = new(4);
    readonly RenderContext _ctx = new();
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
            var key = DrawOrder.RootSortingOrder(item);
            var j = i - 1;
            while (j >= 0 && DrawOrder.RootSortingOrder(_roots[j]) > key)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = item;
        }
        return _roots;
    }

    void Render(IRenderer renderer)
    {
        _sortedCameras.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled && !c.RenderOnRequest) _sortedCameras.Add(c);
        // Cameras that draw into render textures go first, so a raw image in the window shows this frame's picture.
        _sortedCameras.Sort(static (a, b) => a.TargetTexture is null == b.TargetTexture is null
            ? a.Depth.CompareTo(b.Depth)
            : a.TargetTexture is null ? 1 : -1);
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
        SetCamera(_ctx, renderer, cam);
        _blend = BlendMode.Normal;
        foreach (var root in roots)
            Visit(root, cam.CullingMask, 1f, true, true, null, _drawVisitor);
        renderer.SetClip(null);
        renderer.End();
    }

    static void SetCamera(RenderContext ctx, IRenderer renderer, Camera cam)
    {
        ctx.Renderer = renderer;
        ctx.WorldToTarget = cam.WorldToTarget;
        ctx.TargetSize = cam.PixelSize;
        ctx.PixelsPerCanvasUnit = cam.PixelSize.Y / Canvas.ReferenceHeight * (5f / cam.OrthographicSize);
        ctx.GroupAlpha = 1f;
    }

    BlendMode _blend;

    void DrawOne(in VisitedGraphic v)
    {
        var renderer = _ctx.Renderer;
        if (v.GroupAlpha <= 0) return;
        if (v.Graphic.BlendMode != _blend)
        {
            _blend = v.Graphic.BlendMode;
            renderer.SetBlendMode(_blend);
        }
        _ctx.GroupAlpha = v.GroupAlpha;
        v.Graphic.Draw(_ctx);
    }

    /// <summary>
    /// Opens a mask while drawing: a plain rect that stays upright on the target narrows the scissor
    /// (cheap, and it nests by intersection); any other shape goes to the renderer's stencil.
    /// </summary>
    bool OpenMask(SceneObject o, Mask mask, ref RectInt? clip)
    {
        var renderer = _ctx.Renderer;
        var toTarget = o.Transform.LocalToWorld * _ctx.WorldToTarget;
        if (MaskShape.IsPlainRect(o) && MathF.Abs(toTarget.M12) < 1e-4f && MathF.Abs(toTarget.M21) < 1e-4f)
        {
            var r = ToPixels(o.Transform.Rect, toTarget);
            clip = clip is { } outer ? outer.Intersect(r) : r;
            renderer.SetClip(clip);
            return false;
        }
        renderer.PushMask(mask.AlphaThreshold);
        var alpha = _ctx.GroupAlpha;
        _ctx.GroupAlpha = 1f;
        MaskShape.Draw(o, _ctx);
        _ctx.GroupAlpha = alpha;
        renderer.EndMaskShape();
        return true;
    }

    /// <summary>True when a world point lies inside a mask's shape as the main camera draws it.</summary>
    internal bool MaskContains(Mask mask, Vector2 worldPoint)
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            _probeCtx.Renderer = _probe;
            _probeCtx.WorldToTarget = Matrix3x2.Identity;
            _probeCtx.GroupAlpha = 1f;
        }
        else SetCamera(_probeCtx, _probe, cam);
        _probe.Reset(Vector2.Transform(worldPoint, _probeCtx.WorldToTarget), mask.AlphaReference);
        MaskShape.Draw(mask.SceneObject, _probeCtx);
        return _probe.Hit;
    }

    readonly RenderContext _probeCtx = new();
    readonly AlphaProbe _probe = new();

    static RectInt ToPixels(RectF local, in Matrix3x2 toTarget)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), toTarget);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMax), toTarget);
        var x0 = (int)MathF.Round(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Round(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Round(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Round(MathF.Max(a.Y, b.Y));
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Receives each graphic of the walk.</summary>
    public delegate void GraphicVisitor(in VisitedGraphic visited);

    /// <summary>Walks every active graphic on the given layers in drawing order (masks limit the pointer in <see cref="Graphic.Raycast"/>).</summary>
    public void Walk(int layerMask, GraphicVisitor visitor)
    {
        foreach (var root in OrderedRoots()) Visit(root, layerMask, 1f, true, true, null, visitor);
    }

    void Visit(SceneObject o, int layerMask, float alpha, bool blocks, bool interactable, RectInt? clip, GraphicVisitor visitor)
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
                visitor(new VisitedGraphic { Graphic = g, GroupAlpha = alpha, BlocksRaycasts = blocks, Interactable = interactable });
            }
        }
        var children = o.ChildList;
        if (children.Count == 0) return;
        var drawing = ReferenceEquals(visitor, _drawVisitor);
        var outerClip = clip;
        var stencil = drawing && mask is not null && OpenMask(o, mask, ref clip);
        for (var i = 0; i < children.Count; i++) Visit(children[i], layerMask, alpha, blocks, interactable, clip, visitor);
        if (stencil) _ctx.Renderer.PopMask();
        else if (drawing && clip != outerClip) _ctx.Renderer.SetClip(outerClip);
    }
}
