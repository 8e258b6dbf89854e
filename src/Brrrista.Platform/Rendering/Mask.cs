using Brrrista.Platform.Core;

namespace Brrrista.Platform.Rendering;

/// <summary>Clips the children to this object's rect (its screen-aligned bounds).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
