using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;

namespace Brrrista.Platform.Rendering;

/// <summary>How a camera starts its frame.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>An orthographic camera: draws the chosen layers into the window or a render texture.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the height the camera sees, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Layer names drawn (sets <see cref="CullingMask"/>), for scene data.</summary>
    public List<string> CullingLayers
    {
        get => [];
        set => CullingMask = Layers.Mask([.. value]);
    }

    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.95f, 1f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>When true the camera draws only when asked (<see cref="Render"/>), never in ordinary frames: a capture camera.</summary>
    public bool RenderOnRequest { get; set; }

    /// <summary>Draws the camera's layers into its target now; false when nothing draws in this host.</summary>
    public bool Render()
    {
        var renderer = Engine.Renderer;
        var scenes = Engine.GetModule<SceneRenderer>();
        if (renderer is null || scenes is null) return false;
        scenes.DrawCamera(renderer, this);
        return true;
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var renderer = Engine.Current?.GetModule<SceneRenderer>();
            if (renderer is null) return null;
            foreach (var c in renderer.Cameras)
                if (c.SceneObject.Tag == "MainCamera" && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    protected internal override void OnEnable() => Engine.GetModule<SceneRenderer>()?.Cameras.Add(this);
    protected internal override void OnDisable() => Engine.GetModule<SceneRenderer>()?.Cameras.Remove(this);

    /// <summary>Size of what the camera draws into, in pixels.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Engine.Window.Width, Engine.Window.Height);

    /// <summary>Width over height of the target.</summary>
    public float Aspect => PixelSize.Y <= 0 ? 16f / 9f : PixelSize.X / PixelSize.Y;

    /// <summary>World units to target pixels (origin top left, y down).</summary>
    public Matrix3x2 WorldToTarget
    {
        get
        {
            var size = PixelSize;
            var ppu = size.Y / (2 * OrthographicSize);
            var p = Transform.Position;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(size.X / 2, size.Y / 2);
        }
    }

    /// <summary>A window pixel (origin top left, y down) to a world point.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 pixel)
    {
        Matrix3x2.Invert(WorldToTarget, out var inv);
        return Vector2.Transform(pixel, inv);
    }

    /// <summary>A world point to a window pixel (origin top left, y down).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToTarget);
}
