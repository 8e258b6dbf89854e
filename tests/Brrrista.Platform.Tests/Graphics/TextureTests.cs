/*
 * Checks Texture and Sprite on the CPU side, with no graphics device. The tests build small
 * textures whose stored bytes can be worked out by hand, put them through pixel access, filling,
 * PNG encoding and decoding, or the upload bookkeeping, and compare the exact result. Two
 * conventions run through them: row 0 is the bottom row, so pixel (x, y) lies at y * width + x,
 * and the buffer holds premultiplied colour while the accessors and PNG files hold straight
 * colour. StbImageSharp and SkiaSharp serve as independent PNG reader and writer, so that matching
 * mistakes in encoder and decoder cannot cancel out.
 */
using Brrrista.Platform.Graphics;
using SkiaSharp;
using StbImageSharp;

namespace Brrrista.Platform.Tests.Graphics;

public sealed class TextureTests
{
    static readonly Color32 Red = new(255, 0, 0, 255);
    static readonly Color32 Blue = new(0, 0, 255, 255);

    // 3 × 2: bottom row red, green, half-transparent orange; top row blue, clear, white.
    static Texture Sample()
    {
        var t = new Texture(3, 2, "sample");
        // The list is in buffer order and in straight colours: orange at index 2 is pixel (2, 0),
        // and blue at index 3 is pixel (0, 1). Tests below rely on these places.
        t.SetPixels32([Red, new(0, 255, 0, 255), new(255, 128, 0, 128), Blue, new(0, 0, 0, 0), new(255, 255, 255, 255)]);
        return t;
    }

    [Fact]
    public void The_buffer_is_premultiplied_while_the_accessors_speak_straight_colour()
    {
        var t = new Texture(4, 4);

        t.SetPixel(1, 2, new Color(1f, 0.5f, 0f, 0.5f));
        t.SetPixel32(2, 0, new Color32(200, 100, 50, 64));

        // Alpha 0.5 becomes 128, and green 0.5, also 128, is scaled by 128/255 to 64. The second
        // pixel is scaled by 64/255: 200, 100 and 50 become 50, 25 and 13 after rounding.
        Assert.Equal(new Color32(128, 64, 0, 128), t.Pixels[2 * 4 + 1]);
        Assert.Equal(new Color32(50, 25, 13, 64), t.Pixels[2]);
        // Reading divides alpha out again: 64 * 255 / 128 is 127.5, rounded to 128. The tolerance
        // on alpha below allows for 128/255 being slightly more than 0.5.
        Assert.Equal(new Color32(255, 128, 0, 128), t.GetPixel32(1, 2));
        Assert.Equal(1f, t.GetPixel(1, 2).R);
        Assert.Equal(0.5f, t.GetPixel(1, 2).A, 0.01f);
        var straight = t.GetPixels32();
        Assert.Equal(new Color32(255, 128, 0, 128), straight[2 * 4 + 1]);
        // The straight colours must come in an array of their own, because converting in place
        // would spoil the premultiplied buffer.
        Assert.NotSame(t.Pixels, straight);
    }

    [Fact]
    public void Writes_outside_are_ignored_and_reads_outside_clamp_to_the_edge()
    {
        var t = Sample();
        // A copy, since comparing the buffer with itself would pass whatever the writes did.
        var before = t.Pixels.ToArray();

        t.SetPixel(-1, 0, Color.Black);
        t.SetPixel(3, 0, Color.Black);
        t.SetPixel(0, 2, Color.Black);

        Assert.Equal(before, t.Pixels);
        // Each coordinate is clamped separately: (-5, -5) reads (0, 0), (-1, 99) reads (0, 1) and
        // (99, 99) reads (2, 1).
        Assert.Equal(Red, t.GetPixel32(-5, -5));
        Assert.Equal(Blue, t.GetPixel32(-1, 99));
        Assert.Equal(new Color32(255, 255, 255, 255), t.GetPixel32(99, 99));
    }

    [Fact]
    public void FillRect_is_clipped_to_the_texture()
    {
        var t = new Texture(4, 3);

        // The rectangle spans x 2 to 6 and y -1 to 1, so x 2 to 3 and y 0 to 1 remain inside. A
        // start below zero has to shorten the rectangle, not shift it: shifted, it would fill row
        // 2 as well.
        t.FillRect(new RectInt(2, -1, 5, 3), new Color(0, 0, 1, 0.5f));

        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                Assert.Equal(x >= 2 && y <= 1 ? new Color32(0, 0, 128, 128) : default, t.Pixels[y * 4 + x]);
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_its_alpha_and_which_row_is_the_bottom()
    {
        var t = Sample();

        var png = t.EncodeToPng();
        var back = Texture.FromPng(png, "back");

        Assert.Equal((3, 2), (back.Width, back.Height));
        // Equality of the premultiplied buffers is exact here although the file holds straight
        // colour: the orange goes from (128, 64, 0, 128) to (255, 128, 0, 128) and rounds back to
        // the same bytes.
        Assert.Equal(t.Pixels, back.Pixels);
        Assert.Equal(Red, back.GetPixel32(0, 0));
        Assert.Equal(Blue, back.GetPixel32(0, 1));
        Assert.Equal("back", back.Name);
    }

    [Fact]
    public void The_png_file_has_the_top_row_first_and_straight_alpha()
    {
        // Decoded by another library, so a flip or an alpha error that the texture's own reader
        // would undo still shows.
        var file = ImageResult.FromMemory(Sample().EncodeToPng(), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal([0, 0, 255, 255], file.Data[0..4]);             // top-left: blue
        // Pixel 5 of the file is column 2 of its second row, which is (2, 0) in the texture.
        Assert.Equal([255, 128, 0, 128], file.Data[(5 * 4)..(6 * 4)]); // bottom-right: orange, not darkened
    }

    [Fact]
    public void A_png_made_elsewhere_reads_with_row_zero_at_the_bottom()
    {
        // Skia's row 0 is the top: red above blue, and a half-transparent green.
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, SKColors.Red);
        bitmap.SetPixel(0, 1, SKColors.Blue);
        // Skia's (1, 1) is the right end of the lower row, so it must arrive at buffer index 1,
        // with green premultiplied from 255 to 128.
        bitmap.SetPixel(1, 1, new SKColor(0, 255, 0, 128));
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        var read = Texture.FromPng(png.ToArray());

        Assert.Equal(Blue, read.GetPixel32(0, 0));
        Assert.Equal(Red, read.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 128, 0, 128), read.Pixels[1]);
    }

    [Fact]
    public void A_png_read_to_fit_a_smaller_size_averages_each_block_the_right_way_up_and_keeps_clear_edges_clean()
    {
        // 4 × 4 in quarters: top left red, top right green, bottom left blue, bottom right red with
        // all but clear blue: the blue must not bleed in, as it would if straight colours were averaged.
        var t = new Texture(4, 4);
        // Alpha 1 rather than 0 keeps the blue in the buffer, since premultiplying by zero would
        // erase it before the averaging is tested.
        var halfClear = new Color32(0, 0, 255, 1);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                t.SetPixel32(x, y, (x < 2, y >= 2) switch
                {
                    (true, true) => Red,
                    (false, true) => new Color32(0, 255, 0, 255),
                    (true, false) => Blue,
                    _ => (x + y) % 2 == 0 ? Red : halfClear,
                });

        // The longest side may be 2, so each 2 × 2 block becomes one pixel.
        var small = Texture.FromPng(t.EncodeToPng(), "small", 2);

        Assert.Equal((2, 2), (small.Width, small.Height));
        Assert.Equal(Red, small.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), small.GetPixel32(1, 1));
        Assert.Equal(Blue, small.GetPixel32(0, 0));
        var mixed = small.GetPixel32(1, 0);
        // The block holds two opaque reds and two blues of alpha 1. Alpha averages to (255 + 255 +
        // 1 + 1) / 4 = 128; premultiplied red averages about 127.5 and blue 0.5, which read back
        // as nearly full red and at most a trace of blue. Averaging straight colours would give
        // about half blue.
        Assert.True(mixed.A == 128 && mixed.R >= 250 && mixed.B <= 4, $"half as opaque a red, neither darkened nor blue: {mixed}");
    }

    /// <summary>
    /// The longer side shrinks to the limit and the other follows in proportion, rounded: 3 × 7
    /// within 4 gives 3 * 4 / 7 = 1.71, so 2 × 4.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 4, 4, 2)]
    [InlineData(3, 7, 4, 2, 4)]
    [InlineData(5, 5, 8, 5, 5)] // never enlarged
    public void A_png_read_to_fit_keeps_its_shape(int width, int height, int maxSide, int expectedWidth, int expectedHeight)
    {
        var small = Texture.FromPng(new Texture(width, height).EncodeToPng(), "small", maxSide);
        Assert.Equal((expectedWidth, expectedHeight), (small.Width, small.Height));
    }

    [Theory]
    [InlineData(12, 4, 2, 2, 2, 2)]  // wide: its sides go
    [InlineData(4, 12, 2, 2, 2, 2)]  // tall: its top and bottom go
    [InlineData(12, 4, 30, 20, 6, 4)] // the middle at the shape asked for, never enlarged
    [InlineData(4, 12, 20, 30, 4, 6)]
    [InlineData(8, 8, 4, 4, 4, 4)]   // the same shape: all of it, shrunk
    public void A_png_read_to_cover_a_shape_is_its_middle_part_in_that_shape(int width, int height, int coverWidth, int coverHeight, int expectedWidth, int expectedHeight)
    {
        // Green where the middle part of that shape lies, red around it.
        var t = new Texture(width, height);
        // The largest scale at which the asked shape still fits inside the picture. For 12 × 4
        // covering 2 × 2 it is min(6, 2) = 2, a middle of 4 × 4; for 30 × 20 it is min(0.4, 0.2) =
        // 0.2, a middle of 6 × 4.
        var scale = Math.Min(width / (double)coverWidth, height / (double)coverHeight);
        int mw = (int)Math.Round(coverWidth * scale), mh = (int)Math.Round(coverHeight * scale);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Pixel centres are compared, hence the 0.5. With width 12 and a middle 4 wide, x
                // = 4 lies 1.5 from the centre and is in, while x = 3 lies 2.5 away and is out.
                var middle = Math.Abs(x + 0.5 - width / 2.0) < mw / 2.0 && Math.Abs(y + 0.5 - height / 2.0) < mh / 2.0;
                t.SetPixel32(x, y, middle ? new Color32(0, 255, 0, 255) : Red);
            }

        var covered = Texture.FromPngCovering(t.EncodeToPng(), "covered", coverWidth, coverHeight);

        Assert.Equal((expectedWidth, expectedHeight), (covered.Width, covered.Height));
        // Exact green everywhere proves that the crop is centred and that shrinking took no red
        // from beyond its edge.
        Assert.All(covered.GetPixels32(), p => Assert.Equal(new Color32(0, 255, 0, 255), p));
    }

    [Fact]
    public void A_png_says_its_size_in_its_first_bytes_and_other_bytes_say_none()
    {
        // A width of 300 needs two bytes, so reading the big-endian field in the wrong order or
        // too narrowly would not give 300.
        var png = new Texture(300, 7).EncodeToPng();
        Assert.True(Texture.TryReadPngSize(png.AsSpan(0, Texture.PngSizeHeaderLength), out var w, out var h));
        Assert.Equal((300, 7), (w, h));
        // One byte short of the header must yield false, not an exception or a partial size.
        Assert.False(Texture.TryReadPngSize(png.AsSpan(0, Texture.PngSizeHeaderLength - 1), out _, out _));
        Assert.False(Texture.TryReadPngSize("GIF89a and then some more bytes"u8, out _, out _));
        // The range makes a copy. Offset 12 is the chunk type, after the 8-byte signature and the
        // 4-byte chunk length.
        var noHeader = png[..Texture.PngSizeHeaderLength];
        "IDAT"u8.CopyTo(noHeader.AsSpan(12)); // a PNG's signature, but its first chunk is not the header
        Assert.False(Texture.TryReadPngSize(noHeader, out _, out _));
    }

    [Fact]
    public void Bytes_that_are_not_a_png_are_refused_clearly()
    {
        // The name passed in has to appear in the message, so that a bad asset can be found from
        // the error.
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromPng([1, 2, 3, 4, 5], "junk"));
        Assert.Contains("junk", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Apply_adds_changed_parts_to_what_is_pending_until_the_host_uploads()
    {
        var t = new Texture(16, 16);
        Assert.Equal(t.Bounds, t.PendingUpload); // never uploaded yet
        t.MarkUploaded();
        Assert.True(t.PendingUpload.IsEmpty);

        t.Apply(new RectInt(1, 2, 3, 4));
        t.Apply(new RectInt(10, 0, 2, 1));
        // The pending part is the smallest rectangle around both: x from 1 to 12 and y from 0 to
        // 6, ends excluded. Version counts the two Apply calls and not MarkUploaded.
        Assert.Equal(new RectInt(1, 0, 11, 6), t.PendingUpload);
        Assert.Equal(2, t.Version);

        t.Apply(new RectInt(14, 14, 10, 10)); // reaches past the edge
        // The new part is first clipped to x and y 14 to 16, then joined, so the upload never
        // reaches past the 16 × 16 buffer.
        Assert.Equal(new RectInt(1, 0, 15, 16), t.PendingUpload);

        t.MarkUploaded();
        Assert.True(t.PendingUpload.IsEmpty);
        t.Apply();
        Assert.Equal(t.Bounds, t.PendingUpload);
        Assert.Equal(4, t.Version);
    }

    [Fact]
    public void Without_KeepPixels_the_pixels_go_with_the_upload_and_a_read_then_fails_naming_the_texture()
    {
        var kept = Sample();
        var drawnOnly = Sample();
        drawnOnly.Name = "sky";
        // Setting this drops nothing by itself; the pixels go at the next MarkUploaded, because
        // the upload still has to read them.
        drawnOnly.KeepPixels = false;

        Assert.True(drawnOnly.HasPixels); // until it is on the GPU
        kept.MarkUploaded();
        drawnOnly.MarkUploaded();

        Assert.Equal(Red, kept.GetPixel32(0, 0));
        Assert.False(drawnOnly.HasPixels);
        var e = Assert.Throws<InvalidOperationException>(() => drawnOnly.GetPixel32(0, 0));
        Assert.Contains("\"sky\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("KeepPixels", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clone_has_its_own_pixels_and_no_gpu_texture()
    {
        var t = Sample();
        // Gives the source a GPU copy, without which the null check on the clone would prove
        // nothing.
        t.GpuCopy = new OnTheGpu();

        var copy = t.Clone();
        copy.SetPixel32(0, 0, Blue);

        Assert.Equal(Red, t.GetPixel32(0, 0));
        Assert.Null(copy.GpuCopy);
        // The clone has nothing on the GPU, so all of it must be pending even though it was copied
        // from an existing texture.
        Assert.Equal(copy.Bounds, copy.PendingUpload);
    }

    [Fact]
    public void White_is_one_shared_opaque_white_texture()
    {
        Assert.Same(Texture.White, Texture.White);
        Assert.Equal((4, 4), (Texture.White.Width, Texture.White.Height));
        Assert.All(Texture.White.Pixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));
    }

    [Fact]
    public void A_sprite_measures_its_rect_in_canvas_units()
    {
        // The last argument is pixels per canvas unit: 40 × 20 pixels at 2 give 20 × 10. The rect
        // is measured, not the 64 × 32 texture.
        var s = Sprite.Create(new Texture(64, 32), new RectInt(0, 0, 40, 20), new(0.5f, 0f), 2f);

        Assert.Equal(new System.Numerics.Vector2(20, 10), s.Size);
        // A rect from 4 to 12 leaves the 8 × 8 texture and is refused, unlike FillRect, which
        // clips.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture(8, 8), new RectInt(4, 4, 8, 8), new(0.5f, 0.5f), 1f));
    }

    sealed class OnTheGpu : IGpuCopy
    {
        public void Release() { }
    }
}
