namespace Brrrista.Platform.Rendering;

/// <summary>What the quads drawn now do to a target while masks are open.</summary>
public enum MaskPass
{
    /// <summary>No mask is open: quads draw as they are.</summary>
    None,

    /// <summary>Quads draw only inside the shapes of the open masks.</summary>
    Inside,

    /// <summary>A mask's shape: not shown, it raises the stencil where its texels pass the alpha test.</summary>
    Raise,

    /// <summary>A closing mask's shape drawn again, lowering the stencil where it raised it.</summary>
    Lower,

    /// <summary>The shape of a mask left out for being too deep: nothing draws.</summary>
    Skip,
}

/// <summary>
/// The masks open in one target as a renderer counts them (<see cref="IRenderer.PushMask"/>): those that
/// use the stencil, those left out past <see cref="MaxDepth"/>, and what drawing does now. The GPU
/// renderer and the headless one's software rasterizer follow this one rule.
/// </summary>
public struct MaskNesting
{
    /// <summary>Masks nest this deep at most; deeper ones are left out (their content is not clipped by them).</summary>
    public const int MaxDepth = 32;

    /// <summary>Open masks that use the stencil: the stencil level inside all of them.</summary>
    public int Depth { get; private set; }

    /// <summary>Open masks that were left out.</summary>
    public int Skipped { get; private set; }

    /// <summary>What the quads drawn now do.</summary>
    public MaskPass Pass { get; private set; }

    /// <summary>True while any mask is open, left out or not.</summary>
    public readonly bool AnyOpen => Depth + Skipped > 0;

    /// <summary>
    /// Opens a mask: true when it uses the stencil and its shape is drawn next; false when it is left
    /// out, for being too deep, inside one left out, or because the renderer has no <paramref name="room"/>.
    /// </summary>
    public bool Push(bool room = true)
    {
        if (!room || Depth == MaxDepth || Skipped > 0)
        {
            Skipped++;
            Pass = MaskPass.Skip;
            return false;
        }
        Depth++;
        Pass = MaskPass.Raise;
        return true;
    }

    /// <summary>The shape is drawn: from here on quads show only inside the open masks.</summary>
    public void EndShape() => Pass = Depth > 0 ? MaskPass.Inside : MaskPass.None;

    /// <summary>
    /// Closes the innermost mask. True when it used the stencil: its shape is to be drawn again now
    /// (<see cref="Pass"/> is <see cref="MaskPass.Lower"/>), then <see cref="Lowered"/> called.
    /// </summary>
    public bool Pop()
    {
        if (Skipped > 0)
        {
            Skipped--;
            EndShape();
            return false;
        }
        if (Depth == 0) return false;
        Pass = MaskPass.Lower;
        return true;
    }

    /// <summary>The closing mask's shape was drawn again: the mask is closed.</summary>
    public void Lowered()
    {
        Depth--;
        EndShape();
    }
}
