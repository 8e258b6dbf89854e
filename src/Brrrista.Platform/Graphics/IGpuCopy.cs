namespace Brrrista.Platform.Graphics;

/// <summary>
/// A texture's or a render target's copy in the host's GPU memory, made by the host's texture cache when
/// it first draws or uploads one; releasing it frees that memory at once.
/// </summary>
public interface IGpuCopy
{
    /// <summary>Frees the GPU memory; drawing the texture again makes a new copy.</summary>
    void Release();
}
