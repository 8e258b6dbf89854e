using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Physics;

/// <summary>
/// Lets the pointer reach objects that have a 2D collider: a point test at the main camera's world
/// point of the pixel, on the layers that camera draws ("Ignore Raycast" excepted). Of the colliders
/// there, the front one (lowest z, then drawn last) among those drawn over the topmost graphic wins.
/// </summary>
public sealed class PhysicsRaycaster : IRaycaster
{
    const int IgnoreRaycastLayer = 2;
    readonly PhysicsWorld _world;
    readonly List<Collider2D> _hits = new(8);

    PhysicsRaycaster(PhysicsWorld world) => _world = world;

    internal static void Register(Engine engine, PhysicsWorld world) =>
        engine.GetModule<EventSystem>()?.AddRaycaster(new PhysicsRaycaster(world));

    /// <inheritdoc />
    public bool Raycast(Vector2 pixel, SceneObject? drawnAbove, [NotNullWhen(true)] out SceneObject? hit, out int order)
    {
        order = 0;
        hit = null;
        var cam = Camera.Main;
        if (cam is null) return false;
        var point = cam.ScreenToWorldPoint(pixel);
        _world.OverlapPointAll(point, _hits, cam.CullingMask & ~(1 << IgnoreRaycastLayer));
        for (var i = 0; i < _hits.Count && hit is null; i++)
        {
            var o = _hits[i].SceneObject;
            if (drawnAbove is null || DrawOrder.IsDrawnAfter(o, drawnAbove)) hit = o;
        }
        _hits.Clear();
        return hit is not null;
    }
}
