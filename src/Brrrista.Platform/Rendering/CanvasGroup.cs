using Brrrista.Platform.Core;

namespace Brrrista.Platform.Rendering;

/// <summary>Fades a whole branch and decides whether it takes input.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, buttons below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
