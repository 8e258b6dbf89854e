using System.Numerics;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Rendering;

/// <summary>
/// The root of a UI: 1400 canvas units high and as wide as the camera's aspect gives, placed in front of
/// the main camera so that 140 canvas units are one world unit.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Height of every canvas in canvas units.</summary>
    public const float ReferenceHeight = 1400f;

    /// <summary>Canvases with a higher order draw on top (and take the pointer first).</summary>
    public int SortingOrder { get; set; }

    /// <summary>A world-space canvas is placed by its own transform; otherwise it follows the main camera.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>The camera it follows; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    protected internal override void Awake()
    {
        Transform.IsRect = true;
        Layout();
    }

    protected internal override void OnEnable() => Engine.GetModule<SceneRenderer>()?.Canvases.Add(this);
    protected internal override void OnDisable() => Engine.GetModule<SceneRenderer>()?.Canvases.Remove(this);

    /// <summary>Sizes and places the canvas in front of its camera.</summary>
    public void Layout()
    {
        if (WorldSpace) return;
        var cam = Camera is { IsActiveAndEnabled: true } c ? c : Camera.Main;
        var aspect = cam?.Aspect ?? (Engine.Window.Height > 0 ? Engine.Window.Width / (float)Engine.Window.Height : 16f / 9f);
        var ortho = cam?.OrthographicSize ?? 5f;
        var t = Transform;
        var size = new Vector2(MathF.Round(ReferenceHeight * aspect), ReferenceHeight);
        if (t.SizeDelta != size) t.SizeDelta = size;
        var scale = 2 * ortho / ReferenceHeight;
        if (t.LocalScale.X != scale) t.LocalScale = new Vector3(scale, scale, 1);
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        var pos = new Vector3(camPos.X, camPos.Y, t.LocalPosition.Z);
        if (t.LocalPosition != pos) t.LocalPosition = pos;
    }
}
