using System.Text;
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
/// The layouts last used are kept (least recently used go first), so texts that change do not push out
/// the ones drawn every frame; a layout found in the cache costs no allocation.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this many times their size, so scaled-up text stays crisp.</summary>
    public const float ResolutionFactor = 2f;

    const int StepsPerOctave = 4;
    const int MinStep = 2 * StepsPerOctave;  // 4 px
    const int MaxStep = 9 * StepsPerOctave;  // 512 px
    /// <summary>Layouts kept by default: every text of a few scenes at the sizes of their animations.</summary>
    public const int DefaultLayoutCapacity = 512;

    readonly FontSystem _system;
    readonly Dictionary<int, DynamicSpriteFont> _fonts = new();
    readonly Dictionary<LayoutKey, LinkedListNode<CachedLayout>> _layouts = new();
    readonly LinkedList<CachedLayout> _recent = new(); // most recently used first
    readonly int _layoutCapacity;
    readonly List<TextLine> _scratch = new();
    readonly StringBuilder _measured = new();

    public FontSet(byte[] ttf, int layoutCapacity = DefaultLayoutCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(layoutCapacity);
        _layoutCapacity = layoutCapacity;
        _system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = ResolutionFactor,
            TextureWidth = 1024,
            TextureHeight = 1024,
            PremultiplyAlpha = true,
        });
        _system.AddFont(ttf);
    }

    /// <summary>
    /// The font to draw a size with, and the scale that brings it to that size. A text between half and
    /// 1.25 times its resting size (growing in, bouncing) is drawn from the font of its resting size, so an
    /// opening animation rasterises one size, not one per step it passes.
    /// </summary>
    public (DynamicSpriteFont Font, int Step, float Scale) For(float pixelSize, float restPixelSize = 0)
    {
        var step = StepOf(pixelSize);
        if (restPixelSize > 0 && pixelSize >= restPixelSize * 0.5f && pixelSize <= restPixelSize * 1.25f) step = StepOf(restPixelSize);
        if (!_fonts.TryGetValue(step, out var font))
        {
            font = _system.GetFont(MathF.Pow(2f, step / (float)StepsPerOctave));
            _fonts[step] = font;
        }
        return (font, step, pixelSize / font.FontSize);
    }

    /// <summary>Font sizes made so far.</summary>
    public int FontCount => _fonts.Count;

    static int StepOf(float pixelSize) =>
        Math.Clamp((int)MathF.Round(MathF.Log2(MathF.Max(pixelSize, 1f)) * StepsPerOctave), MinStep, MaxStep);

    /// <summary>Breaks a text into lines at '\n', and at spaces to fit maxWidth (font units) when it is finite.</summary>
    public TextLayoutResult Layout(string text, DynamicSpriteFont font, int step, float maxWidth)
    {
        var wrapAt = float.IsFinite(maxWidth) ? Math.Max(1, (int)MathF.Ceiling(maxWidth)) : int.MaxValue;
        var key = new LayoutKey(text, step, wrapAt);
        if (_layouts.TryGetValue(key, out var node))
        {
            if (node != _recent.First)
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
            }
            return node.Value.Layout;
        }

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
        Remember(key, result);
        return result;
    }

    /// <summary>Layouts held in the cache now.</summary>
    public int CachedLayoutCount => _layouts.Count;

    void Remember(LayoutKey key, TextLayoutResult layout)
    {
        if (_layouts.Count < _layoutCapacity)
        {
            _layouts[key] = _recent.AddFirst(new CachedLayout(key, layout));
            return;
        }
        // The node of the layout used longest ago carries the new one.
        var oldest = _recent.Last!;
        _layouts.Remove(oldest.Value.Key);
        _recent.RemoveLast();
        oldest.Value = new CachedLayout(key, layout);
        _recent.AddFirst(oldest);
        _layouts[key] = oldest;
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

    // Through a reused builder: a substring per candidate line would allocate on every break tried.
    float Measure(string text, int start, int end, DynamicSpriteFont font)
    {
        if (end <= start) return 0f;
        _measured.Clear().Append(text, start, end - start);
        return font.MeasureString(_measured).X;
    }

    public void Dispose() => _system.Dispose();

    readonly record struct LayoutKey(string Text, int Step, int WrapAt);

    readonly record struct CachedLayout(LayoutKey Key, TextLayoutResult Layout);
}
