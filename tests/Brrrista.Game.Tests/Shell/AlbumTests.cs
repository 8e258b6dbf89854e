/*
 * Tests the album of kept drinks on the home screen: its row of frames, the big picture, the cache
 * of small pictures, bad files and the button that opens it. AlbumFixture writes drinks into a
 * data folder, starts the game on it and gives drink n its own colour, so the colour in a frame's
 * middle tells which drink it shows. Drinks are written before Start, and Open then waits for the
 * pictures in view. Album workers load pictures beside the game's frames, so waits go through the
 * fixture's Until, Seconds and WaitForPictures, which let the workers finish before a frame is
 * run.
 */
using System.Buffers.Binary;
using Brrrista.Game.Shell;
using Brrrista.Game.Shell.Album;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

public class AlbumTests
{
    const string EmptyPicture = AlbumFixture.PopUp + "/AnimationHolder/Empty";

    static string[] Stack => EscapeButtonManager.EscapeButonFunctionStack.ToArray(); // top first

    /// <summary>Bytes of files that are no picture of a drink, though named like one.</summary>
    static byte[] Bad(string kind)
    {
        var good = AlbumFixture.Png(99);
        switch (kind)
        {
            case "damaged": // a PNG's start and then noise: found only when it is decoded
                // A PNG's signature and IHDR chunk take the first 33 bytes, so from byte 40 on the
                // noise leaves the size readable and spoils what follows.
                for (var i = 40; i < good.Length; i++) good[i] = (byte)(i * 7);
                return good;
            case "cut short":
                return good[..(good.Length / 2)];
            case "empty":
                return [];
            case "huge": // says it is 60000 × 60000: refused before a byte of it is decoded
                // The width stands at byte 16, after 8 bytes of signature, 4 of chunk length and 4
                // of chunk type; the height follows at 20. Both are big-endian.
                BinaryPrimitives.WriteUInt32BigEndian(good.AsSpan(16), 60000);
                BinaryPrimitives.WriteUInt32BigEndian(good.AsSpan(20), 60000);
                return good;
            case "not a png":
                return "this is a note, not a picture"u8.ToArray();
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("damaged", "")]
    [InlineData("cut short", "")]
    [InlineData("empty", "empty")]
    [InlineData("huge", "60000×60000")]
    [InlineData("not a png", "not a PNG")]
    public void The_album_shows_the_kept_drinks_newest_first_and_leaves_out_a_bad_file_with_one_line(string kind, string why)
    {
        using var album = new AlbumFixture();
        album.Keep(1);
        album.Keep(3);
        var bad = album.Write("drink-bad.png", Bad(kind), 2); // kept between the two
        // The newest file of all, but with a name that is no drink's. It must neither take a place
        // in the row nor cause a line in the log.
        album.Write("notes.txt", "not a drink"u8.ToArray(), 4);
        album.Start();
        album.Host.Audio.ClearEvents();

        album.Open();
        // A bad file can be listed at first and drop out only when its picture fails to load. The
        // wait is therefore for two drinks, and the pictures are awaited again because the row has
        // moved up.
        album.Until(() => album.Row.Drinks.Count == 2 && album.InView().Count == 2, 120, "the bad file to be left out");
        album.WaitForPictures();

        Assert.Contains("sounds/ButtonClick", album.Host.Played);
        Assert.Equal([AlbumFixture.ColourOf(3), AlbumFixture.ColourOf(1)], album.InView().Select(AlbumFixture.Shown));
        // The small frame's art is 360 wide, with a border of 30 and 70 at the bottom.
        foreach (var slot in album.InView()) AssertInWindow(slot.photo!.SceneObject, slot.SceneObject, 360, 30, 70); // under the frame's window, not around it
        var lines = album.AlbumLines();
        // A single line also shows that notes.txt was passed over in silence and that the bad file
        // was not reported again on a later try.
        Assert.Single(lines);
        Assert.Contains(bad, lines[0]);
        Assert.Contains(why, lines[0]);
        Assert.False(album.Host.Object(EmptyPicture).ActiveSelf);
        Assert.False(album.Host.Gate.IsOpen); // nothing in the album leaves the game
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_album_with_no_drink_shows_its_empty_picture_which_hops_and_sparkles_when_tapped(bool onlyOtherFiles)
    {
        using var album = new AlbumFixture();
        if (onlyOtherFiles) album.Write("drink-bad.png", [], 1);
        album.Start();
        album.Host.Tap("Canvas/Content/ButtonAlbum");
        album.Host.WaitForPopUp(AlbumFixture.PopUp);
        // With a bad file in the folder the empty picture can show only after that file has been
        // tried and left out, hence the wait.
        album.Until(() => album.Host.Object(EmptyPicture).ActiveSelf, 120, "the empty album");
        album.Seconds(0.5f);

        Assert.Empty(album.InView());
        Assert.Equal(0f, album.Host.Object(AlbumFixture.PopUp + "/AnimationHolder/ArrowNext").GetComponent<CanvasGroup>()!.Alpha);
        album.Host.Audio.ClearEvents();
        album.Host.Tap(EmptyPicture);
        Assert.Contains("sounds/Sparkle", album.Host.Played);
        // An empty folder is nothing to report; a file that cannot be shown is reported once.
        Assert.Equal(onlyOtherFiles ? 1 : 0, album.AlbumLines().Count);
    }

    [Theory]
    [InlineData("back button")]
    [InlineData("back key")]
    [InlineData("beside the frame")]
    public void A_tapped_drink_shows_big_and_every_way_back_returns_to_the_row_then_home(string wayBack)
    {
        using var album = new AlbumFixture();
        album.Keep(1, 300, 400);
        album.Keep(2, 600, 450);
        album.Start();
        album.Open();
        // The newest comes first, so the second frame holds drink 1, the narrow picture of 300 ×
        // 400.
        var second = album.InView()[1];

        album.Host.Tap(second.SceneObject.Path);
        album.Host.WaitForPopUp(AlbumFixture.Big);
        // The big picture can appear before its full-size version is loaded; size and colour are
        // checked once it is sharp.
        album.Until(() => album.BigPicture.IsSharp, 300, "the sharp picture");
        Assert.Equal(AlbumFixture.NameOf(1)[..^4], album.BigPicture.Drink!.Name);
        var photo = album.Host.Object(AlbumFixture.Big + "/AnimationHolder/Frame/Window/Photo").GetComponent<RawImage>()!;
        Assert.Equal(AlbumFixture.ColourOf(1), photo.Texture!.GetPixel32(photo.Texture.Width / 2, photo.Texture.Height / 2));
        Assert.Equal(300f / 400f, photo.Transform.Rect.Width / photo.Transform.Rect.Height, 2); // a narrow picture whole, not cut
        Assert.Equal(new RectF(0, 0, 1, 1), photo.UvRect);
        AssertInWindow(photo.SceneObject, album.Host.Object(AlbumFixture.Big + "/AnimationHolder/Frame"), 900, 60, 140);
        // Each open pop-up puts its own closing on top of the stack, so the back key closes the
        // big picture first, then the album, and only then leaves the game.
        Assert.Equal(["ClosePopUpMenuEsc*PopUpAlbumPicture", "ClosePopUpMenuEsc*PopUpAlbum", "ExitGame"], Stack);

        album.Host.Audio.ClearEvents();
        switch (wayBack)
        {
            case "back button": album.Host.Tap(AlbumFixture.Big + "/AnimationHolder/ButtonBack"); break;
            case "back key": album.Host.Back(); break;
            // The point lies near the left edge of the 640 × 360 window, outside the big frame.
            case "beside the frame": album.Host.Press(new(20, 300)); album.Host.Release(); break;
        }
        album.Until(() => !album.Host.Object(AlbumFixture.Big).ActiveSelf, 120, "the big picture to close");
        album.Seconds(0.5f);
        Assert.Contains("sounds/PopUpHide", album.Host.Played);
        // Closing lets go of the large texture, while the row behind keeps its small pictures.
        Assert.Null(photo.Texture);
        Assert.True(album.Host.Object(AlbumFixture.PopUp).ActiveSelf);
        Assert.Equal(["ClosePopUpMenuEsc*PopUpAlbum", "ExitGame"], Stack);
        Assert.NotNull(second.Picture); // the row is as it was

        album.Seconds(2f); // the back key's rest after a press
        album.Host.Back();
        album.Until(() => !album.Host.Object(AlbumFixture.PopUp).ActiveSelf, 120, "the album to close");
        // Closing the album empties its frames as well, so no picture stays held on the home
        // screen.
        Assert.Empty(album.WithPictures());
        Assert.Equal(["ExitGame"], Stack);
        Assert.Equal(SceneNames.Home, album.Host.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>The picture lies in the clear window of its frame's art: a border all round, a wider one below.</summary>
    static void AssertInWindow(Brrrista.Platform.Core.SceneObject photo, Brrrista.Platform.Core.SceneObject frame, float artWidth, float border, float bottom)
    {
        RectF a = AlbumFixture.WorldRect(photo), f = AlbumFixture.WorldRect(frame);
        // World units for one pixel of the art. A frame 1.8 wide with art of 360 gives 0.005, so a
        // border of 30 is 0.15 and a bottom of 70 is 0.35. Y grows upwards, so the wider border is
        // added to the lower edge.
        var unit = f.Width / artWidth;
        var window = RectF.MinMax(f.X + border * unit, f.Y + bottom * unit, f.XMax - border * unit, f.YMax - border * unit);
        const float slack = 0.01f;
        Assert.True(a.X >= window.X - slack && a.XMax <= window.XMax + slack && a.Y >= window.Y - slack && a.YMax <= window.YMax + slack,
            $"{photo.Name} {a} lies in the window {window} of {frame.Name}");
    }

    [Fact]
    public void With_two_hundred_drinks_only_the_frames_in_view_hold_pictures_and_the_row_scrolls_to_the_oldest()
    {
        using var album = new AlbumFixture();
        for (var n = 1; n <= 200; n++) album.Keep(n);
        album.Start();
        album.Open();

        var inView = album.InView();
        Assert.Equal(AlbumFixture.ColourOf(200), AlbumFixture.Shown(inView[0]));
        // The margin counts the frames kept ready on either side of the view. With 4 in view and a
        // margin of 1 the limit is 4 + 1 + 2 = 7.
        var most = inView.Count + 1 + 2 * album.Row.margin; // one more may peep in at a view's edge
        Assert.InRange(album.WithPictures().Count, inView.Count, most);

        // A drink thrown away while the album is open is left out when its frame comes into view.
        var gone = Path.Combine(album.Folder, AlbumFixture.NameOf(100));
        // The list was read when the album opened, so drink 100 is still in it; it drops out only
        // when its picture is wanted.
        File.Delete(gone);
        var seen = new HashSet<Texture>();
        // The count is read afresh on every turn, because it falls from 200 to 199 on the way and
        // the last index falls with it.
        for (var drags = 0; album.InView()[^1].Index < album.Row.Drinks.Count - 1; drags++)
        {
            Assert.True(drags < 150, $"the row reaches its end (at {album.InView()[^1].Index} of {album.Row.Drinks.Count}, offset {-album.Host.Object(AlbumFixture.RowPath + "/Content").Transform.AnchoredPosition.X})");
            album.DragRowLeft();
            // Checked straight after the pull, before new pictures have been waited for: a reused
            // frame may be empty then, but must not hold a picture of another drink.
            AssertEachFrameShowsItsOwnDrink(); // a frame handed on never shows the drink it had before
            album.Seconds(0.3f);
            album.WaitForPictures();
            AssertEachFrameShowsItsOwnDrink();
            Assert.InRange(album.WithPictures().Count, 1, most);
            foreach (var s in album.WithPictures()) seen.Add(s.Picture!);
        }
        album.Seconds(1f); // the glide after the last pull ends at the row's end

        Assert.Equal(AlbumFixture.ColourOf(1), AlbumFixture.Shown(album.InView()[^1]));
        Assert.Equal(199, album.Row.Drinks.Count);
        Assert.Contains(album.AlbumLines(), l => l.Contains(gone, StringComparison.Ordinal));
        Assert.True(album.Row.Slots.Count <= most, $"{album.Row.Slots.Count} frames were made for {inView.Count} in view");
        // Far more pictures than frames passed by, so frames were reused: with 7 frames, more than
        // 21 different pictures must have been seen.
        Assert.True(seen.Count > 3 * album.Row.Slots.Count, $"the frames were handed on along the row ({seen.Count} pictures in {album.Row.Slots.Count} frames)");

        void AssertEachFrameShowsItsOwnDrink()
        {
            // The last three characters of the name are the drink's number, so drink-042 must show
            // the colour of 42.
            foreach (var slot in album.Row.Slots.Where(s => s.Picture is not null))
                Assert.Equal(AlbumFixture.ColourOf(int.Parse(slot.Drink!.Name[^3..])), AlbumFixture.Shown(slot));
        }
    }

    [Fact]
    public void The_arrows_glide_the_row_a_page_along_and_fade_at_its_ends()
    {
        using var album = new AlbumFixture();
        for (var n = 1; n <= 12; n++) album.Keep(n);
        album.Start();
        album.Open();
        const string prev = AlbumFixture.PopUp + "/AnimationHolder/ArrowPrev", next = AlbumFixture.PopUp + "/AnimationHolder/ArrowNext";
        album.Seconds(1f);
        Assert.Equal(0f, Alpha(prev));
        Assert.True(Alpha(next) > 0.9f);
        var firstBefore = album.InView()[0].Index;
        // Measured from one frame's left edge to the next one's, so it includes the gap between
        // them.
        var spacing = AlbumFixture.WorldRect(album.InView()[1].SceneObject).X - AlbumFixture.WorldRect(album.InView()[0].SceneObject).X;
        // Whole frames that fit the row's width: a row 9 wide with a spacing of 2 gives 4.
        var perPage = (int)(AlbumFixture.WorldRect(album.Host.Object(AlbumFixture.RowPath)).Width / spacing);

        album.Host.Audio.ClearEvents();
        album.Host.Tap(next);
        Assert.Contains("sounds/Whoosh", album.Host.Played);
        // A few frames after the tap the row must still be on its way; a jump would already have
        // ended.
        album.Host.Frames(4);
        Assert.True(album.Row.IsGliding, "the row glides rather than jumps");
        album.Seconds(1f);
        Assert.False(album.Row.IsGliding);
        // A page may move one frame less than fits, so that the last frame seen before can stay in
        // view as the first.
        Assert.InRange(album.InView()[0].Index, firstBefore + perPage - 1, firstBefore + perPage);
        Assert.True(Alpha(prev) > 0.9f);

        // Ten taps are more than 12 drinks should need; the limit keeps a row that never reaches
        // its end from looping on.
        for (var taps = 0; Alpha(next) > 0 && taps < 10; taps++)
        {
            album.Host.Tap(next);
            album.Seconds(1f);
        }
        Assert.Equal(0f, Alpha(next));
        // Indexes count from 0, so 11 is the last of the 12 drinks.
        Assert.Equal(11, album.InView()[^1].Index);
        album.Host.Tap(prev);
        album.Seconds(1f);
        Assert.True(album.InView()[^1].Index < 11);

        float Alpha(string path) => album.Host.Object(path).GetComponent<CanvasGroup>()!.Alpha;
    }

    [Fact]
    public void A_later_opening_takes_the_small_pictures_from_their_cache_and_a_changed_drink_gets_a_new_one()
    {
        using var album = new AlbumFixture();
        var first = album.Keep(1, 900, 1100);
        var second = album.Keep(2, 900, 1100);
        album.Start();
        album.Open();
        // The first opening leaves one cached file for each drink.
        Assert.Equal(2, Directory.GetFiles(album.ThumbnailFolder).Length);
        Assert.All(album.WithPictures(), s => Assert.Equal((KeptDrinksAlbum.ThumbnailWidth, KeptDrinksAlbum.ThumbnailHeight), (s.Picture!.Width, s.Picture.Height)));

        // Noise after the header, same length and time: only a cache keyed by them can still show the drink.
        foreach (var path in new[] { first, second })
        {
            var bytes = File.ReadAllBytes(path);
            var time = File.GetLastWriteTimeUtc(path);
            for (var i = 40; i < bytes.Length; i++) bytes[i] = (byte)i;
            File.WriteAllBytes(path, bytes);
            // Writing the file changed its time, which is part of the cache's key, so the old time
            // is put back.
            File.SetLastWriteTimeUtc(path, time);
        }
        var changed = album.Keep(2, 500, 300); // drink 2 kept again: a new picture
        // Keep gives drink 2 the same time as before, so it is moved on by 5 seconds to make the
        // file plainly a newer one.
        File.SetLastWriteTimeUtc(changed, File.GetLastWriteTimeUtc(changed).AddSeconds(5));
        album.Start();
        album.Open();

        // The file of drink 1 is noise by now, so its colour can only have come from the cache;
        // drink 2 was read anew.
        Assert.Equal([AlbumFixture.ColourOf(2), AlbumFixture.ColourOf(1)], album.InView().Select(AlbumFixture.Shown));
        // The small picture has the shape of the frame's window. At the full height of 300 that
        // shape is 265 wide, so 235 of the 500 columns are cut away.
        Assert.Equal((265, 300), (album.InView()[0].Picture!.Width, album.InView()[0].Picture!.Height)); // its middle, never enlarged
        // Had the noise in drink 1 been decoded, a line would tell of it.
        Assert.Empty(album.AlbumLines());
        Assert.Equal(2, Directory.GetFiles(album.ThumbnailFolder).Length); // the old small picture of drink 2 went
    }

    [Theory]
    [InlineData("")] // as the game kept them before their size was in their names
    [InlineData(".200x227")] // made at another size
    public void A_small_picture_cached_at_another_size_is_made_again_at_the_albums_own_and_the_other_one_goes(string sizeInName)
    {
        using var album = new AlbumFixture();
        var drink = new FileInfo(album.Keep(1, 900, 1100));
        Directory.CreateDirectory(album.ThumbnailFolder);
        // Another drink's colour, so that the picture shown tells which file it came from.
        var other = Texture.FromPng(AlbumFixture.Png(7, 200, 227));
        // Name, length and time match the real drink, so nothing but the size in the name can make
        // the album refuse this file.
        var stale = Path.Combine(album.ThumbnailFolder, $"drink-001.{drink.Length}.{drink.LastWriteTimeUtc.Ticks}{sizeInName}.png");
        File.WriteAllBytes(stale, other.EncodeToPng());

        album.Start();
        album.Open();

        var slot = Assert.Single(album.InView());
        // The colour of drink 7 here would mean that the stale file had been used.
        Assert.Equal(AlbumFixture.ColourOf(1), AlbumFixture.Shown(slot));
        Assert.Equal((KeptDrinksAlbum.ThumbnailWidth, KeptDrinksAlbum.ThumbnailHeight), (slot.Picture!.Width, slot.Picture.Height));
        Assert.False(File.Exists(stale));
        var kept = Assert.Single(Directory.GetFiles(album.ThumbnailFolder));
        Assert.EndsWith($".{KeptDrinksAlbum.ThumbnailWidth}x{KeptDrinksAlbum.ThumbnailHeight}.png", kept, StringComparison.Ordinal);
        Assert.Empty(album.AlbumLines());
    }

    [Fact]
    public void Two_drinks_kept_with_the_camera_come_back_home_as_two_pictures_in_the_album_newest_first()
    {
        using var album = new AlbumFixture();
        var drink = Finish.DrinkScene.Open(dataDir: album.DataDir);
        // From here the fixture's steps act on this run, and the fixture disposes its host.
        album.Adopt(drink.Host);
        // The clock stands still, so both pictures are kept in the same second and the second one
        // needs a -2 after its name.
        drink.Host.Device.NowOverride = () => new DateTime(2027, 1, 2, 11, 30, 5);
        for (var picture = 0; picture < 2; picture++)
        {
            drink.Host.Tap(Finish.DrinkScene.Camera);
            drink.WaitForPopUp(Finish.DrinkScene.Dialog);
            drink.Host.Tap(Finish.DrinkScene.DialogOk);
            drink.WaitUntilClosed(Finish.DrinkScene.Dialog);
        }
        drink.DrinkItAll();
        drink.WaitForPopUp(Finish.DrinkScene.Reply);
        drink.Host.Tap(Finish.DrinkScene.Next);
        GameHost.WaitForScene(drink.Host, "HomeScene", 400);
        // The home screen blocks touches while it starts, and a tap on the album button would be
        // lost before that ends.
        drink.Host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 300, "the home screen's start");

        album.Open();

        // The names differ only in the -2, which marks the later picture, so it must come first.
        Assert.Equal(["drink-2027-01-02-11-30-05-2", "drink-2027-01-02-11-30-05"], album.InView().Select(s => s.Drink!.Name));
        foreach (var slot in album.InView())
        {
            var kept = Texture.FromPng(File.ReadAllBytes(slot.Drink!.FilePath));
            // The middle of the drink, in the shape of the frame's window, as tall as the drink is (or the cache's size).
            Assert.Equal(Math.Min(kept.Height, KeptDrinksAlbum.ThumbnailHeight), slot.Picture!.Height);
            // The width follows from the height by the window's shape, whether or not the picture
            // was made smaller.
            Assert.Equal(KeptDrinksAlbum.ThumbnailWidth / (float)KeptDrinksAlbum.ThumbnailHeight, slot.Picture.Width / (float)slot.Picture.Height, 2);
        }
        Assert.Empty(album.AlbumLines());

        // Big, a kept drink (the whole view around the cup) is as tall as the frame's window, its sides cut.
        album.Host.Tap(album.InView()[0].SceneObject.Path);
        album.Host.WaitForPopUp(AlbumFixture.Big);
        album.Until(() => album.BigPicture.IsSharp, 60, "the sharp picture");
        var photo = album.Host.Object(AlbumFixture.Big + "/AnimationHolder/Frame/Window/Photo").GetComponent<RawImage>()!;
        var window = photo.SceneObject.Parent!.Transform.Rect;
        Assert.Equal(window.Width, photo.Transform.Rect.Width, 2);
        Assert.Equal(window.Height, photo.Transform.Rect.Height, 2);
        // The share of the picture's width that the window can show: a window of 0.75 and a
        // picture of 1.78 give 0.42, with (1 - 0.42) / 2 = 0.29 cut from either side.
        var shown = window.Width / window.Height / (photo.Texture!.Width / (float)photo.Texture.Height);
        // The width is compared with a small tolerance, while the height must be exactly 1, which
        // means nothing is cut above or below.
        Assert.Equal((shown, 1f), (photo.UvRect.Width, photo.UvRect.Height), (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && a.Item2 == b.Item2);
        Assert.Equal((1 - shown) / 2, photo.UvRect.X, 3); // the middle, where the cup is
    }

    [Fact]
    public void The_autoplay_now_and_then_looks_at_the_newest_drink_big_and_still_goes_on_to_play()
    {
        using var album = new AlbumFixture();
        album.Keep(1);
        var looked = 0;
        for (var seed = 1; seed <= 8; seed++)
        {
            // Each seed gets a new launch on the same data folder, so the kept drink is there
            // every time.
            var host = album.Start();
            var player = host.Autoplay(seed);
            var sawBig = false;
            host.PlayUntil(player, () =>
            {
                // The album's objects are looked up on the home screen, so other scenes are
                // answered first. The run ends when the first scene of a drink is reached, which
                // also shows that the album did not hold the player up.
                if (host.Engine.Scenes.ActiveScene.Name != SceneNames.Home) return host.Engine.Scenes.ActiveScene.Name == HomeScene.FirstSceneOfADrink;
                // Letting the workers finish keeps the result for a seed from depending on how
                // fast the machine loads the picture.
                album.Settle();
                sawBig |= album.BigPicture is { SceneObject.ActiveSelf: true, IsSharp: true };
                return false;
            }, 60 * 30, $"the first scene of a drink (seed {seed})");
            if (sawBig) looked++;
        }
        // At least one of the eight seeds must look at the big picture and at least one must not,
        // which is what now and then means here.
        Assert.InRange(looked, 1, 7);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    public void The_album_button_is_big_and_clear_of_the_other_buttons_and_the_bottom_in_every_window_shape(int width, int height)
    {
        using var album = new AlbumFixture();
        var host = album.Start(width, height);

        var button = AlbumFixture.WorldRect(host.Object("Canvas/Content/ButtonAlbum"));
        var screen = AlbumFixture.WorldRect(host.Object("Canvas"));
        // One world unit is 140 canvas units, so the button must measure at least 200 / 140 = 1.43
        // world units both ways.
        Assert.True(button.Width * 140 >= 200 && button.Height * 140 >= 200, "at least 200 canvas units");
        // Only the gap below the button is measured: its lower edge must lie more than a third of
        // the screen's height above the bottom.
        Assert.True(button.Y - screen.Y > screen.Height / 3, "far from the bottom edge");
        Assert.True(button.X >= screen.X && button.XMax <= screen.XMax && button.YMax <= screen.YMax, "inside the window");
        // An overlap without any width counts as clear, so buttons that merely touch at their
        // sides pass.
        foreach (var other in new[] { "ButtonPlay", "ButtonSound", "ButtonRate", "ButtonMoreGames", "Logo" })
            Assert.True(button.Intersect(AlbumFixture.WorldRect(host.Object("Canvas/Content/" + other))).Width <= 0, "clear of " + other);
    }
}
