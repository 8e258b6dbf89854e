using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brrrista.Platform.Graphics.Texture;

namespace Brrrista.Desktop;

/// <summary>
/// Reads pixels back from the GPU, only on demand (a capture, a screenshot): a render target's part into
/// a texture, or the whole window. GPU data comes top row first; our textures count rows from the bottom.
/// </summary>
internal sealed class GpuReadBack(GraphicsDevice device, GpuTextureCache textures)
{
    Color32[] _readBack = [];

    /// <summary>Copies a render texture's pixels (rect in its pixels, rows from the bottom) into a texture at (toX, toY).</summary>
    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY)
    {
        var rt = textures.Target(source);
        var area = source.ReadBackArea(from, into, toX, toY);
        if (area.IsEmpty) return;
        var w = area.Width;
        var h = area.Height;
        // The whole target into a kept buffer: asked for a part, the GL backend reads the whole into a new
        // array each time (megabytes for a cup's picture). A render target's data starts with its top row.
        var count = rt.Width * rt.Height;
        if (_readBack.Length != count) _readBack = new Color32[count];
        rt.GetData(_readBack);
        var dx = toX + (area.X - from.X);
        var dy = toY + (area.Y - from.Y);
        for (var row = 0; row < h; row++)
            _readBack.AsSpan((rt.Height - 1 - (area.Y + row)) * rt.Width + area.X, w).CopyTo(into.Pixels.AsSpan((dy + row) * into.Width + dx, w));
        into.Apply(new RectInt(dx, dy, w, h));
    }

    /// <summary>What the window shows now (call before it is presented), as a texture: opaque, rows from the bottom.</summary>
    public Texture CaptureWindow()
    {
        var w = device.PresentationParameters.BackBufferWidth;
        var h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color32[w * h];
        device.GetBackBufferData(pixels);
        var shot = new Texture(w, h, "screenshot");
        for (var row = 0; row < h; row++)
        {
            var src = pixels.AsSpan((h - 1 - row) * w, w);
            var dst = shot.Pixels.AsSpan(row * w, w);
            for (var x = 0; x < w; x++) dst[x] = src[x] with { A = 255 };
        }
        return shot;
    }
}
