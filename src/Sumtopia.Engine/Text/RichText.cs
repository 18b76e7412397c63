/*
 * Turns a marked-up string into a flat list of codepoint and colour pairs. Parse walks the text
 * once and tries each '<' with TryTag: a recognised tag only changes the current colour, and
 * everything else is emitted as text. Strip runs the same walk and rebuilds a string from the
 * codepoints, so both agree on what counts as a tag.
 */
using System.Text;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Text;

/// <summary>
/// Splits marked-up text into coloured codepoints. Understands <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c> and a few colour names, nested, closed by <c>&lt;/color&gt;</c>.
/// Anything else that looks like a tag is kept as text.
/// </summary>
public static class RichText
{
    private static readonly (string Name, Color Color)[] Named =
    {
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", new Color(0, 0.5f, 0)),
        ("blue", Color.Blue), ("yellow", new Color(1, 1, 0)), ("orange", new Color(1, 0.647f, 0)),
        ("grey", Color.Gray), ("gray", Color.Gray),
    };

    /// <summary>
    /// Output and colorStack belong to the caller and are cleared first, so they can be reused
    /// between calls. The stack holds the colours to return to, not the current one. With rich
    /// false, tags stay in the output as text.
    /// </summary>
    public static void Parse(string text, Color baseColor, bool rich, List<(int Codepoint, Color Color)> output, Stack<Color> colorStack)
    {
        output.Clear();
        colorStack.Clear();
        var color = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out int tagEnd, out bool closing, out Color tagColor))
            {
                if (closing)
                {
                    // A closing tag with nothing open is still swallowed but leaves the colour as
                    // it is.
                    if (colorStack.Count > 0) color = colorStack.Pop();
                }
                else
                {
                    colorStack.Push(color);
                    color = tagColor;
                }
                i = tagEnd;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            output.Add((cp, color));
        }
    }

    /// <summary>The text without the colour tags it understands.</summary>
    public static string Strip(string text)
    {
        var list = new List<(int, Color)>();
        Parse(text, Color.White, true, list, new Stack<Color>());
        var sb = new StringBuilder(text.Length);
        foreach (var (cp, _) in list) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    /// <summary>
    /// Sets end just past the '&gt;': for a red colour tag at index 0 the '&gt;' is at 10, so end
    /// is 11. It can be set on a false return too, so use it only on true.
    /// </summary>
    private static bool TryTag(string text, int at, out int end, out bool closing, out Color color)
    {
        end = 0;
        closing = false;
        color = default;
        int close = text.IndexOf('>', at);
        if (close < 0) return false;
        var tag = text.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            closing = true;
            return true;
        }
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = tag[6..].Trim('"');
        // Hex needs its leading '#'; without it the value can still match a name below.
        if (Color.TryParseHex(value, out color) && value.Length > 0 && value[0] == '#') return true;
        foreach (var (name, c) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        return false;
    }
}
