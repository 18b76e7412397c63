/*
 * Checks how the title font hands characters it lacks to the bold body font, both when text is
 * laid out and when it is measured. The constructor registers the engine's loaders, which the
 * Resources.Load calls behind Title and Bold rely on. Bare builds a second font from the same data
 * with no fallback, which gives the tests a font to compare with and one whose chain they can
 * change without touching the loaded one.
 */
using Sumtopia.Engine.Tests.Support;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Tests.Text;

public sealed class FontFallbackTests : IDisposable
{
    private const string Russian = "Играть вместе";

    public FontFallbackTests() => EngineLoaders.Register();

    // leave nothing cached for tests that count what an unload releases
    public void Dispose() => Resources.UnloadUnusedAssets().GetAwaiter().GetResult();

    private static Font Title => Resources.Load<Font>("Fonts/Quicksand-Bold");

    private static Font Bold => Resources.Load<Font>("Fonts/Andika-Bold");

    [Fact]
    public void The_title_font_draws_russian_with_the_bold_body_font()
    {
        var title = Title;
        Assert.Same(Bold, title.Fallback);
        Assert.False(title.HasGlyph('И'));

        var layout = new TextLayout();
        layout.Build(Russian, new TextStyle(title, 40), 2000, 200);

        // Spaces leave no glyph in the layout, so the expected text is compared without them.
        var drawn = layout.Glyphs.ToArray();
        Assert.Equal(Russian.Replace(" ", ""), string.Concat(drawn.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.All(drawn, g => Assert.Same(Bold, title.FontFor(g.Codepoint)));
    }

    [Theory]
    [InlineData("Играть вместе")]
    [InlineData("Play вместе!")]
    [InlineData("Chơi ngay")]
    public void Measuring_takes_each_glyph_from_the_font_that_draws_it(string text)
    {
        var title = Title;
        float expected = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var own = title.HasGlyph(rune.Value);
            // HasGlyph answers for the font alone, not for its fallback, so it decides which
            // font's advance counts: in "Play вместе!" the Cyrillic letters are measured with
            // Bold.
            expected += own ? Bare(title).Advance(rune.Value, 30) : Bold.Advance(rune.Value, 30);
        }

        Assert.Equal(expected, title.Measure(text, 30), 2);
        Assert.Equal(expected, new TextLayout().PreferredWidth(text, new TextStyle(title, 30) { Wrap = false }), 2);
    }

    [Fact]
    public void Without_a_fallback_russian_shows_question_marks()
    {
        var layout = new TextLayout();
        layout.Build("Да", new TextStyle(Bare(Title), 40), 2000, 200);
        Assert.Equal(['?', '?'], layout.Glyphs.ToArray().Select(g => (char)g.Codepoint));
    }

    [Fact]
    public void A_chain_that_loops_back_is_refused()
    {
        var a = Bare(Title);
        var b = Bare(Bold);
        a.Fallback = b;
        // a already falls back to b, so b to a would close a loop of two, and a to a is a loop of
        // one. The refused assignment must also leave b.Fallback null.
        Assert.Throws<ArgumentException>(() => b.Fallback = a);
        Assert.Throws<ArgumentException>(() => a.Fallback = a);
        Assert.Null(b.Fallback);
    }

    /// <summary>The same font file without any fallback.</summary>
    private static Font Bare(Font font) => new(font.Data, font.Name);
}
