using FontStashSharp;

namespace Brrrista.Desktop;

/// <summary>One line of a laid-out text: a part of the string and its width in font units.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>A text broken into lines at one font size, in that font's units.</summary>
internal sealed class TextLayoutResult(TextLine[] lines, float lineHeight)
{
    public TextLine[] Lines { get; } = lines;
    public float LineHeight { get; } = lineHeight;

    public float Width
    {
        get
        {
            var w = 0f;
            foreach (var l in Lines) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    public float Height => Lines.Length * LineHeight;
}

/// <summary>
/// The game's font at a few fixed sizes, and line breaking with a cache. Sizes are rounded to quarter
/// octaves and drawn scaled, so a text that grows in an animation does not rasterise a new font every frame.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this many times their size, so scaled-up text stays crisp.</summary>
    public const float ResolutionFactor = 2f;

    const int StepsPerOctave = 4;
    const int MinStep = 2 * StepsPerOctave;  // 4 px
    const int MaxStep = 9 * StepsPerOctave;  // 512 px
    const int MaxCachedLayouts = 512;

    readonly FontSystem _system;
    readonly Dictionary<int, DynamicSpriteFont> _fonts = new();
    readonly Dictionary<LayoutKey, TextLayoutResult> _layouts = new();
    readonly List<TextLine> _scratch = new();

    public FontSet(byte[] ttf)
    {
        _system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = ResolutionFactor,
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
        });
        _system.AddFont(ttf);
    }

    /// <summary>The font to draw a size with, and the scale that brings it to that size.</summary>
    public (DynamicSpriteFont Font, int Step, float Scale) For(float pixelSize)
    {
        var step = Math.Clamp((int)MathF.Round(MathF.Log2(MathF.Max(pixelSize, 1f)) * StepsPerOctave), MinStep, MaxStep);
        if (!_fonts.TryGetValue(step, out var font))
        {
            font = _system.GetFont(MathF.Pow(2f, step / (float)StepsPerOctave));
            _fonts[step] = font;
        }
        return (font, step, pixelSize / font.FontSize);
    }

    /// <summary>Breaks a text into lines at '\n', and at spaces to fit maxWidth (font units) when it is finite.</summary>
    public TextLayoutResult Layout(string text, DynamicSpriteFont font, int step, float maxWidth)
    {
        var wrapAt = float.IsFinite(maxWidth) ? Math.Max(1, (int)MathF.Ceiling(maxWidth)) : int.MaxValue;
        var key = new LayoutKey(text, step, wrapAt);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();

        _scratch.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            BreakParagraph(text, start, end, font, wrapAt);
            if (end == text.Length) break;
            start = end + 1;
        }
        var result = new TextLayoutResult([.. _scratch], font.LineHeight);
        _layouts[key] = result;
        return result;
    }

    void BreakParagraph(string text, int start, int end, DynamicSpriteFont font, int wrapAt)
    {
        if (end > start && text[end - 1] == '\r') end--;
        var whole = Measure(text, start, end, font);
        if (whole <= wrapAt || wrapAt == int.MaxValue)
        {
            _scratch.Add(new TextLine(start, end - start, whole));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            // Longest run of whole words that fits; a single word wider than the box gets a line of its own.
            var lineEnd = -1;
            var width = 0f;
            for (var i = lineStart; i <= end; i++)
            {
                // Break candidates: the end, and the first space after a word.
                if (i < end && (text[i] != ' ' || (i > lineStart && text[i - 1] == ' '))) continue;
                var w = Measure(text, lineStart, i, font);
                if (w > wrapAt && lineEnd > lineStart) break;
                lineEnd = i;
                width = w;
                if (w > wrapAt) break;
            }
            _scratch.Add(new TextLine(lineStart, lineEnd - lineStart, width));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    static float Measure(string text, int start, int end, DynamicSpriteFont font) =>
        end <= start ? 0f : font.MeasureString(text.Substring(start, end - start)).X;

    public void Dispose() => _system.Dispose();

    readonly record struct LayoutKey(string Text, int Step, int WrapAt);
}
