using System.Buffers.Binary;
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Brrrista.Platform.Graphics;

/// <summary>PNG files to and from textures: files store the top row first and straight alpha.</summary>
internal static class PngCodec
{
    /// <summary>Bytes of a file's start that hold its size: the signature and the header chunk.</summary>
    public const int SizeHeaderLength = 24;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The size a PNG says it has, read from its first bytes without decoding anything.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> start, out int width, out int height)
    {
        width = height = 0;
        if (start.Length < SizeHeaderLength || !start[..8].SequenceEqual(Signature)) return false;
        if (!start[12..16].SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(start[16..20]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(start[20..24]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    public static Texture Decode(byte[] png, string name) => Decode(png, name, int.MaxValue);

    /// <summary>
    /// Decodes and, where the picture is larger than maxSide on its longer side, shrinks it to fit by
    /// averaging the pixels each new one covers (in premultiplied form, so that clear edges stay clean).
    /// </summary>
    public static Texture Decode(byte[] png, string name, int maxSide)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSide);
        var image = Read(png, name);
        int w = image.Width, h = image.Height;
        var scale = Math.Min(1.0, maxSide / (double)Math.Max(w, h));
        return Resampled(image, name, 0, 0, w, h, Math.Clamp((int)Math.Round(w * scale), 1, maxSide), Math.Clamp((int)Math.Round(h * scale), 1, maxSide));
    }

    /// <summary>
    /// The middle part of the picture that has the shape of width × height, shrunk (never enlarged) to
    /// fit that size: a wider picture loses some of its sides, a taller one some of its top and bottom.
    /// </summary>
    public static Texture DecodeCovering(byte[] png, string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var image = Read(png, name);
        int w = image.Width, h = image.Height;
        double shape = width / (double)height;
        int cw = w, ch = h;
        if (w / (double)h > shape) cw = Math.Clamp((int)Math.Round(h * shape), 1, w);
        else ch = Math.Clamp((int)Math.Round(w / shape), 1, h);
        var scale = Math.Min(1.0, Math.Min(width / (double)cw, height / (double)ch));
        return Resampled(image, name, (w - cw) / 2, (h - ch) / 2, cw, ch,
            Math.Clamp((int)Math.Round(cw * scale), 1, width), Math.Clamp((int)Math.Round(ch * scale), 1, height));
    }

    static ImageResult Read(byte[] png, string name)
    {
        ArgumentNullException.ThrowIfNull(png);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable PNG: {e.Message}", e);
        }
        if (image == null || image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException($"'{name}' is not a readable PNG");
        return image;
    }

    // The part of the file at (x, y) of size cw × ch (rows from the top, as the file has them) into a
    // texture of dw × dh: each new pixel is the average of the whole old ones it covers, premultiplied.
    static Texture Resampled(ImageResult image, string name, int x0, int y0, int cw, int ch, int dw, int dh)
    {
        var sw = image.Width;
        var source = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, sw * image.Height * 4));
        var texture = new Texture(dw, dh, name);
        if (dw == cw && dh == ch)
        {
            for (var y = 0; y < ch; y++)
            {
                var from = source.Slice((y0 + y) * sw + x0, cw);
                var to = texture.Pixels.AsSpan((dh - 1 - y) * dw, dw); // the file's top row is our top row
                for (var x = 0; x < cw; x++) to[x] = from[x].Premultiplied();
            }
            return texture;
        }
        // Each new column and row covers a run of whole old ones; runs meet without a gap or an overlap.
        var columnStart = new int[dw + 1];
        for (var x = 0; x <= dw; x++) columnStart[x] = x0 + (int)((long)x * cw / dw);
        var sums = new long[dw * 4];
        for (var y = 0; y < dh; y++)
        {
            int rowFrom = y0 + (int)((long)y * ch / dh), rowTo = y0 + (int)((long)(y + 1) * ch / dh);
            Array.Clear(sums);
            for (var fileRow = rowFrom; fileRow < rowTo; fileRow++)
            {
                var row = source.Slice(fileRow * sw, sw);
                for (var x = 0; x < dw; x++)
                {
                    long r = 0, g = 0, b = 0, a = 0;
                    for (var sx = columnStart[x]; sx < columnStart[x + 1]; sx++)
                    {
                        var p = row[sx].Premultiplied();
                        r += p.R;
                        g += p.G;
                        b += p.B;
                        a += p.A;
                    }
                    sums[x * 4] += r;
                    sums[x * 4 + 1] += g;
                    sums[x * 4 + 2] += b;
                    sums[x * 4 + 3] += a;
                }
            }
            var to = texture.Pixels.AsSpan((dh - 1 - y) * dw, dw);
            for (var x = 0; x < dw; x++)
            {
                long count = (long)(columnStart[x + 1] - columnStart[x]) * (rowTo - rowFrom), half = count / 2;
                to[x] = new Color32(
                    (byte)((sums[x * 4] + half) / count), (byte)((sums[x * 4 + 1] + half) / count),
                    (byte)((sums[x * 4 + 2] + half) / count), (byte)((sums[x * 4 + 3] + half) / count));
            }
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
