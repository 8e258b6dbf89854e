/*
 * Converts between PNG bytes and texture buffers, using the StbImage libraries for the format
 * itself. Decode and Encode mirror each other: both flip the row order and convert alpha, because
 * a texture keeps its bottom row first and premultiplied.
 */
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Brrrista.Platform.Graphics;

/// <summary>PNG files to and from textures: files store the top row first and straight alpha.</summary>
internal static class PngCodec
{
    public static Texture Decode(byte[] png, string name)
    {
        ArgumentNullException.ThrowIfNull(png);
        ImageResult image;
        try
        {
            // Four channels are requested whatever the file holds, so that the bytes can be viewed
            // as Color32 below.
            image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable PNG: {e.Message}", e);
        }
        if (image == null || image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException($"'{name}' is not a readable PNG");

        var texture = new Texture(image.Width, image.Height, name);
        var source = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, image.Width * image.Height * 4));
        var w = image.Width;
        for (var fileRow = 0; fileRow < image.Height; fileRow++)
        {
            var from = source.Slice(fileRow * w, w);
            // With a height of 3, file row 0 lands in buffer row 2.
            var to = texture.Pixels.AsSpan((image.Height - 1 - fileRow) * w, w);
            for (var x = 0; x < w; x++) to[x] = from[x].Premultiplied();
        }
        return texture;
    }

    public static byte[] Encode(Texture texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var data = new byte[w * h * 4];
        // A view over data, so writing to it fills the array handed to WritePng.
        var target = MemoryMarshal.Cast<byte, Color32>(data.AsSpan());
        for (var y = 0; y < h; y++)
        {
            // Reading Pixels reloads a buffer let go after upload, or throws when there is no
            // pixel source.
            var from = texture.Pixels.AsSpan(y * w, w);
            var to = target.Slice((h - 1 - y) * w, w);
            // Low alpha loses colour: red 200 at alpha 1 is stored as 1 and written as 255.
            for (var x = 0; x < w; x++) to[x] = from[x].Unpremultiplied();
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
