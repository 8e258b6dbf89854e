/*
 * Tests FontSet without a window: how it wraps lines, picks a font for a pixel size and caches
 * layouts. For returns a font, its step and a scale. Layout works in the font's own units, so box
 * widths are divided by the scale on the way in and results multiplied by it on the way out.
 */
using Brrrista.Game;

namespace Brrrista.Desktop.Tests;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees fonts or layouts
    /// cached by another, and Dispose frees the set after each.
    /// </summary>
    readonly FontSet _fonts = new(File.ReadAllBytes(Path.Combine(GameBase.FindAssetsRoot(), "fonts", "Comfortaa-Bold.ttf")));

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("A wrapped text that breaks at spaces to fit the box", 300f)]
    [InlineData("Short words a b c d e f g h i j k l m n o p", 120f)]
    [InlineData("Two  spaces   between   words", 150f)]
    [InlineData("first line\nsecond line that is a good deal longer", 250f)]
    public void Wrapped_lines_fit_the_box_and_keep_every_word_in_order(string text, float boxWidth)
    {
        var (font, step, scale) = _fonts.For(32);
        var layout = _fonts.Layout(text, font, step, boxWidth / scale);

        // Guards the checks below, which would prove little about wrapping if the text fitted on
        // one line.
        Assert.True(layout.Lines.Length > 1);
        foreach (var line in layout.Lines)
        {
            var part = text.Substring(line.Start, line.Length);
            Assert.True(line.Width * scale <= boxWidth + 1, $"\"{part}\" is {line.Width * scale} px wide in a {boxWidth} px box");
            // A space at which a line breaks belongs to neither line.
            Assert.Equal(part.Trim(' '), part);
        }
        // Empty entries are dropped on both sides, so runs of spaces do not count as words, and
        // only the words and their order are compared.
        var words = text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var laidOut = layout.Lines.SelectMany(l => text.Substring(l.Start, l.Length).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(words, laidOut);
    }

    [Fact]
    public void A_word_wider_than_the_box_gets_a_line_of_its_own()
    {
        var (font, step, scale) = _fonts.For(32);
        var layout = _fonts.Layout("go Brrrrrrrrrrrrrrrrrista go", font, step, 100 / scale);

        // The long word is neither split nor dropped, and its neighbours do not share its line.
        Assert.Equal(["go", "Brrrrrrrrrrrrrrrrrista", "go"], layout.Lines.Select(l => "go Brrrrrrrrrrrrrrrrrista go".Substring(l.Start, l.Length)));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(31f)]
    [InlineData(64f)]
    [InlineData(150f)]
    public void Measured_size_follows_the_pixel_size(float pixelSize)
    {
        var (font, step, scale) = _fonts.For(pixelSize);
        // An infinite width rules out wrapping, so Width is that of the whole word.
        var layout = _fonts.Layout("Brrrista", font, step, float.PositiveInfinity);
        var (font2, step2, scale2) = _fonts.For(pixelSize * 2);
        var layout2 = _fonts.Layout("Brrrista", font2, step2, float.PositiveInfinity);

        // Sizes are drawn from a few fonts, scaled: the result must still be proportional.
        var width = layout.Width * scale;
        var width2 = layout2.Width * scale2;
        Assert.InRange(width2 / width, 1.9f, 2.1f);
        Assert.InRange(layout.LineHeight * scale, pixelSize * 0.9f, pixelSize * 1.6f);
    }

    [Fact]
    public void A_text_drawn_every_frame_keeps_its_layout_while_changing_texts_come_and_go()
    {
        // The small capacity makes eviction certain: the title and 100 different numbers compete
        // for 8 places.
        using var fonts = new FontSet(File.ReadAllBytes(Path.Combine(GameBase.FindAssetsRoot(), "fonts", "Comfortaa-Bold.ttf")), layoutCapacity: 8);
        var (font, step, _) = fonts.For(32);
        var title = fonts.Layout("Brrrista", font, step, float.PositiveInfinity);

        // A counter that shows a new number every frame, beside the title drawn every frame.
        for (var i = 0; i < 100; i++)
        {
            fonts.Layout(i.ToString(System.Globalization.CultureInfo.InvariantCulture), font, step, float.PositiveInfinity);
            // Asking for the title after every number keeps it recently used. Assert.Same demands
            // the very same object, so a layout evicted and built again would fail.
            Assert.Same(title, fonts.Layout("Brrrista", font, step, float.PositiveInfinity));
        }
        Assert.Equal(8, fonts.CachedLayoutCount);
    }

    [Fact]
    public void A_text_growing_in_and_bouncing_is_drawn_from_its_resting_size_and_far_from_it_from_its_own()
    {
        using var fonts = new FontSet(File.ReadAllBytes(Path.Combine(GameBase.FindAssetsRoot(), "fonts", "Comfortaa-Bold.ttf")));
        var resting = fonts.For(48, 48).Font;

        // A pop-up's opening: from half size, past its size and back (easeOutBack).
        foreach (var scale in new[] { 0.5f, 0.62f, 0.8f, 0.97f, 1.1f, 1.2f, 1.05f, 1f })
        {
            Assert.Same(resting, fonts.For(48 * scale, 48).Font);
        }
        // Has to come before the calls below, which ask for other fonts.
        Assert.Equal(1, fonts.FontCount);

        Assert.NotSame(resting, fonts.For(48 * 0.3f, 48).Font);
        Assert.NotSame(resting, fonts.For(48 * 1.6f, 48).Font);
        // 30 is 0.625 of 48, a ratio that shares the resting font when 48 is passed as the second
        // argument. Only its absence makes the difference here.
        Assert.NotSame(resting, fonts.For(30).Font); // no resting size given: the size's own step
    }
}
