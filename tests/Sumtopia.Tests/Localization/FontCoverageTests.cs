/*
 * Checks that the shipped fonts can draw every text of the languages they are used for, and that
 * the reader of the font's character map can be relied on for that. The coverage test pairs fonts
 * with languages and looks up each character of the language's terms. Two further tests check the
 * reader itself, one with known characters of real fonts and one with a tiny font assembled byte
 * by byte by SyntheticFont and Writer.
 */
using System.Text;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Localization;

public class FontCoverageTests
{
    // Quicksand has no Cyrillic: Russian titles and buttons fall back to Andika Bold.
    public static TheoryData<string, string> FontsAndLanguages
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var language in TermTables.LanguageNames)
            {
                data.Add("Andika-Regular.ttf", language);
                data.Add("Andika-Bold.ttf", language);
                if (language != Languages.Russian) data.Add("Quicksand-Bold.ttf", language);
            }
            return data;
        }
    }

    [ShippedFontsTheory]
    [MemberData(nameof(FontsAndLanguages))]
    public void Font_has_a_glyph_for_every_character_of_the_language(string font, string language)
    {
        var cmap = TrueTypeCmap.Load(Path.Combine(RepositoryFiles.FontsFolder, font));
        // Single throws if the language is not listed exactly once. The native name is checked
        // along with the terms because it is not taken from the table.
        var native = Languages.Shipped.Single(l => l.Name == language).NativeName;
        // Runes are whole code points, so a character stored as a surrogate pair is looked up once
        // and not as two halves. Distinct keeps the failure message to one entry per missing
        // character.
        var missing = TermTables.Of(language).Values.Append(native)
            .SelectMany(text => text.EnumerateRunes())
            .Where(rune => !cmap.Contains(rune.Value))
            .Distinct()
            .Select(rune => $"U+{rune.Value:X4} '{rune}'")
            .ToList();
        Assert.True(missing.Count == 0, $"{font} lacks for {language}: {string.Join(", ", missing)}");
    }

    [ShippedFontsTheory]
    [InlineData("Andika-Regular.ttf", 'ệ', true)]
    [InlineData("Andika-Regular.ttf", 'Ж', true)]
    [InlineData("Andika-Regular.ttf", '中', false)]
    [InlineData("Quicksand-Bold.ttf", 'ữ', true)]
    [InlineData("Quicksand-Bold.ttf", 'Ж', false)]
    public void Real_font_reports_present_and_absent_characters(string font, char character, bool present)
    {
        // The absent characters matter as much as the present ones: a reader that always said yes
        // would let the coverage test pass.
        var cmap = TrueTypeCmap.Load(Path.Combine(RepositoryFiles.FontsFolder, font));
        Assert.Equal(present, cmap.Contains(character));
    }

    [Theory]
    [InlineData((int)'A', true)] // delta segment
    [InlineData((int)'C', true)]
    [InlineData((int)'D', false)] // between segments
    [InlineData((int)'a', true)] // glyph array segment
    [InlineData((int)'b', false)] // glyph array entry 0 = .notdef
    [InlineData((int)'c', true)]
    [InlineData(0x1F600, true)] // only in the format 12 subtable
    [InlineData(0x1F602, false)]
    public void Cmap_reader_follows_both_subtable_formats(int codePoint, bool present)
    {
        // 'A' is only in the format 4 subtable and U+1F600 only in format 12, so both have to be
        // consulted. 'D' lies after the segment ending at 'C' and before the one starting at 'a'.
        Assert.Equal(present, TrueTypeCmap.Parse(SyntheticFont()).Contains(codePoint));
    }

    // One font with a format 4 subtable ('A'-'C' by delta, 'a'-'c' through glyphIdArray with 'b' unmapped)
    // and a format 12 subtable (U+1F600-U+1F601).
    private static byte[] SyntheticFont()
    {
        var format4 = new Writer();
        ushort[] ends = ['C', 'c', 0xFFFF], starts = ['A', 'a', 0xFFFF];
        // The glyph is code plus delta modulo 65536: 'A' gives 65 - 60 = 5, and the closing 0xFFFF
        // segment gives 0xFFFF + 1 = 0, the missing glyph.
        short[] deltas = [-60, 0, 1];
        var segX2 = (ushort)(ends.Length * 2);
        // The second value is the subtable length, written as 0 here and patched once the size is
        // known.
        format4.U16(4).U16(0).U16(0).U16(segX2).U16(0).U16(0).U16(0);
        foreach (var e in ends) format4.U16(e);
        format4.U16(0);
        foreach (var s in starts) format4.U16(s);
        foreach (var d in deltas) format4.U16((ushort)d);
        // Segment 1's glyphs start right after the three idRangeOffset entries: 2 entries further on.
        format4.U16(0).U16(4).U16(0);
        // Glyphs for 'a', 'b' and 'c'; the 0 leaves 'b' unmapped although it lies inside the
        // segment.
        format4.U16(7).U16(0).U16(9);
        // 14 header bytes, 26 for the segment arrays with their padding, and 6 for the glyphs make
        // 46.
        format4.PatchU16(2, (ushort)format4.Length);

        var format12 = new Writer();
        // One group, from the first to the last code point, starting at glyph 20. The length 28 is
        // a 16 byte header plus 12 for the group.
        format12.U16(12).U16(0).U32(28).U32(0).U32(1).U32(0x1F600).U32(0x1F601).U32(20);

        var cmap = new Writer();
        const int header = 4 + 2 * 8;
        // Offsets count from the start of this table: format 4 begins at 20, right after the two 8
        // byte records, and format 12 at 20 + 46 = 66.
        cmap.U16(0).U16(2).U16(3).U16(1).U32(header).U16(3).U16(10).U32((uint)(header + format4.Length));
        cmap.Bytes(format4.ToArray()).Bytes(format12.ToArray());

        var font = new Writer();
        const int directory = 12 + 16;
        font.U32(0x00010000).U16(1).U16(16).U16(0).U16(0);
        // The directory's only entry: the table starts at byte 28, after the 12 byte header and
        // this 16 byte record.
        font.Bytes(Encoding.ASCII.GetBytes("cmap")).U32(0).U32(directory).U32((uint)cmap.Length);
        font.Bytes(cmap.ToArray());
        return font.ToArray();
    }

    /// <summary>
    /// Collects numbers in big-endian order, as TrueType files require. The write methods return
    /// the writer so that fields can be chained in file order.
    /// </summary>
    private sealed class Writer
    {
        private readonly List<byte> bytes = [];

        public int Length => bytes.Count;

        public Writer U16(ushort value)
        {
            bytes.Add((byte)(value >> 8));
            bytes.Add((byte)value);
            return this;
        }

        public Writer U32(uint value) => U16((ushort)(value >> 16)).U16((ushort)value);

        public Writer Bytes(byte[] data)
        {
            bytes.AddRange(data);
            return this;
        }

        /// <summary>
        /// Overwrites two bytes that were already written; it does not extend the buffer, so both
        /// positions must exist.
        /// </summary>
        public void PatchU16(int at, ushort value)
        {
            bytes[at] = (byte)(value >> 8);
            bytes[at + 1] = (byte)value;
        }

        public byte[] ToArray() => [.. bytes];
    }
}
