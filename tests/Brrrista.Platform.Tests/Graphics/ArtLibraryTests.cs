/*
 * Checks how SVG text becomes textures, from one drawing by SvgRasterizer to a whole folder loaded
 * through ArtLibrary with its cache on disk. Tests put .svg files under a temporary folder with
 * WriteArt, then call LoadAll, which builds a new library over the same art and cache folders, so
 * a second LoadAll in a test stands for a later run. RasterizedCount and CacheHitCount tell
 * whether a picture was drawn or came from the cache, and AssertFlag samples its pixels. One log
 * sink serves all libraries of a test, so line counts cover its runs together.
 */
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Tests.Storage;

namespace Brrrista.Platform.Tests.Graphics;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder object and the log are not carried
/// from one case into the next.
/// </summary>
public sealed class ArtLibraryTests : IDisposable
{
    // 20 × 10 canvas units: left half red, upper right quarter blue, lower right quarter empty.
    const string Flag = """
        <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10">
          <rect x="0" y="0" width="10" height="10" fill="#ff0000"/>
          <rect x="10" y="0" width="10" height="5" fill="#0000ff"/>
        </svg>
        """;

    /// <summary>
    /// Half opacity is 127.5 of 255, so the stored alpha may come out as 127 or 128.
    /// </summary>
    const string HalfGreen = """
        <svg xmlns="http://www.w3.org/2000/svg" width="4" height="4">
          <rect width="4" height="4" fill="#00ff00" fill-opacity="0.5"/>
        </svg>
        """;

    /// <summary>
    /// The first colour of the placeholder pattern that stands in for a picture that is broken or
    /// missing.
    /// </summary>
    static readonly Color32 Magenta = new(255, 0, 255, 255);

    readonly TempFolder _dir = new();
    readonly MemoryLogSink _log = new();

    string ArtRoot => _dir["art"];
    string Cache => _dir["cache"];

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A name may hold folders, as "home/flag" does, so the parent folder is made first. Writing a
    /// name again replaces the file, which is how a test edits its art.
    /// </summary>
    void WriteArt(string name, string svg)
    {
        var path = Path.Combine(ArtRoot, name + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, svg);
    }

    /// <summary>
    /// Waits for the load to finish, so the counts and the log are final when it returns. Loading
    /// is read only after StartLoadingAll. Nothing but the two folders and the log is shared with
    /// an earlier library.
    /// </summary>
    ArtLibrary LoadAll(float scale = 2f)
    {
        var library = new ArtLibrary(ArtRoot, Cache, scale, _log);
        library.StartLoadingAll();
        library.Loading!.Wait();
        return library;
    }

    /// <summary>
    /// Sample points are in canvas units from the bottom left, times the scale, and lie well inside
    /// their areas so that blended edges do not matter. At scale 2 the texture is 40 × 20 and the
    /// blue sample (15, 8) is pixel (30, 16).
    /// </summary>
    static void AssertFlag(Texture t, int scale)
    {
        Assert.Equal((20 * scale, 10 * scale), (t.Width, t.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(2 * scale, 2 * scale));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(8 * scale, 8 * scale));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(15 * scale, 8 * scale)); // the top is the high rows
        // The default colour is zero in all four channels: the empty quarter is fully transparent.
        Assert.Equal(default, t.GetPixel32(15 * scale, 2 * scale));
    }

    /// <summary>
    /// 10.2 pixels need 11, and 0.1 × 0.25 still gives one pixel, not none. As a float 720 / 1400
    /// is slightly too large, so 1400 times it lands just above 720; a plain rounding up would make
    /// 721.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 2f, 40, 20)]
    [InlineData(10.2f, 3f, 1f, 11, 3)]
    [InlineData(1400f, 700f, 720f / 1400f, 720, 360)]
    [InlineData(0.1f, 0.1f, 0.25f, 1, 1)]
    public void The_texture_is_the_svg_size_times_the_scale_rounded_up(float w, float h, float scale, int pw, int ph)
    {
        // The invariant culture keeps the point in "10.2" on a machine whose own culture writes a
        // comma, which would spoil the SVG.
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w.ToString(System.Globalization.CultureInfo.InvariantCulture)}" height="{h.ToString(System.Globalization.CultureInfo.InvariantCulture)}"><rect width="1" height="1"/></svg>""";

        var t = SvgRasterizer.Rasterize(svg, scale, "size");

        Assert.Equal((pw, ph), (t.Width, t.Height));
    }

    /// <summary>
    /// None of these scales gives whole pixels: 64 units become 32.9, 49.4 and 83.2, so the
    /// textures are 33, 50 and 84 wide. Drawn at the bare scale, the last row and column would be
    /// only partly covered and so more transparent than the middle.
    /// </summary>
    [Theory]
    [InlineData(720f / 1400f)]   // 64 units are 32.9 pixels
    [InlineData(1080f / 1400f)]  // 49.4 pixels
    [InlineData(1.3f)]
    public void Art_that_fills_its_box_fills_its_texture_to_the_last_row_and_column(float scale)
    {
        // A pop-up's dim: stretched over the window, a half-covered last texel would be a lighter strip.
        const string dim = """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64"><rect width="64" height="64" fill="#10305a" fill-opacity="0.55"/></svg>""";

        var t = SvgRasterizer.Rasterize(dim, scale, "dim");

        var inside = t.GetPixel32(t.Width / 2, t.Height / 2);
        // The four corners and the middles of two edges must equal the centre exactly, with no
        // tolerance.
        Assert.All(new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1), (t.Width - 1, t.Height / 2), (t.Width / 2, 0) },
            p => Assert.Equal(inside, t.GetPixel32(p.Item1, p.Item2)));
    }

    [Fact]
    public void Rasterised_art_has_its_colours_in_place_with_row_zero_at_the_bottom_and_premultiplied_alpha()
    {
        AssertFlag(SvgRasterizer.Rasterize(Flag, 3f, "flag"), 3);

        // Index 5 of a 4 × 4 picture is column 1 of row 1, an inner pixel. Its green equals its
        // alpha, where straight colour would hold 255.
        var green = SvgRasterizer.Rasterize(HalfGreen, 1f, "green").Pixels[5];
        Assert.Equal(0, green.R);
        Assert.InRange(green.A, 127, 128);
        Assert.Equal(green.A, green.G);
    }

    /// <summary>
    /// Three texts are not usable SVG at all; the last two are well formed but ask for no area or
    /// for 100000 pixels in width. They must all end in the same exception type, so a caller has
    /// one kind to catch.
    /// </summary>
    [Theory]
    [InlineData("<svg nope")]
    [InlineData("")]
    [InlineData("<html><body/></html>")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="0" height="0"/>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100000" height="10"/>""")]
    public void Text_that_cannot_be_drawn_is_refused_with_the_picture_named(string svg)
    {
        var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.Rasterize(svg, 1f, "shop/broken"));
        Assert.Contains("shop/broken", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_all_draws_every_picture_at_the_library_scale()
    {
        WriteArt("home/flag", Flag);
        WriteArt("green", HalfGreen);
        for (var i = 0; i < 10; i++) WriteArt($"many/flag{i}", Flag);

        var library = LoadAll(2f);

        Assert.True(library.IsDone);
        Assert.Equal(1f, library.Progress);
        Assert.Equal(12, library.Count);
        Assert.Equal(12, library.RasterizedCount);
        Assert.True(library.Contains("home/flag"));
        // "home" is only a folder on the way to a picture, not a name in the library.
        Assert.False(library.Contains("home"));
        var sprite = library.Get("home/flag");
        Assert.Equal("home/flag", sprite.Name);
        // Pixels per unit equal the scale, so the 40 × 20 texture still measures 20 × 10 units.
        Assert.Equal(2f, sprite.PixelsPerUnit);
        Assert.Equal(new System.Numerics.Vector2(20, 10), sprite.Size);
        AssertFlag(sprite.Texture, 2);
        Assert.All(Enumerable.Range(0, 10), i => AssertFlag(library.Get($"many/flag{i}").Texture, 2));
        // Names come sorted: "home/flag" was written first, yet "green" is expected before it.
        Assert.Equal(["green", "home/flag"], library.Names.Where(n => !n.StartsWith("many/", StringComparison.Ordinal)));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Get_before_loading_draws_that_one_picture_at_once()
    {
        WriteArt("a", Flag);
        WriteArt("b", HalfGreen);
        var library = new ArtLibrary(ArtRoot, Cache, 1f, _log);

        AssertFlag(library.Get("a").Texture, 1);

        // The extension is optional, and both spellings give the same sprite without a second
        // drawing.
        Assert.Same(library.Get("a"), library.Get("a.svg"));
        Assert.Equal(1, library.RasterizedCount);
        // One of the two pictures is ready, so progress is 1 / 2.
        Assert.Equal(0.5f, library.Progress);
        Assert.False(library.IsDone);
    }

    [Fact]
    public void Art_lets_its_pixels_go_on_upload_and_a_later_read_gets_them_again_from_the_cache()
    {
        WriteArt("flag", Flag);
        var library = LoadAll();
        var texture = library.Get("flag").Texture;
        var before = texture.Pixels.ToArray();

        texture.MarkUploaded();
        Assert.False(texture.HasPixels);
        File.Delete(Path.Combine(ArtRoot, "flag.svg")); // from the cache, not drawn again

        // Reading Pixels is what fetches them again, so the warning can be looked for only after
        // this line.
        Assert.Equal(before, texture.Pixels);
        Assert.Contains(_log.Lines, l => l.Contains("flag was needed after its pixels were let go", StringComparison.Ordinal));

        // Asked for, the pixels come back without a warning and stay.
        var warnings = _log.Lines.Count;
        texture.MarkUploaded();
        texture.KeepPixels = true;
        texture.MarkUploaded();
        // HasPixels is checked before Pixels is read, because the read would fetch them again and
        // hide a loss.
        Assert.True(texture.HasPixels);
        Assert.Equal(before, texture.Pixels);
        Assert.Equal(warnings, _log.Lines.Count);
    }

    [Fact]
    public void A_second_start_with_the_same_cache_skips_skia()
    {
        WriteArt("home/flag", Flag);
        WriteArt("green", HalfGreen);
        var first = LoadAll();

        var second = LoadAll();

        // The second library has no memory of the first, so both hits must come from files.
        Assert.Equal(0, second.RasterizedCount);
        Assert.Equal(2, second.CacheHitCount);
        Assert.Equal(first.Get("home/flag").Texture.Pixels, second.Get("home/flag").Texture.Pixels);
        Assert.Equal(first.Get("green").Texture.Pixels, second.Get("green").Texture.Pixels);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Another_scale_is_drawn_again_beside_the_last_sizes_and_edited_art_replaces_them_all()
    {
        WriteArt("flag", Flag);
        LoadAll(2f);

        var other = LoadAll(1f);
        Assert.Equal(1, other.RasterizedCount);
        AssertFlag(other.Get("flag").Texture, 1);
        Assert.Equal(1, LoadAll(2f).CacheHitCount); // a window made bigger and back finds both sizes
        LoadAll(0.5f);
        LoadAll(0.75f);
        // Sizes 2, 1, 0.5 and 0.75 have been drawn, but only three files stay for a picture. The
        // next two lines show that 2 went and 1 stayed, although 2 was used again after 1 was
        // written: here the order of writing decides, not the last use.
        Assert.Equal(3, Directory.GetFiles(Cache, "*.rgba").Length);
        Assert.Equal(1, LoadAll(1f).CacheHitCount);
        Assert.Equal(1, LoadAll(2f).RasterizedCount); // the oldest size went

        WriteArt("flag", Flag.Replace("#0000ff", "#00ff00", StringComparison.Ordinal));
        var edited = LoadAll(1f);
        Assert.Equal(1, edited.RasterizedCount);
        Assert.Equal(new Color32(0, 255, 0, 255), edited.Get("flag").Texture.GetPixel32(15, 8));

        // Only scale 1 was loaded since the edit, yet the files of the old art at other sizes are
        // gone too.
        Assert.Single(Directory.GetFiles(Cache, "*.rgba"));
    }

    /// <summary>
    /// Building a library is enough to clean the cache; no load is started. A file goes only if its
    /// name is that of a temporary picture, it is older than LeftoverAge and nobody is writing it.
    /// Each file that stays fails one of these conditions.
    /// </summary>
    [Fact]
    public void A_write_cut_off_by_a_kill_is_removed_by_the_next_run_while_one_still_being_written_stays()
    {
        WriteArt("flag", Flag);
        LoadAll();
        var entry = Assert.Single(Directory.GetFiles(Cache, "*.rgba"));
        var killed = entry + ".0123456789abcdef0123456789abcdef.tmp";
        var writing = entry + ".fedcba9876543210fedcba9876543210.tmp";
        var justMade = entry + ".00112233445566778899aabbccddeeff.tmp"; // made by a run that has not locked it yet
        var other = Path.Combine(Cache, "notes.tmp");
        // One minute past the limit, so the age alone would allow removal.
        var longAgo = DateTime.UtcNow - ArtLibrary.LeftoverAge - TimeSpan.FromMinutes(1);
        File.WriteAllBytes(killed, new byte[1000]);
        File.SetLastWriteTimeUtc(killed, longAgo);
        File.WriteAllBytes(justMade, new byte[1000]);
        File.WriteAllBytes(other, new byte[10]);
        File.SetLastWriteTimeUtc(other, longAgo);
        // The handle shares deletion, so it would not itself stop a delete; the file survives only
        // if the library notices that it is in use.
        using (var live = new FileStream(writing, FileMode.CreateNew, FileAccess.Write, FileShare.Delete)) // as the library writes
        {
            live.Write(new byte[100]);
            live.Flush();
            // Set after the write and flush, which would otherwise renew the time.
            File.SetLastWriteTimeUtc(writing, longAgo); // a slow write
            _ = new ArtLibrary(ArtRoot, Cache, 2f, _log);
            Assert.False(File.Exists(killed), "the killed run's half picture is still in the cache");
            Assert.True(File.Exists(writing), "a picture another run is writing was taken from under it");
            Assert.True(File.Exists(justMade), "a picture another run has just begun to write was taken from under it");
        }
        Assert.True(File.Exists(entry) && File.Exists(other), "only temporary pictures go");
        _ = new ArtLibrary(ArtRoot, Cache, 2f, _log);
        // With the handle closed, the same file is just an old leftover and goes.
        Assert.False(File.Exists(writing));
    }

    public static TheoryData<string> Damage => new() { "truncate", "flip", "empty", "header" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_entry_is_ignored_and_made_again(string damage)
    {
        WriteArt("flag", Flag);
        LoadAll();
        var entry = Assert.Single(Directory.GetFiles(Cache, "*.rgba"));
        var bytes = File.ReadAllBytes(entry);
        // "flip" and "header" change one bit and keep the length, so a check of the file size
        // alone would let them pass; "truncate" and "empty" change the length.
        switch (damage)
        {
            case "truncate": bytes = bytes[..^100]; break;
            case "flip": bytes[bytes.Length / 2] ^= 0x40; break;
            case "empty": bytes = []; break;
            case "header": bytes[9] ^= 0x01; break;
        }
        File.WriteAllBytes(entry, bytes);

        var again = LoadAll();

        Assert.Equal(1, again.RasterizedCount);
        AssertFlag(again.Get("flag").Texture, 2);
        Assert.True(_log.Contains("damaged"));
        Assert.Equal(1, LoadAll().CacheHitCount); // and the new entry is good
    }

    [Fact]
    public void A_broken_or_missing_picture_is_a_logged_placeholder_and_the_rest_loads()
    {
        WriteArt("fruits/kiwi", Flag);
        WriteArt("fruits/broken", "<svg><rect");
        WriteArt("fruits/empty", "");

        var library = LoadAll();

        Assert.True(library.IsDone);
        AssertFlag(library.Get("fruits/kiwi").Texture, 2);
        // Two files that cannot be drawn and one name with no file end in the same placeholder,
        // under the name asked for.
        foreach (var name in new[] { "fruits/broken", "fruits/empty", "fruits/peach" })
        {
            var sprite = library.Get(name);
            Assert.Equal(name, sprite.Name);
            Assert.Equal((64, 64), (sprite.Texture.Width, sprite.Texture.Height));
            Assert.Equal(Magenta, sprite.Texture.GetPixel32(0, 0));
            Assert.Equal(new Color32(255, 255, 255, 255), sprite.Texture.GetPixel32(8, 0));
            // One line for each name, however often it is asked for: the second Get of the peach
            // below must add none.
            Assert.Single(_log.Lines, l => l.Contains(name, StringComparison.Ordinal));
        }
        library.Get("fruits/peach");
        Assert.Single(_log.Lines, l => l.Contains("fruits/peach", StringComparison.Ordinal));
        // Placeholders do not count as drawn; only the kiwi does.
        Assert.Equal(1, library.RasterizedCount);
    }

    /// <summary>
    /// Nothing is waited for here, so the library must be finished as soon as StartLoadingAll
    /// returns. With no pictures the progress is 1, not a division by zero.
    /// </summary>
    [Fact]
    public void A_missing_art_folder_gives_an_empty_finished_library()
    {
        var library = new ArtLibrary(_dir["nothing-here"], Cache, 1f, _log);
        library.StartLoadingAll();

        Assert.Equal(0, library.Count);
        Assert.True(library.IsDone);
        Assert.Equal(1f, library.Progress);
        Assert.Equal(Magenta, library.Get("home/button-play").Texture.GetPixel32(0, 0));
    }

    /// <summary>
    /// The scale is the height over 1400, held between 0.25 and 2: 100 / 1400 is 0.07 and is
    /// raised, 4000 / 1400 is 2.86 and is lowered. The constructor applies the upper limit as well,
    /// turning 9 into 2.
    /// </summary>
    [Theory]
    [InlineData(720, 720f / 1400f)]
    [InlineData(100, 0.25f)]
    [InlineData(4000, 2f)]
    public void The_scale_follows_the_window_height_within_limits(int height, float expected)
    {
        Assert.Equal(expected, ArtLibrary.ScaleForWindowHeight(height), 5);
        Assert.Equal(2f, new ArtLibrary(ArtRoot, Cache, 9f, _log).Scale);
    }
}
