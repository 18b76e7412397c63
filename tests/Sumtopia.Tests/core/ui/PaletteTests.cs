/*
 * Compares the public static fields of Palette, read by reflection, with the colours in
 * palette.json, so that code and art cannot drift apart.
 */
using System.Reflection;
using System.Text.Json;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Rendering;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Ui;

public sealed class PaletteTests
{
    [Fact]
    public void The_palette_holds_exactly_the_colours_the_art_was_drawn_with()
    {
        var file = Path.Combine(RepositoryFiles.Root, "tools", "assets", "palette.json");
        // Keys get a capital first letter to match the field names.
        var art = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!
            .ToDictionary(p => char.ToUpperInvariant(p.Key[0]) + p.Key[1..], p => Parse(p.Value));

        var code = typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (Color)f.GetValue(null)!);

        // Sorting makes order irrelevant; a missing, extra or differing colour fails.
        Assert.Equal(art.OrderBy(p => p.Key, StringComparer.Ordinal), code.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    private static Color Parse(string hex) =>
        Color.TryParseHex(hex, out var color) ? color : throw new FormatException($"palette.json holds a bad colour '{hex}'");
}
