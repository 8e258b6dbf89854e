/*
 * Tests how a Texture tracks the parts changed since its last upload, how its rows are accessed,
 * and how an Image or RawImage gets a texture of its own to paint. In the tracking tests
 * MarkUploaded empties the pending list first, so PendingRects then holds only what the Apply
 * calls add. The row test needs no scene. The last two tests build a UiStage and ask components
 * for WritableSprite or WritableTexture, then check that the shared source and other users keep
 * their pixels.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Tests.Ui;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Graphics;

/// What painting and filling rely on: small uploads for small changes, rows written as stored, and art
/// that a painter copies before it writes.
public sealed class PaintingTextureTests
{
    /// <summary>
    /// Opaque, so its premultiplied and straight forms are equal and it can be compared through
    /// ReadRow and GetPixel32 alike.
    /// </summary>
    static readonly Color32 Paint = new(200, 40, 40, 255);

    [Fact]
    public void Two_dabs_in_opposite_corners_upload_two_small_rectangles()
    {
        var t = new Texture(256, 256, "canvas");
        // Clears whatever a new texture has pending; otherwise the list below could hold more than
        // the two dabs.
        t.MarkUploaded();

        t.FillRect(new RectInt(2, 2, 8, 8), Color.Red);
        t.Apply(new RectInt(2, 2, 8, 8));
        t.FillRect(new RectInt(240, 240, 8, 8), Color.Red);
        t.Apply(new RectInt(240, 240, 8, 8));

        Assert.Equal([new RectInt(2, 2, 8, 8), new RectInt(240, 240, 8, 8)], t.PendingRects.ToArray());
        t.MarkUploaded();
        Assert.True(t.PendingRects.IsEmpty);
    }

    /// <summary>
    /// Both arrays are runs of four numbers: x, y, width, height. In the first case the dabs reach
    /// from 10 to 22 across and from 10 to 20 up, so the union is (10, 10, 12, 10). In the third,
    /// the last dab spans 2 to 12 and overlaps both 0 to 4 and 10 to 14, leaving one part 14 wide.
    /// </summary>
    [Theory]
    // overlapping dabs of one stroke become their union
    [InlineData(new[] { 10, 10, 8, 8, 14, 12, 8, 8 }, new[] { 10, 10, 12, 10 })]
    // side by side in one band: the union costs nothing
    [InlineData(new[] { 0, 0, 4, 4, 4, 0, 4, 4 }, new[] { 0, 0, 8, 4 })]
    // a third dab that bridges two pending ones merges all three
    [InlineData(new[] { 0, 0, 4, 4, 10, 0, 4, 4, 2, 1, 10, 2 }, new[] { 0, 0, 14, 4 })]
    // diagonal neighbours that only touch at a corner stay apart
    [InlineData(new[] { 0, 0, 4, 4, 4, 4, 4, 4 }, new[] { 0, 0, 4, 4, 4, 4, 4, 4 })]
    // a part reaching past the edge is clipped
    [InlineData(new[] { 60, 60, 10, 10 }, new[] { 60, 60, 4, 4 })]
    public void Changed_parts_merge_when_they_overlap_or_abut_and_stay_apart_otherwise(int[] applied, int[] expected)
    {
        var t = new Texture(64, 64);
        t.MarkUploaded();

        for (var i = 0; i < applied.Length; i += 4) t.Apply(new RectInt(applied[i], applied[i + 1], applied[i + 2], applied[i + 3]));

        var want = Enumerable.Range(0, expected.Length / 4).Select(i => new RectInt(expected[4 * i], expected[4 * i + 1], expected[4 * i + 2], expected[4 * i + 3]));
        // Both sides are sorted, since the order of pending parts is not what is tested.
        Assert.Equal(want.OrderBy(r => (r.Y, r.X)), t.PendingRects.ToArray().OrderBy(r => (r.Y, r.X)));
    }

    [Fact]
    public void Past_the_limit_the_nearest_parts_merge_and_every_change_stays_covered()
    {
        var t = new Texture(512, 64);
        t.MarkUploaded();
        // The dabs are 4 wide and start 25 apart, so no two overlap or abut and every merge comes
        // from the limit. The last one ends at 479, inside the 512 columns, so nothing is clipped.
        var dabs = Enumerable.Range(0, 20).Select(i => new RectInt(i * 25, (i % 3) * 20, 4, 4)).ToArray();

        foreach (var d in dabs) t.Apply(d);

        var pending = t.PendingRects.ToArray();
        // At least two parts must remain: giving up and uploading one big rectangle would fail.
        Assert.InRange(pending.Length, 2, Texture.MaxPendingRects);
        // A union with the dab that leaves a part unchanged means that the part already contains
        // the dab.
        Assert.All(dabs, d => Assert.Contains(pending, p => p.Union(d) == p));
        for (var i = 0; i < pending.Length; i++)
            for (var j = i + 1; j < pending.Length; j++)
                Assert.False(Overlap(pending[i], pending[j]), $"{pending[i]} and {pending[j]} would upload the same texels twice");
        Assert.True(pending.Sum(p => (long)p.Width * p.Height) < 512L * 64 / 2, "far less than the whole texture goes up");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: for 0 to 4
    /// and 4 to 8, 4 &gt; 4 is false.
    /// </summary>
    static bool Overlap(RectInt a, RectInt b) =>
        Math.Min(a.X + a.Width, b.X + b.Width) > Math.Max(a.X, b.X) && Math.Min(a.Y + a.Height, b.Y + b.Height) > Math.Max(a.Y, b.Y);

    [Fact]
    public void Rows_are_read_and_written_as_stored_premultiplied_bottom_row_first()
    {
        var t = new Texture(4, 3);
        var halfRed = new Color32(128, 0, 0, 128); // premultiplied: straight (255, 0, 0, 128)

        // The range takes columns 1 and 2; the end is not included.
        t.WriteRow(0)[1..3].Fill(halfRed);
        t.WriteRow(2)[0] = Paint;
        t.Apply(new RectInt(0, 0, 4, 3));

        Assert.Equal(halfRed, t.ReadRow(0)[2]);
        // ReadRow shows the stored 128, while GetPixel32 divides by alpha: 128 × 255 / 128 = 255.
        // Had WriteRow converted the value, this would not come back as full red.
        Assert.Equal(new Color32(255, 0, 0, 128), t.GetPixel32(2, 0)); // no conversion was applied on the way in
        Assert.Equal(Paint, t.GetPixel32(0, 2));
        Assert.Equal(4, t.ReadRow(1).Length);
        // Rows run from 0 to 2 here, so 3 is the first one past the top.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.ReadRow(3).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.WriteRow(-1).Length);
    }

    [Fact]
    public void Writing_into_an_art_picture_paints_the_writers_own_copy_and_no_other_user_changes()
    {
        using var ui = new UiStage();
        ui.Write("art/cup.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect width="40" height="40" fill="#3080ff"/></svg>""");
        // A separate library at scale 1 makes the cup exactly 40 × 40 pixels, and its own cache
        // folder keeps it apart from the stage's library.
        var art = new ArtLibrary(Path.Combine(ui.Host.Art.ArtRoot, "..", "art"), Path.Combine(ui.Host.DataDir, "cache2"), 1f);
        var cup = art.Get("cup");
        var painted = ui.Add<Image>("Painted", null, Vector2.Zero, new Vector2(40, 40));
        var other = ui.Add<Image>("Other", null, new Vector2(100, 0), new Vector2(40, 40));
        painted.Sprite = cup;
        other.Sprite = cup;
        // A copy taken before any painting, to compare with the shared pixels at the end.
        var untouched = cup.Texture.Pixels.ToArray();

        Assert.True(cup.Texture.IsShared);
        var e = Assert.Throws<InvalidOperationException>(() => cup.Texture.WriteRow(0));
        Assert.Contains("cup", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => cup.Texture.SetPixel(0, 0, Color.Red));

        // The first request makes the copy and puts it into the image, so the component shows what
        // is painted from then on.
        var own = painted.WritableSprite()!;
        own.Texture.WriteRow(5)[3..9].Fill(Paint);
        // Covers just the pixels written: columns 3 to 8 of row 5, which is 6 wide and 1 high.
        own.Texture.Apply(new RectInt(3, 5, 6, 1));

        Assert.Same(own, painted.Sprite);
        Assert.Same(own, painted.WritableSprite()); // asking again keeps painting the same copy
        Assert.NotSame(cup.Texture, own.Texture);
        // The copy keeps the geometry and name, so swapping it in does not move or resize the
        // picture.
        Assert.Equal((cup.Rect, cup.Pivot, cup.PixelsPerUnit, cup.Name), (own.Rect, own.Pivot, own.PixelsPerUnit, own.Name));
        Assert.Equal(Paint, own.Texture.GetPixel32(4, 5));
        Assert.Same(cup, other.Sprite);
        Assert.Equal(untouched, cup.Texture.Pixels);
        Assert.Same(cup, art.Get("cup"));
    }

    [Fact]
    public void A_copy_of_a_painted_image_paints_its_own_copy_and_a_destroyed_painter_frees_its_gpu_texture()
    {
        using var ui = new UiStage();
        // Setting IsShared by hand makes a plain texture behave like library art, without files.
        var art = Sprite.Create(new Texture(8, 8, "sticker") { IsShared = true });
        var image = ui.Add<Image>("Sticker", null, Vector2.Zero, new Vector2(8, 8));
        image.Sprite = art;
        var own = image.WritableSprite()!;
        var gpu = new GpuProbe();
        own.Texture.GpuCopy = gpu;
        own.Texture.MarkUploaded();

        var copy = SceneObject.Instantiate(image.SceneObject, ui.Canvas).GetComponent<Image>()!;
        // The clone must get a further copy. If it painted the first image's texture, this pixel
        // would show in both, which the check for an untouched pixel below would catch.
        copy.WritableSprite()!.Texture.WriteRow(0)[0] = Paint;

        Assert.NotSame(own.Texture, copy.Sprite!.Texture);
        Assert.Equal(default, own.Texture.ReadRow(0)[0]);

        var raw = ui.Add<RawImage>("Fill", null, Vector2.Zero, new Vector2(8, 8));
        raw.Texture = art.Texture;
        var rawOwn = raw.WritableTexture()!;
        Assert.NotSame(art.Texture, rawOwn);
        Assert.False(rawOwn.IsShared);

        SceneObject.Destroy(image.SceneObject);
        // The release is checked only after a frame has run following Destroy.
        ui.Host.Frame();
        Assert.True(gpu.Disposed);
        Assert.Null(own.Texture.GpuCopy);
        Assert.Equal(own.Texture.Bounds, own.Texture.PendingUpload); // shown again, it goes up again
    }

    /// <summary>
    /// Release only sets a flag, so the test can see that it was called; clearing GpuCopy is left
    /// to the texture.
    /// </summary>
    sealed class GpuProbe : IGpuCopy
    {
        public bool Disposed { get; private set; }
        public void Release() => Disposed = true;
    }
}
