/*
 * Tests finger painting on the cup, replay, and the step that stores the cup's picture and leads
 * to the flavour scene. Tests open the painting pop-up, drag a stroke with StrokeAcross, and end
 * it with accept or close. Results are read straight from the TexturePainter's pixel bytes, found
 * through PainterOf and counted by PaintedPixels. MaskImages gathers the masks of the visible cup
 * and of its copy under CanvasCapture, whose sprites must change together.
 */
using Brrrista.Game.Scenes.Decoration;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Painting;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Decoration;

public class PaintingAndNextTests
{
    const string Painter = CupScene.Cup + "/CupMask/PaintedTex";

    static TexturePainter PainterOf(CupScene s) => s.Host.Object(Painter).GetComponent<TexturePainter>()!;

    /// <summary>
    /// Pixels holds four bytes per pixel with alpha last, so the loop starts at 3 and steps by 4. A
    /// pixel counts as painted with any alpha above 0, whatever its ink.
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
        // The first ink is already chosen when the pop-up opens, before any button is tapped.
        Assert.True(HighlightIsBehind(s, 1));
        s.Host.Tap(CupScene.PaintPanel + "ContentHolder/ButtonColor5");
        Assert.True(HighlightIsBehind(s, 5));
        StrokeAcross(s);

        var p = PainterOf(s);
        Assert.True(PaintedPixels(p) > 500, "the stroke painted");
        var mask = s.Scene.maskTexture!;
        var size = p.Texture!.Width;
        // Testing each second row and column looks at a quarter of the pixels, which is enough to
        // find a stroke outside the mask. The painting is taken as square, with size used for both
        // directions.
        for (var y = 0; y < size; y += 2)
            for (var x = 0; x < size; x += 2)
            {
                // The mask pixel under this pixel's centre, as the painter reads it.
                var inside = mask.Pixels[(int)((y + 0.5f) * mask.Height / size) * mask.Width + (int)((x + 0.5f) * mask.Width / size)].A >= TexturePainter.MaskThreshold;
                // Only paint outside the mask is an error. Pixels inside may be empty, as the
                // stroke does not fill the cup.
                if (!inside) Assert.True(p.Pixels[(y * size + x) * 4 + 3] == 0, $"paint outside the cup at ({x}, {y})");
            }
        var under = p.SurfacePixelOf(s.Host.WorldPointOfScreen(s.OnCup(0, 0))); // the stroke passes the cup's middle
        // Row times width plus column gives the pixel, and times 4 gives its red byte. With a
        // width of 512, pixel (10, 2) starts at (2 × 512 + 10) × 4 = 4136.
        var centre = ((int)under.Y * size + (int)under.X) * 4;
        // The buttons count from 1 and the list from 0, so ButtonColor5 is entry 4.
        var ink = s.Scene.paintingColors[4].ToColor32();
        Assert.Equal((ink.R, ink.G, ink.B), (p.Pixels[centre], p.Pixels[centre + 1], p.Pixels[centre + 2]));
    }

    [Fact]
    public void The_highlight_pops_up_behind_each_chosen_ink_and_settles_at_full_size()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        var highlight = s.Host.Object(CupScene.PaintPanel + "ContentHolder/ColorButtonBG").Transform;
        // The first ink is selected on opening, so both taps are real changes and each has to
        // start the pop again.
        foreach (var button in new[] { 4, 7 })
        {
            s.Host.Tap(CupScene.PaintPanel + "ContentHolder/ButtonColor" + button);
            Assert.True(highlight.LocalScale.X < 0.9f, $"the ring starts small, at {highlight.LocalScale.X}");
            var largest = 0f;
            // The largest scale is recorded on the way, because the overshoot is over by the end.
            // The extra 0.1 seconds let the ring reach its final size before that is checked.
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
    /// Compares world positions, so it tells that the ring is centred on the button but nothing
    /// about its size. The tolerance only covers rounding.
    /// </summary>
    static bool HighlightIsBehind(CupScene s, int button)
    {
        var highlight = s.Host.Object(CupScene.PaintPanel + "ContentHolder/ColorButtonBG").Transform.Position;
        var target = s.Host.Object(CupScene.PaintPanel + "ContentHolder/ButtonColor" + button).Transform.Position;
        return Vector3.Distance(highlight, target) < 1e-4f;
    }

    [Fact]
    public void Accept_puts_the_painting_on_both_cups_and_opening_again_starts_from_an_empty_one()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        StrokeAcross(s);
        s.EndPainting("ButtonAccept");

        var p = PainterOf(s);
        var cup = s.Host.Object(CupScene.Cup + "/CupMask/PaintedTex").GetComponent<RawImage>()!;
        var copy = s.Host.Object("CanvasCapture/SC_Cup/SC_CupMask/SC_PaintedTex").GetComponent<RawImage>()!;
        Assert.Same(p.Texture, cup.Texture);
        Assert.Same(p.Texture, copy.Texture);
        // Mask sprite 1 is in use once a painting is accepted and sprite 0 when there is none, on
        // all four masks.
        Assert.All(MaskImages(s), m => Assert.Same(s.Scene.CupMaskSprites[1], m.Sprite));
        Assert.False(p.DrawingEnabled);
        Assert.True(PaintedPixels(p) > 0);

        s.OpenPainting();
        // The painter's own bytes are checked here and the texture's pixels next, since clearing
        // one without uploading it would leave old paint on the cup.
        Assert.Equal(0, PaintedPixels(p));
        Assert.All(p.Texture!.Pixels, c => Assert.Equal(0, c.A)); // what the cup shows is empty too
        Assert.True(p.DrawingEnabled);
    }

    [Fact]
    public void While_painting_the_paint_lies_under_the_stickers_as_it_will_after_accept_and_the_stickers_keep_still()
    {
        using var s = CupScene.Open();
        var sticker = s.PlaceSticker(5);
        // Confirming hides the tool first, so the alpha of 0 checked later shows that the drag did
        // not bring it back.
        s.Host.Tap(CupScene.Tool + "/Box/ButtonCheck");
        var at = sticker.Transform.Position;
        s.OpenPainting();

        var painter = s.Host.Object(Painter);
        Assert.True(Brrrista.Platform.Rendering.DrawOrder.IsDrawnAfter(sticker, painter), "the sticker is drawn over the live painting");
        // The drag starts right on the sticker, where it would move it if the pop-up were closed.
        // Here it must paint instead.
        s.DragAlong(s.ScreenOf(sticker), s.OnCup(150, -150));

        Assert.Equal(at, sticker.Transform.Position);
        Assert.Equal(0f, s.ToolGroup.Alpha);
        var p = PainterOf(s);
        var under = p.SurfacePixelOf(s.Host.WorldPointOfScreen(s.ScreenOf(sticker)));
        // The + 3 picks the alpha byte of the pixel under the sticker's centre, so any ink counts.
        Assert.True(p.Pixels[((int)under.Y * p.Texture!.Width + (int)under.X) * 4 + 3] > 0, "the stroke painted under the sticker");

        s.EndPainting("ButtonAccept");
        Assert.True(Brrrista.Platform.Rendering.DrawOrder.IsDrawnAfter(sticker, s.Host.Object(CupScene.Cup + "/CupMask/PaintedTex")));
    }

    [Fact]
    public void Close_throws_the_painting_away_on_both_cups()
    {
        using var s = CupScene.Open();
        s.OpenPainting();
        StrokeAcross(s);
        // A painting is accepted first, so that closing has an applied texture and switched masks
        // to undo and not just a fresh stroke.
        s.EndPainting("ButtonAccept");
        s.OpenPainting();
        StrokeAcross(s);

        s.EndPainting("ButtonClose");

        var p = PainterOf(s);
        Assert.Equal(0, PaintedPixels(p));
        Assert.False(p.DrawingEnabled);
        Assert.All(MaskImages(s), m => Assert.Same(s.Scene.CupMaskSprites[0], m.Sprite));
        StrokeAcross(s); // the pop-up is closed: the finger paints no more
        Assert.Equal(0, PaintedPixels(p));
    }

    /// <summary>
    /// Lists two masks on the visible cup and two on the copy. The query is lazy and built anew for
    /// each call, so the objects are looked up at the moment of the assert.
    /// </summary>
    static IEnumerable<Image> MaskImages(CupScene s) =>
        new[] { CupScene.Cup + "/CupMask", CupScene.Cup + "/CupMask2", "CanvasCapture/SC_Cup/SC_CupMask", "CanvasCapture/SC_Cup/SC_CupMask2" }
            .Select(path => s.Host.Object(path).GetComponent<Image>()!);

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
        // Two frames pass so that the removed stickers are out of the holder before they are
        // counted.
        s.Host.Frames(2);

        Assert.Empty(s.Stickers);
        Assert.Null(s.Transform.ActiveDecoration);
        Assert.Equal(0, PaintedPixels(PainterOf(s)));
        Assert.All(MaskImages(s), m => Assert.Same(s.Scene.CupMaskSprites[0], m.Sprite));
        Assert.Equal(0f, s.Host.Object("CanvasCapture/SC_Cup/SC_CupMask/SC_CupPattern").GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void Next_takes_the_picture_of_the_cup_freezes_the_stickers_and_goes_on_a_second_later()
    {
        using var s = CupScene.Open();
        s.ChoosePattern(1);
        var sticker = s.PlaceSticker(2);
        var scenes = new List<string>();
        // Subscribed before the tap, so no scene load that follows it can be missed.
        s.Host.Engine.Scenes.SceneLoaded += scene => scenes.Add(scene.Name);

        s.Host.Tap("Canvas/Content/ButtonNext");

        // The picture is read with no wait after the tap, so it has to be stored well before the
        // scene changes.
        var picture = GameData.FinishedCupSprite;
        Assert.NotNull(picture);
        var k = s.Host.Window.Height / 1400f;
        var rect = s.Host.Object("CanvasCapture/SC_Cup").Transform.SizeDelta;
        // The picture's size is the copy's size in window pixels, rounded up so that no part of a
        // pixel is cut off. Taking away 0.001 keeps float noise from adding a pixel: 400.0002
        // gives 400, while 400.3 gives 401.
        Assert.Equal((int)MathF.Ceiling(rect.X * k - 0.001f), picture.Rect.Width);
        Assert.Equal((int)MathF.Ceiling(rect.Y * k - 0.001f), picture.Rect.Height);
        Assert.Contains(picture.Texture.Pixels, c => c.A > 0);
        Assert.Same(s.Host.Object(CupScene.Cup + "/CupMask2/StickersHolderMask"), s.Host.Object(CupScene.Holder).Parent);
        Assert.False(s.Transform.bMoveDecoratins);
        Assert.True(BlockClicks.Instance!.IsBlocking);

        var at = sticker.Transform.Position;
        // The same kind of drag moves a selected sticker in normal play; after Next it must leave
        // the sticker where the picture shows it.
        s.DragAlong(s.ScreenOf(sticker), s.OnCup(150, 150));
        Assert.Equal(at, sticker.Transform.Position);

        // The whole list is searched, so a scene loaded in between does not matter.
        s.Host.Until(() => scenes.Contains("SelectFlavor"), 300, "the flavour scene");
        // The same sprite must still be there after the scene change, because the scenes that
        // follow get the cup from GameData.
        Assert.Same(picture, GameData.FinishedCupSprite);
    }

    [Fact]
    public void Numbers_outside_the_lists_are_logged_and_change_nothing()
    {
        // No button gives such numbers; a scene file with a stray button could.
        using var s = CupScene.Open();
        var pattern = s.Host.Object(CupScene.Cup + "/CupMask/CupPattern").GetComponent<Image>()!;

        // The methods are called directly because no tap can produce these numbers.
        s.Scene.ButtonSelectPatternClicked(99);
        s.Scene.ButtonSelectStickerClicked(-1);
        // Count is one past the last valid index, the nearest wrong number above the list, as -1
        // is the nearest below it.
        s.Scene.stickers!.CreateSticker(s.Scene.stickers.StickerTemplates.Count);
        s.Scene.ButtonChangeColorClicked(42);
        s.Host.Frames(2);

        // An alpha of 0 means that no pattern was put on the cup.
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
