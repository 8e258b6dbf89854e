/*
 * Plays finger painting on the cup and the step to the next scene through a headless host, and
 * compares the painter's pixel bytes, the cup's layers and the finished picture with what the
 * child should see. A test usually opens the painting pop-up, drags strokes given in canvas units
 * from the cup's centre, and ends with accept, close or back. The helpers turn screen points into
 * byte offsets and reduce a painting to what is visible, so that results can be compared exactly.
 * The visible cup and its capture copy are checked together in several tests, because the picture
 * carried on must match the cup on the screen.
 */
using Brrrista.Game.Scenes.Decoration;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Painting;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Decoration;

public class PaintingAndNextTests
{
    /// <summary>
    /// This object carries both the TexturePainter that takes the strokes and the RawImage that
    /// shows them.
    /// </summary>
    const string Painter = CupScene.Cup + "/CupMask/PaintedTex";

    static TexturePainter PainterOf(CupScene s) => s.Host.Object(Painter).GetComponent<TexturePainter>()!;

    /// <summary>
    /// Counts the pixels with some paint on them. Pixels holds four bytes a pixel with alpha last,
    /// so the loop reads indexes 3, 7, 11 and so on, and the colour bytes play no part.
    /// </summary>
    static int PaintedPixels(TexturePainter p)
    {
        var n = 0;
        for (var i = 3; i < p.Pixels.Length; i += 4) if (p.Pixels[i] > 0) n++;
        return n;
    }

    // A stroke from well left of the cup to well right of it, across its middle and its top edge.
    static void StrokeAcross(CupScene s) => s.DragAlong(s.OnCup(-600, -50), s.OnCup(0, 0), s.OnCup(600, 380));

    [Fact]
    public void Painting_lands_only_inside_the_cup_in_the_chosen_ink_and_the_highlight_follows_the_choice()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        // A freshly opened painting already has the first ink highlighted, before any tap on a
        // colour.
        Assert.True(HighlightIsBehind(s, 1));
        s.Host.Tap(CupScene.PaintPanel + "ContentHolder/ButtonColor5");
        Assert.True(HighlightIsBehind(s, 5));
        StrokeAcross(s);

        var p = PainterOf(s);
        // This also guards the mask loop below, which would pass on an empty painting without
        // proving anything.
        Assert.True(PaintedPixels(p) > 500, "the stroke painted");
        var mask = s.Scene.maskTexture!;
        var size = p.Texture!.Width;
        // Steps of two test a quarter of the pixels. The painting is taken as square, while the
        // mask may have another size: with a painting 512 wide and a mask 256 wide, x = 10 reads
        // mask column (int)(10.5 * 256 / 512) = 5.
        for (var y = 0; y < size; y += 2)
            for (var x = 0; x < size; x += 2)
            {
                // The mask pixel under this pixel's centre, as the painter reads it.
                var inside = mask.Pixels[(int)((y + 0.5f) * mask.Height / size) * mask.Width + (int)((x + 0.5f) * mask.Width / size)].A >= TexturePainter.MaskThreshold;
                if (!inside) Assert.True(p.Pixels[(y * size + x) * 4 + 3] == 0, $"paint outside the cup at ({x}, {y})");
            }
        var under = p.SurfacePixelOf(s.Host.WorldPointOfScreen(s.OnCup(0, 0))); // the stroke passes the cup's middle
        var centre = ((int)under.Y * size + (int)under.X) * 4;
        // Buttons are numbered from 1 and the colours from 0, so ButtonColor5 paints with
        // paintingColors[4].
        var ink = s.Scene.paintingColors[4].ToColor32();
        Assert.Equal((ink.R, ink.G, ink.B), (p.Pixels[centre], p.Pixels[centre + 1], p.Pixels[centre + 2]));
    }

    [Fact]
    public void Home_while_painting_asks_over_the_painting_whose_answer_paints_nothing_and_no_paints_on()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        const string question = CupScene.PopUps + "PopUpAreYouSure";
        s.Host.Tap("Canvas/Content/ButtonHome");
        s.Host.WaitForPopUp(question);
        Assert.True(s.Host.Object(CupScene.PopUps + "PopUpFingerPainting").ActiveSelf, "the painting waits behind the question");
        // "No" stands over the cup: the finger answering there must not paint.
        s.Host.Tap(question + "/AnimationHolder/Body/ButtonNo");
        // Waiting for the question to vanish is not enough: clicks must be let through again too,
        // or the stroke below would test the block and not the painting.
        s.Host.Until(() => !s.Host.Object(question).ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, "the question to close");
        // Checked before the next stroke, so that paint left by the answering finger cannot be
        // mistaken for the child's own.
        Assert.Equal(0, PaintedPixels(PainterOf(s)));

        StrokeAcross(s);
        Assert.True(PaintedPixels(PainterOf(s)) > 500, "after no the child paints on");
    }

    [Fact]
    public void The_highlight_pops_up_behind_each_chosen_ink_and_settles_at_full_size()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        var highlight = s.Host.Object(CupScene.PaintPanel + "ContentHolder/ColorButtonBG").Transform;
        // Two inks are chosen in turn to show that the pop starts afresh for a later choice and is
        // not played just once.
        foreach (var button in new[] { 4, 7 })
        {
            s.Host.Tap(CupScene.PaintPanel + "ContentHolder/ButtonColor" + button);
            Assert.True(highlight.LocalScale.X < 0.9f, $"the ring starts small, at {highlight.LocalScale.X}");
            var largest = 0f;
            // The spring past full size is over before the end, so the scale is read frame by
            // frame and its peak kept. The extra 0.1 seconds lets the pop finish before the
            // settled size is checked.
            for (var t = 0f; t < CupDecorationScene.HighlightPopSeconds + 0.1f; t += s.Host.FrameTime)
            {
                s.Host.Frame();
                largest = MathF.Max(largest, highlight.LocalScale.X);
            }
            Assert.True(largest > 1.02f, $"the ring springs past its size, to {largest}");
            Assert.Equal(1f, highlight.LocalScale.X, 0.001f);
            Assert.True(HighlightIsBehind(s, button));
        }
    }

    /// <summary>
    /// Compares world positions only: the ring and the button must share a spot to within 0.0001.
    /// It says nothing about which of them is drawn first.
    /// </summary>
    static bool HighlightIsBehind(CupScene s, int button)
    {
        var highlight = s.Host.Object(CupScene.PaintPanel + "ContentHolder/ColorButtonBG").Transform.Position;
        var target = s.Host.Object(CupScene.PaintPanel + "ContentHolder/ButtonColor" + button).Transform.Position;
        return Vector3.Distance(highlight, target) < 1e-4f;
    }

    [Fact]
    public void Accept_puts_the_painting_on_both_cups_and_a_new_opening_keeps_it_and_paints_over_it()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        StrokeAcross(s);
        s.EndPainting("ButtonAccept");

        var p = PainterOf(s);
        var cup = s.Host.Object(CupScene.Cup + "/CupMask/PaintedTex").GetComponent<RawImage>()!;
        var copy = s.CopyOf<RawImage>(CupScene.Cup + "/CupMask/PaintedTex");
        // Both cups hold the very same texture object, so a stroke reaches the copy without being
        // copied over.
        Assert.Same(p.Texture, cup.Texture);
        Assert.Same(p.Texture, copy.Texture);
        // Accepting swaps the sprite of both masks on both cups from entry 0 to entry 1.
        Assert.All(MaskImages(s), m => Assert.Same(s.Scene.CupMaskSprites[1], m.Sprite));
        Assert.False(p.DrawingEnabled);
        // A copy is needed, because the painter goes on writing into Pixels and the array would
        // otherwise be compared with itself.
        var first = p.Pixels.ToArray();
        var firstPainted = PaintedPixels(p);
        Assert.True(firstPainted > 0);

        s.OpenPainting();
        Assert.Equal(first, p.Pixels);
        // Pixels is the painter's buffer and Texture is what the cup shows, so the two are checked
        // separately.
        Assert.Equal(firstPainted, p.Texture!.Pixels.Count(c => c.A > 0)); // the cup still shows it
        Assert.True(p.DrawingEnabled);
        s.Host.Tap(CupScene.PaintPanel + "ContentHolder/ButtonColor3");
        StrokeDown(s);
        s.EndPainting("ButtonAccept");

        Assert.True(PaintedPixels(p) > firstPainted, "the new strokes are added");
        // This point lies 120 canvas units to the left of the second stroke, which runs down the
        // cup's middle, so its four bytes must come through unchanged.
        var left = Offset(s, s.OnCup(-120, -50)); // on the first stroke only
        Assert.Equal(first.AsSpan(left, 4).ToArray(), p.Pixels.AsSpan(left, 4).ToArray());
        var ink = s.Scene.paintingColors[2].ToColor32();
        // At the crossing the later ink must win: ButtonColor3 stands for paintingColors[2].
        var middle = Offset(s, s.OnCup(0, 0)); // where the new stroke crosses the first
        Assert.Equal((ink.R, ink.G, ink.B), (p.Pixels[middle], p.Pixels[middle + 1], p.Pixels[middle + 2]));
    }

    // A stroke from the cup's top down through its middle.
    static void StrokeDown(CupScene s) => s.DragAlong(s.OnCup(0, 300), s.OnCup(0, 0), s.OnCup(0, -250));

    /// <summary>
    /// Gives the index of the first of the four bytes of the painted pixel under a window point.
    /// The point goes from window to world to surface, and the fractions are cut off. In a painting
    /// 512 wide, pixel (10, 2) starts at (2 * 512 + 10) * 4 = 4136.
    /// </summary>
    static int Offset(CupScene s, System.Numerics.Vector2 screen)
    {
        var p = PainterOf(s);
        var at = p.SurfacePixelOf(s.Host.WorldPointOfScreen(screen));
        return ((int)at.Y * p.Texture!.Width + (int)at.X) * 4;
    }

    [Fact]
    public void While_painting_the_paint_lies_under_the_stickers_as_it_will_after_accept_and_the_stickers_keep_still()
    {
        using var s = CupScene.Open();
        var sticker = s.PlaceSticker(5);
        // Hides the tool before painting starts, so the zero alpha asserted later shows that the
        // drag did not bring it back.
        s.Host.Tap(CupScene.Tool + "/Box/ButtonCheck");
        var at = sticker.Transform.Position;
        s.OpenPainting();

        var painter = s.Host.Object(Painter);
        Assert.True(Brrrista.Platform.Rendering.DrawOrder.IsDrawnAfter(sticker, painter), "the sticker is drawn over the live painting");
        // The drag starts right on the sticker. Outside painting it would pull the sticker along;
        // here it must paint beneath it.
        s.DragAlong(s.ScreenOf(sticker), s.OnCup(150, -150));

        Assert.Equal(at, sticker.Transform.Position);
        Assert.Equal(0f, s.ToolGroup.Alpha);
        var p = PainterOf(s);
        var under = p.SurfacePixelOf(s.Host.WorldPointOfScreen(s.ScreenOf(sticker)));
        Assert.True(p.Pixels[((int)under.Y * p.Texture!.Width + (int)under.X) * 4 + 3] > 0, "the stroke painted under the sticker");

        s.EndPainting("ButtonAccept");
        Assert.True(Brrrista.Platform.Rendering.DrawOrder.IsDrawnAfter(sticker, s.Host.Object(CupScene.Cup + "/CupMask/PaintedTex")));
    }

    /// <summary>
    /// Each row names a way out and whether a painting was accepted earlier. With one accepted,
    /// leaving must bring back that painting and not an empty cup. "back at once" leaves straight
    /// after the tap on the paint button, without waiting for the pop-up.
    /// </summary>
    [Theory]
    [InlineData("close", false)]
    [InlineData("close", true)]
    [InlineData("back", false)]
    [InlineData("back", true)]
    [InlineData("back at once", false)]
    public void Closing_the_painting_takes_back_only_that_openings_strokes_on_both_cups_and_the_brush_goes_off(string how, bool acceptedBefore)
    {
        using var s = CupScene.Open();
        var p = PainterOf(s);
        if (acceptedBefore)
        {
            s.OpenPainting();
            StrokeAcross(s);
            s.EndPainting("ButtonAccept");
        }
        // Seen builds a new array, so this stays as the state to return to while the painter
        // changes its own bytes.
        var before = Seen(p.Pixels);
        if (how == "back at once")
        {
            s.Host.Tap("Canvas/Content/ButtonPaint");
            s.Host.Back(); // before the brush comes
        }
        else
        {
            s.OpenPainting();
            StrokeDown(s);
            // Makes sure that there is something to take back; otherwise the comparison after
            // closing would prove nothing.
            Assert.NotEqual(before, Seen(p.Pixels));
            if (how == "close") s.Host.Tap(CupScene.PaintPanel + "ButtonClose");
            else s.Host.Back();
        }
        s.WaitForPopUpsToGo();
        s.Host.Seconds(0.5f);

        Assert.Equal(before, Seen(p.Pixels));
        Assert.False(p.DrawingEnabled);
        // The mask goes back to what it was before this opening: entry 1 if a painting had been
        // accepted, else entry 0.
        Assert.All(MaskImages(s), m => Assert.Same(s.Scene.CupMaskSprites[acceptedBefore ? 1 : 0], m.Sprite));
        var sticker = s.PlaceSticker(2); // a sticker dragged over the cup paints nothing
        s.DragAlong(s.ScreenOf(sticker), s.OnCup(-150, -150));
        // The same stroke that painted while the pop-up was open must now leave no mark.
        StrokeAcross(s);
        Assert.Equal(before, Seen(p.Pixels));
        var cup = s.Host.Object(CupScene.Cup + "/CupMask/PaintedTex").GetComponent<RawImage>()!.Texture!;
        var copy = s.CopyOf<RawImage>(CupScene.Cup + "/CupMask/PaintedTex").Texture!;
        Assert.Equal(cup.Pixels.Select(c => c.A), copy.Pixels.Select(c => c.A)); // the cup carried on is the cup seen
    }

    // The painting as it shows: a see-through pixel is see-through whatever colour it holds.
    static uint[] Seen(byte[] rgba)
    {
        // Entries start at 0 and stay so for clear pixels, so (255, 0, 0, 0) and (0, 0, 0, 0) come
        // out equal. A painted pixel has a nonzero alpha byte and can never be 0 here. The byte
        // order does not matter, as the values are only compared with each other.
        var seen = new uint[rgba.Length / 4];
        for (var i = 0; i < seen.Length; i++)
            if (rgba[i * 4 + 3] > 0) seen[i] = BitConverter.ToUInt32(rgba, i * 4);
        return seen;
    }

    /// <summary>
    /// Yields four images: the two mask layers of the visible cup, each followed by its twin on the
    /// capture copy.
    /// </summary>
    static IEnumerable<Image> MaskImages(CupScene s) =>
        new[] { CupScene.Cup + "/CupMask", CupScene.Cup + "/CupMask2" }
            .SelectMany(path => new[] { s.Host.Object(path).GetComponent<Image>()!, s.CopyOf<Image>(path) });

    [Fact]
    public void Replay_takes_everything_off()
    {
        using var s = CupScene.Open();
        s.ChoosePattern(2);
        s.PlaceSticker(0);
        s.PlaceSticker(1);
        s.OpenPainting();
        StrokeAcross(s);
        s.EndPainting("ButtonAccept");

        s.Host.Tap("Canvas/Content/ButtonReplay");
        s.Host.Frames(2);

        Assert.Empty(s.Stickers);
        Assert.Null(s.Transform.ActiveDecoration);
        Assert.Equal(0, PaintedPixels(PainterOf(s)));
        Assert.All(MaskImages(s), m => Assert.Same(s.Scene.CupMaskSprites[0], m.Sprite));
        // The copy is checked as well, since a pattern left there would show up in the finished
        // picture though the visible cup looks plain.
        Assert.Equal(0f, s.CopyOf<Image>(CupScene.Cup + "/CupMask/CupPattern").Color.A);
    }

    /// <summary>
    /// -1 stands for a cup on which no pattern is chosen; 0 is the first pattern.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void The_cup_picture_holds_the_ink_and_none_of_the_plastic(int pattern)
    {
        using var s = CupScene.Open();
        if (pattern >= 0) s.ChoosePattern(pattern);
        s.Host.Tap("Canvas/Content/ButtonNext");

        var picture = GameData.FinishedCupSprite!.Texture;
        // The alpha values of one row of pixels, halfway up the picture, which cuts across the
        // stripes.
        var middle = Enumerable.Range(0, picture.Width).Select(x => picture.GetPixel32(x, picture.Height / 2).A).ToArray();
        if (pattern < 0)
        {
            Assert.All(picture.Pixels, c => Assert.Equal(0, c.A)); // a plain cup is clear plastic all over
            return;
        }
        // Stripes printed on clear plastic: solid ink and clear gaps across the cup's middle.
        Assert.Contains((byte)255, middle);
        Assert.True(middle.Count(a => a == 0) > picture.Width / 4, "the gaps between the stripes are clear");
    }

    [Fact]
    public void Next_takes_the_picture_of_the_cup_freezes_the_stickers_and_goes_on_a_second_later()
    {
        using var s = CupScene.Open();
        s.ChoosePattern(1);
        var sticker = s.PlaceSticker(2);
        var scenes = new List<string>();
        // Subscribed before the tap, so that the later scene's loading cannot be missed.
        s.Host.Engine.Scenes.SceneLoaded += scene => scenes.Add(scene.Name);

        s.Host.Tap("Canvas/Content/ButtonNext");

        var picture = GameData.FinishedCupSprite;
        Assert.NotNull(picture);
        var k = s.Host.Window.Height / 1400f;
        var rect = s.Host.Object(CupScene.Cup).Transform.SizeDelta;
        // The picture has the cup's size in window pixels, rounded up to whole ones. Taking off
        // 0.001 first keeps float noise from adding a pixel: 300.0004 gives 300, while 300.4 still
        // gives 301.
        Assert.Equal((int)MathF.Ceiling(rect.X * k - 0.001f), picture.Rect.Width);
        Assert.Equal((int)MathF.Ceiling(rect.Y * k - 0.001f), picture.Rect.Height);
        Assert.Contains(picture.Texture.Pixels, c => c.A > 0);
        // The stickers' holder must hang under its mask once the picture is taken, so the visible
        // cup keeps its structure.
        Assert.Same(s.Host.Object(CupScene.Cup + "/CupMask2/StickersHolderMask"), s.Host.Object(CupScene.Holder).Parent);
        Assert.False(s.Transform.bMoveDecoratins);
        Assert.True(BlockClicks.Instance!.IsBlocking);

        var at = sticker.Transform.Position;
        // A drag that would normally move the sticker, tried while the scene waits to go on.
        s.DragAlong(s.ScreenOf(sticker), s.OnCup(150, 150));
        Assert.Equal(at, sticker.Transform.Position);

        s.Host.Until(() => scenes.Contains(SceneNames.SelectFlavor), 300, "the flavour scene");
        // The next scene must find the same sprite object, not a fresh picture.
        Assert.Same(picture, GameData.FinishedCupSprite);
    }

    [Fact]
    public void Numbers_outside_the_lists_are_logged_and_change_nothing()
    {
        // No button gives such numbers; a scene file with a stray button could.
        using var s = CupScene.Open();
        var pattern = s.Host.Object(CupScene.Cup + "/CupMask/CupPattern").GetComponent<Image>()!;

        // The handlers are called directly, since taps can't produce these numbers. They cover a
        // number far too high, one below zero and, with Count, the first one past the end of the
        // list.
        s.Scene.ButtonSelectPatternClicked(99);
        s.Scene.ButtonSelectStickerClicked(-1);
        s.Scene.stickers!.CreateSticker(s.Scene.stickers.StickerTemplates.Count);
        s.Scene.ButtonChangeColorClicked(42);
        s.Host.Frames(2);

        Assert.Equal(0f, pattern.Color.A);
        Assert.Empty(s.Stickers);
        var lines = s.Host.Log.Lines;
        Assert.Contains(lines, l => l.Contains("no pattern number 99", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("no sticker number -1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("ink colour number 42", StringComparison.Ordinal));
        s.OpenPainting(); // the painting still works
        StrokeAcross(s);
        Assert.True(PaintedPixels(PainterOf(s)) > 0);
    }
}
