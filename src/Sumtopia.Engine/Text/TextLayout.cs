/*
 * Turns a string and a style into positioned glyphs. Build parses the text into _chars, picks a
 * size, cuts _chars into _lines and places the glyphs from those lines; each step reads what the
 * one before left in the shared buffers. The Preferred methods stop after line breaking, so they
 * replace the parsed text and LineCount but leave Glyphs, FontSize and the content size from the
 * last Build.
 */
using System.Runtime.InteropServices;
using System.Text;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Text;

/// <summary>
/// Lays text out in a box: rich-text colours, word wrapping, alignment, best fit and truncation. Buffers are
/// reused, so laying out the same label again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<(int Codepoint, Color Color)> _chars = new();
    private readonly Stack<Color> _colors = new();
    private readonly List<Line> _lines = new();
    private readonly List<LaidGlyph> _glyphs = new();
    /// <summary>
    /// Key of what _chars holds now; it stores the caller's string, not the normalized copy, so the
    /// reference test in Parse can match.
    /// </summary>
    private string? _parsedText;
    private Color _parsedColor;
    private bool _parsedRich;

    private struct Line
    {
        public int Start, End; // [Start, End) of _chars, without the break character
        public float Width;    // without trailing spaces
    }

    /// <summary>
    /// A view over the list's own buffer, so finish with it before the next Build.
    /// </summary>
    public ReadOnlySpan<LaidGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);
    public int LineCount => _lines.Count;

    /// <summary>The size the text was set at (differs from the style's size under best fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Widest line and the height of all lines, at <see cref="FontSize"/>.</summary>
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }

    /// <summary>Text shown after parsing (no tags), for measuring and tests.</summary>
    public string VisibleText
    {
        get
        {
            var sb = new StringBuilder(_chars.Count);
            foreach (var (cp, _) in _chars) sb.Append(char.ConvertFromUtf32(cp));
            return sb.ToString();
        }
    }

    public void Build(string? text, in TextStyle style, float width, float height)
    {
        Parse(text ?? "", style);
        float size = style.Size;
        if (style.BestFit) size = FindBestFit(style, width, height);
        // Needed after best fit too, because the last size probed there need not be the one
        // chosen.
        BreakLines(style, size, width);
        Place(style, size, width, height);
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth(string? text, in TextStyle style)
    {
        Parse(text ?? "", style);
        BreakLines(style, style.Size, float.PositiveInfinity);
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return w;
    }

    /// <summary>Height of the text wrapped to <paramref name="width"/>.</summary>
    public float PreferredHeight(string? text, in TextStyle style, float width)
    {
        Parse(text ?? "", style);
        BreakLines(style, style.Size, style.Wrap ? width : float.PositiveInfinity);
        return BlockHeight(style, style.Size, _lines.Count);
    }

    private void Parse(string text, in TextStyle style)
    {
        // Strings are immutable, so the same reference means the same content. An equal string in
        // another instance is simply parsed again.
        if (ReferenceEquals(text, _parsedText) && _parsedColor == style.Color && _parsedRich == style.RichText) return;
        string normal = text;
        // Layout places one glyph per codepoint, so composing first turns e plus a combining acute
        // into the single é. Where the platform can't normalize, the text is used as given.
        if (!text.IsNormalized(NormalizationForm.FormC))
        {
            try { normal = text.Normalize(NormalizationForm.FormC); }
            catch (PlatformNotSupportedException) { }
        }
        RichText.Parse(normal, style.Color, style.RichText, _chars, _colors);
        _parsedText = text;
        _parsedColor = style.Color;
        _parsedRich = style.RichText;
    }

    /// <summary>
    /// The first line takes its full height and each further one adds a spaced step: three lines of
    /// height 20 at spacing 1.5 give 20 * (1.5 * 2 + 1) = 80.
    /// </summary>
    private static float BlockHeight(in TextStyle style, float size, int lines) =>
        lines == 0 ? 0 : style.Font.LineHeight(size) * (style.LineSpacing * (lines - 1) + 1);

    /// <summary>
    /// Tries whole sizes only, the largest first, then a binary search that relies on smaller sizes
    /// fitting whenever a larger one does. For 10..40 it tries 40, then 25, then continues in
    /// 26..40 or 10..24. If nothing fits, the minimum is returned and the text may overflow.
    /// </summary>
    private float FindBestFit(in TextStyle style, float width, float height)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1, style.MinSize)), hi = (int)MathF.Floor(MathF.Max(lo, style.MaxSize));
        if (Fits(style, hi, width, height)) return hi;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(style, mid, width, height)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private bool Fits(in TextStyle style, float size, float width, float height)
    {
        BreakLines(style, size, width);
        if (BlockHeight(style, size, _lines.Count) > height + 0.01f) return false;
        // Height alone would miss a long line when wrapping is off.
        foreach (var l in _lines)
            if (l.Width > width + 0.01f) return false;
        return true;
    }

    /// <summary>
    /// Breaks greedily at the last space, or inside a word when the line has none. With advances of
    /// 10 and width 50, "ab cde" overflows at e: the line "ab" closes with width 20, and the next
    /// starts at c with x = 20 before e is added.
    /// </summary>
    private void BreakLines(in TextStyle style, float size, float width)
    {
        _lines.Clear();
        var font = style.Font;
        bool wrap = style.Wrap && !float.IsInfinity(width);
        int start = 0, lastSpace = -1;
        float x = 0, widthAtSpace = 0;
        for (int i = 0; i < _chars.Count; i++)
        {
            int cp = _chars[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(start, i, x, font, size);
                start = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            float adv = font.Advance(cp, size);
            if (cp == ' ')
            {
                // Spaces never trigger a wrap; they only mark where the line may be cut and how
                // wide it was before them.
                lastSpace = i;
                widthAtSpace = x;
            }
            else if (wrap && x + adv > width && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace, widthAtSpace, font, size);
                    start = lastSpace + 1;
                    x = Measure(start, i, font, size);
                }
                else
                {
                    AddLine(start, i, x, font, size);
                    start = i;
                    x = 0;
                }
                lastSpace = -1;
            }
            x += adv;
        }
        // Closes the last line. A final break leaves an empty line after it, so "a\n" gives two
        // lines, while empty text ends up with none.
        if (_chars.Count > 0 || _lines.Count == 0) AddLine(start, _chars.Count, x, font, size);
        if (_chars.Count == 0) _lines.Clear();
    }

    private float Measure(int from, int to, Font font, float size)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += font.Advance(_chars[i].Codepoint, size);
        return w;
    }

    private void AddLine(int start, int end, float width, Font font, float size)
    {
        int e = end;
        // Only the width loses the trailing spaces, so they don't shift centred or right-aligned
        // lines; End still includes them.
        while (e > start && _chars[e - 1].Codepoint == ' ')
        {
            e--;
            width -= font.Advance(' ', size);
        }
        _lines.Add(new Line { Start = start, End = end, Width = MathF.Max(0, width) });
    }

    private void Place(in TextStyle style, float size, float width, float height)
    {
        _glyphs.Clear();
        FontSize = size;
        var font = style.Font;
        float lineHeight = font.LineHeight(size), step = lineHeight * style.LineSpacing, ascent = font.Ascent(size);
        int lineCount = _lines.Count;
        // Drops lines from the bottom until the rest fit, possibly leaving none.
        if (style.Truncate && !float.IsInfinity(height))
        {
            while (lineCount > 0 && BlockHeight(style, size, lineCount) > height + 0.01f) lineCount--;
        }
        float block = BlockHeight(style, size, lineCount);
        int a = (int)style.Alignment;
        // MiddleRight is 5, so vertical is 1 and horizontal is 2.
        int vertical = a / 3, horizontal = a % 3;
        float top = vertical switch { 0 => 0, 1 => (height - block) * 0.5f, _ => height - block };
        float widest = 0;
        for (int li = 0; li < lineCount; li++)
        {
            var line = _lines[li];
            widest = MathF.Max(widest, line.Width);
            float x = horizontal switch { 0 => 0, 1 => (width - line.Width) * 0.5f, _ => width - line.Width };
            // An unbounded width has no centre or right edge, so lines start at the left.
            if (float.IsInfinity(width) || float.IsNaN(x)) x = 0;
            float baseline = top + li * step + ascent;
            for (int i = line.Start; i < line.End; i++)
            {
                var (cp, color) = _chars[i];
                // Spaces and control characters move the pen but produce no glyph.
                if (cp != ' ' && cp != '\t' && cp >= 0x20) _glyphs.Add(new LaidGlyph(font.Resolve(cp), x, baseline, color));
                x += font.Advance(cp, size);
            }
        }
        ContentWidth = widest;
        ContentHeight = block;
        // Keeps LineCount equal to the lines actually placed.
        if (lineCount < _lines.Count) _lines.RemoveRange(lineCount, _lines.Count - lineCount);
    }
}
