/*
 * Runs the rich text parser on short strings and compares each resulting character with its
 * colour. Parse starts from white with a fresh list and colour stack, and Describe turns the
 * result into "character#RRGGBBAA" items, so one expected string covers both the text and its
 * colours.
 */
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Tests.Text;

public class RichTextTests
{
    private static List<(int Codepoint, Color Color)> Parse(string text, bool rich = true)
    {
        var list = new List<(int, Color)>();
        RichText.Parse(text, Color.White, rich, list, new Stack<Color>());
        return list;
    }

    private static string Describe(List<(int Codepoint, Color Color)> chars) =>
        string.Join(" ", chars.Select(c => $"{char.ConvertFromUtf32(c.Codepoint)}{c.Color.ToHex()}"));

    /// <summary>
    /// In the nested case red is in force, blue replaces it for b, the first closing tag brings red
    /// back and the second brings back white. An unclosed tag colours up to the end, a stray
    /// closing tag vanishes without effect, and a malformed tag stays as text.
    /// </summary>
    [Theory]
    [InlineData("a<color=#FF0000>b</color>c", "a#FFFFFFFF b#FF0000FF c#FFFFFFFF")]
    [InlineData("<color=#00FF0080>g</color>", "g#00FF0080")]
    [InlineData("<color=#FF0000>r<color=#0000FF>b</color>r</color>w", "r#FF0000FF b#0000FFFF r#FF0000FF w#FFFFFFFF")]
    [InlineData("<color=red>x", "x#FF0000FF")]
    [InlineData("</color>x", "x#FFFFFFFF")]
    [InlineData("<b>x", "<#FFFFFFFF b#FFFFFFFF >#FFFFFFFF x#FFFFFFFF")]
    [InlineData("<color=#GG0000>x", "<#FFFFFFFF c#FFFFFFFF o#FFFFFFFF l#FFFFFFFF o#FFFFFFFF r#FFFFFFFF =#FFFFFFFF ##FFFFFFFF G#FFFFFFFF G#FFFFFFFF 0#FFFFFFFF 0#FFFFFFFF 0#FFFFFFFF 0#FFFFFFFF >#FFFFFFFF x#FFFFFFFF")]
    [InlineData("1 < 2", "1#FFFFFFFF  #FFFFFFFF <#FFFFFFFF  #FFFFFFFF 2#FFFFFFFF")]
    public void Colour_tags_colour_their_text_and_other_text_stays(string text, string expected)
    {
        Assert.Equal(expected, Describe(Parse(text)));
    }

    [Fact]
    public void Tags_are_plain_text_when_rich_text_is_off()
    {
        Assert.Equal("<color=#FF0000>a", string.Concat(Parse("<color=#FF0000>a", rich: false).Select(c => (char)c.Codepoint)));
    }

    [Fact]
    public void Strip_removes_only_understood_tags()
    {
        Assert.Equal("Score: 10 <b>", RichText.Strip("Score: <color=#FFD700FF>10</color> <b>"));
    }
}
