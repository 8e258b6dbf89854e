using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;

namespace Brrrista.Game.Shell;

/// <summary>A picture that never catches a touch: the touch reaches whatever lies below.</summary>
public sealed class GraphicIgnoreRaycast : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 worldPoint) => false;
}
