using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Physics;

/// <summary>
/// Lets the pointer reach objects that have a 2D collider and no UI graphic: a point test at the main
/// camera's world point of the pixel, on the layers that camera draws ("Ignore Raycast" excepted).
/// </summary>
public sealed class PhysicsRaycaster : IRaycaster
{
    const int IgnoreRaycastLayer = 2;
    readonly PhysicsWorld _world;

    PhysicsRaycaster(PhysicsWorld world) => _world = world;

    internal static void Register(Engine engine, PhysicsWorld world) =>
        engine.GetModule<EventSystem>()?.AddRaycaster(new PhysicsRaycaster(world));

    /// <inheritdoc />
    public bool Raycast(Vector2 pixel, [NotNullWhen(true)] out SceneObject? hit, out int order)
    {
        order = 0;
        hit = null;
        var cam = Camera.Main;
        if (cam is null) return false;
        var point = cam.ScreenToWorldPoint(pixel);
        var collider = _world.OverlapPoint(point, cam.CullingMask & ~(1 << IgnoreRaycastLayer));
        if (collider is null) return false;
        hit = collider.SceneObject;
        return true;
    }
}
