using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Rendering;

/// <summary>
/// Clips the children to the shape of this object's picture: the pixels where the texture of its
/// graphic (an image's sprite, a raw image's texture, a sprite renderer's sprite) is more opaque than
/// <see cref="AlphaThreshold"/>, turned and scaled with the object. Without a picture the shape is the
/// object's rect, turned with it too. Masks inside masks clip to all of them. The pointer follows the
/// same rule: a point outside the shape hits none of the children.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own graphic is drawn (its shape clips either way).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>Texture alpha (0..1) above which a pixel belongs to the shape; tints and group alphas do not count.</summary>
    public float AlphaThreshold { get; set; } = 0.5f;

    /// <summary>The threshold as the byte a pixel's alpha must exceed.</summary>
    internal byte AlphaReference => Color32.ToByte(AlphaThreshold);

    /// <summary>True when a world point lies inside the shape as the main camera draws it.</summary>
    public bool Contains(Vector2 worldPoint) => Engine.GetModule<SceneRenderer>()?.MaskContains(this, worldPoint) ?? true;
}
