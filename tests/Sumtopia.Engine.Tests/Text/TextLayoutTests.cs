/*
 * Checks text layout through the glyphs it produces: which characters are drawn, where lines
 * break, where the block sits and which size best fit picks. Style supplies the common settings
 * and Lines turns placed glyphs back into text, so most tests build a layout and compare a short
 * string. Expected positions and widths come from the font's own metrics, so no pixel values are
 * written down.
 */
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Tests.Support;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Tests.Text;

public class TextLayoutTests
{
    private static TextStyle Style(float size = 40, Alignment align = Alignment.UpperLeft, bool wrap = true) =>
        new(TestFonts.Andika, size) { Alignment = align, Wrap = wrap };

    /// <summary>
    /// Glyphs that share a baseline form one line; lines are ordered by baseline and joined with
    /// "|", and glyphs within a line by X. Spaces produce no glyph, so "aaa aaa" reads back as
    /// "aaaaaa".
    /// </summary>
    private static string Lines(TextLayout layout, string text)
    {
        // rebuild each line's text from the glyph baselines
        var visible = new List<(float Baseline, float X, int Cp)>();
        foreach (var g in layout.Glyphs) visible.Add((g.Baseline, g.X, g.Codepoint));
        return string.Join("|", visible.GroupBy(v => v.Baseline).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(v => v.X).Select(v => char.ConvertFromUtf32(v.Cp)))));
    }

    [Theory]
    [InlineData("Hủy kết bạn với Bob?")]
    [InlineData("Ăn Đường Ơn Ưa ễ ộ ữ ỹ")]
    [InlineData("Zażółć gęślą jaźń ŝ ř")]
    public void Latin_extended_and_vietnamese_have_their_own_glyphs(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            Assert.True(TestFonts.Andika.HasGlyph(rune.Value), $"U+{rune.Value:X4} missing from Andika");
        var layout = new TextLayout();
        layout.Build(text, Style(), 2000, 200);
        Assert.Equal(text.Replace(" ", ""), Lines(layout, text));
    }

    [Fact]
    public void Decomposed_vietnamese_draws_its_combining_marks()
    {
        var layout = new TextLayout();
        layout.Build("Hu\u0309y", Style(), 2000, 200);
        Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.Codepoint == '?');
        // Either form passes: the layout may draw one composed letter, or the u and its combining
        // mark as two glyphs.
        Assert.Contains(Lines(layout, ""), new[] { "Hủy", "Hu\u0309y" });
    }

    [Fact]
    public void Missing_glyphs_show_a_question_mark()
    {
        var layout = new TextLayout();
        layout.Build("a\u4E2Db", Style(), 2000, 200);
        Assert.Equal("a?b", Lines(layout, ""));
    }

    [Fact]
    public void Measurements_scale_with_the_size_and_add_up()
    {
        var f = TestFonts.Andika;
        Assert.Equal(f.Advance('A', 20) + f.Advance('b', 20), f.Measure("Ab", 20), 3);
        Assert.Equal(f.Measure("Sumtopia", 20) * 3, f.Measure("Sumtopia", 60), 2);
        Assert.True(f.Advance('W', 40) > f.Advance('i', 40));
        // The small tolerance lets a font without any extra line gap pass, where line height
        // equals ascent plus descent.
        Assert.True(f.LineHeight(40) > f.Ascent(40) + f.Descent(40) - 0.01f);
    }

    [Theory]
    [InlineData("aaa aaa aaa", 8.5f, "aaaaaa|aaa")]
    [InlineData("aaa aaa aaa", 100f, "aaaaaaaaa")]
    [InlineData("one\ntwo", 100f, "one|two")]
    [InlineData("aaaaaaaaaa", 3f, "aaa|aaa|aaa|a")]
    public void Wrapping_breaks_at_spaces_then_inside_long_words(string text, float widthInChars, string expected)
    {
        var f = TestFonts.Andika;
        float charWidth = f.Advance('a', 40);
        var layout = new TextLayout();
        // The extra 2% keeps rounding from breaking a line that should just fit. For 8.5 the box
        // is 8.67 letters wide: two words take six letters and a space, while three need nine
        // letters and more. For 3 it is 3.06 wide, so ten letters split as 3, 3, 3 and 1.
        layout.Build(text, Style(), widthInChars * charWidth * 1.02f, 1000);
        Assert.Equal(expected, Lines(layout, text));
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 0f, 0f)]
    [InlineData(Alignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(Alignment.LowerRight, 1f, 1f)]
    [InlineData(Alignment.UpperRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_box(Alignment align, float fx, float fy)
    {
        var layout = new TextLayout();
        layout.Build("Hi", Style(40, align), 400, 200);
        var f = TestFonts.Andika;
        float w = f.Measure("Hi", 40), h = f.LineHeight(40);
        // The free space, box minus text, is shared out by fx and fy: 0 puts all of it after the
        // text, 0.5 half on each side, 1 all before it. The baseline lies one ascent below the top
        // of the line.
        Assert.Equal((400 - w) * fx, layout.Glyphs[0].X, 2);
        Assert.Equal((200 - h) * fy + f.Ascent(40), layout.Glyphs[0].Baseline, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var style = Style() with { BestFit = true, MinSize = 10, MaxSize = 120 };
        var layout = new TextLayout();
        layout.Build("Quick match", style, 300, 80);
        float size = layout.FontSize;
        // The upper bound is 119, not MaxSize, to show that the box and not the limit decided the
        // size.
        Assert.InRange(size, 10, 119);
        Assert.True(layout.ContentWidth <= 300 && layout.ContentHeight <= 80);
        var bigger = new TextLayout();
        bigger.Build("Quick match", style with { BestFit = false, Size = size + 1 }, 300, 80);
        // One size larger must fail in some way: too high, too wide, or wrapped into more lines
        // than the chosen size needed.
        Assert.True(bigger.ContentHeight > 80 || bigger.ContentWidth > 300 || bigger.LineCount > layout.LineCount);
    }

    [Fact]
    public void Best_fit_uses_the_maximum_when_everything_fits()
    {
        var layout = new TextLayout();
        layout.Build("ok", Style() with { BestFit = true, MinSize = 10, MaxSize = 30 }, 1000, 1000);
        Assert.Equal(30, layout.FontSize);
    }

    [Fact]
    public void Preferred_width_is_the_longest_unwrapped_line_without_tags()
    {
        var layout = new TextLayout();
        float w = layout.PreferredWidth("<color=#FF0000>long line</color>\nab", Style());
        Assert.Equal(TestFonts.Andika.Measure("long line", 40), w, 2);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit()
    {
        var layout = new TextLayout();
        float lh = TestFonts.Andika.LineHeight(40);
        // Two lines end at 2.0 line heights and fit; the third would end at 3.0, beyond the 2.5
        // available, and is dropped whole.
        layout.Build("a\nb\nc", Style() with { Truncate = true }, 500, lh * 2.5f);
        Assert.Equal("a|b", Lines(layout, ""));
    }
}
