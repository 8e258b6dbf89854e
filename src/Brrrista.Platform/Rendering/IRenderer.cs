using System.Numerics;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Rendering;

/// <summary>How a text is placed in its box.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One text to draw, already placed in target pixels.</summary>
public readonly struct TextDraw
{
    public required string Text { get; init; }

    /// <summary>The text box in target pixels before rotation: origin top left, y down.</summary>
    public required RectF Box { get; init; }

    /// <summary>Rotation about the box centre, radians, clockwise on screen.</summary>
    public float Rotation { get; init; }

    /// <summary>Font size in target pixels.</summary>
    public required float PixelSize { get; init; }

    /// <summary>
    /// The font size in target pixels when nothing scales the text (its size on the canvas), or 0 when
    /// unknown: a text growing in or bouncing near that size may be drawn from that size's glyphs, scaled.
    /// </summary>
    public float RestPixelSize { get; init; }

    public TextAnchor Alignment { get; init; }

    /// <summary>Text colour, straight alpha (already multiplied by group alpha).</summary>
    public required Color Color { get; init; }

    /// <summary>Outline colour; no outline when its alpha is 0 or the width is 0.</summary>
    public Color OutlineColor { get; init; }

    /// <summary>Outline width in target pixels.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Break lines at spaces to fit the box width.</summary>
    public bool Wrap { get; init; }
}

/// <summary>
/// Draws textured quads and text into the window or a render texture. The platform computes every
/// placement; the renderer only rasterises. Target pixels have their origin at the top left, y down.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts drawing into a render texture, or into the window when null; clears when a colour is given.</summary>
    void Begin(RenderTexture? target, Color? clear);

    /// <summary>
    /// Draws part of a texture. <paramref name="quadToTarget"/> maps the quad's corners, (0,0) = the
    /// source's lower-left and (1,1) its upper-right, to target pixels. The tint is straight alpha.
    /// </summary>
    void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint);

    /// <summary>Draws a text.</summary>
    void DrawText(in TextDraw text);

    /// <summary>Limits drawing to a rectangle of target pixels, or lifts the limit when null.</summary>
    void SetClip(RectInt? clip);

    /// <summary>How the next quads and texts mix with the target; every Begin starts with <see cref="BlendMode.Normal"/>.</summary>
    void SetBlendMode(BlendMode mode);

    /// <summary>
    /// Opens a mask inside the open ones. The quads drawn until <see cref="EndMaskShape"/> are not shown:
    /// they are its shape, made of the pixels where their texture's alpha is above the threshold (tints
    /// do not count). Texts drawn meanwhile are ignored.
    /// </summary>
    void PushMask(float alphaThreshold);

    /// <summary>Closes the shape: from here on drawing shows only inside the shapes of all open masks.</summary>
    void EndMaskShape();

    /// <summary>Closes the innermost mask; the renderer lifts its shape itself.</summary>
    void PopMask();

    /// <summary>Ends drawing into the current target.</summary>
    void End();

    /// <summary>Copies pixels of a render texture into a texture's CPU buffer (rows from the bottom) and applies it.</summary>
    void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY);

    /// <summary>Width and height of a text in pixels at a size, for layout.</summary>
    Vector2 MeasureText(string text, float pixelSize);
}

/// <summary>
/// An off-screen target a camera can draw into. Its <see cref="Texture"/> shows it anywhere a texture goes
/// (a raw image, a sprite) straight from the GPU, with no read-back. The owner calls <see cref="Release"/>
/// when done with it, or rents it from the <see cref="RenderTexturePool"/> and returns it there.
/// </summary>
public sealed class RenderTexture
{
    Texture? _texture;

    public RenderTexture(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
        Core.LiveObjects.RenderTextures.Made(this);
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>The host's GPU target (null until the host first draws into it or shows it).</summary>
    public IGpuCopy? GpuCopy { get; set; }

    /// <summary>A picture of what was last drawn into this target, to show with a raw image or a sprite; it cannot be written into.</summary>
    public Texture Texture => _texture ??= new Texture(this);

    /// <summary>
    /// The part of <paramref name="from"/> that a read-back into <paramref name="into"/> at (toX, toY)
    /// copies: what lies inside this target and lands inside the texture. Empty when nothing does.
    /// </summary>
    public RectInt ReadBackArea(RectInt from, Texture into, int toX, int toY)
    {
        var x0 = Math.Max(from.X, Math.Max(0, from.X - toX));
        var y0 = Math.Max(from.Y, Math.Max(0, from.Y - toY));
        var x1 = Math.Min(from.X + from.Width, Math.Min(Width, from.X - toX + into.Width));
        var y1 = Math.Min(from.Y + from.Height, Math.Min(Height, from.Y - toY + into.Height));
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Frees the GPU target now; drawing into it again makes a new, empty one.</summary>
    public void Release()
    {
        GpuCopy?.Release();
        GpuCopy = null;
    }
}
