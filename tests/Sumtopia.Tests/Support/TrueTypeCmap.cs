/*
 * Works out which characters a font can draw by walking its big-endian binary tables. Parse finds
 * the 'cmap' table, goes through its encoding records and lets ReadFormat4 and ReadFormat12 add
 * code points to one shared set, which the finished object then answers from. Offsets are relative
 * to different starting points: the font for tables, the cmap table for subtables, and the
 * subtable within each reader. Data that ends too early surfaces as an exception from slicing or
 * reading.
 */
using System.Buffers.Binary;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The code points a TrueType/OpenType font maps to a glyph, read from its 'cmap' table (Unicode subtables of
/// format 4 and 12). A code point mapped to glyph 0 (.notdef) counts as missing.
/// </summary>
internal sealed class TrueTypeCmap
{
    private readonly HashSet<int> codePoints;

    private TrueTypeCmap(HashSet<int> codePoints) => this.codePoints = codePoints;

    public int Count => codePoints.Count;

    public bool Contains(int codePoint) => codePoints.Contains(codePoint);

    public static TrueTypeCmap Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeCmap Parse(ReadOnlySpan<byte> font)
    {
        var cmap = FindTable(font, "cmap");
        var numTables = U16(cmap, 2);
        var mapped = new HashSet<int>();
        // Kept apart from the set's size: a font with a readable subtable that maps nothing gives
        // a Count of 0, while one with no readable subtable throws.
        var found = false;
        for (var i = 0; i < numTables; i++)
        {
            var record = 4 + i * 8;
            var platform = U16(cmap, record);
            var encoding = U16(cmap, record + 2);
            var offset = checked((int)U32(cmap, record + 4));
            // Unicode platform, or Windows with the BMP (1) or full (10) Unicode encoding.
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10)) continue;
            // The slice runs to the end of the cmap table, as the subtable's own length field is
            // not read. Formats other than 4 and 12 fall through the switch and are skipped.
            var subtable = cmap[offset..];
            switch (U16(subtable, 0))
            {
                case 4:
                    ReadFormat4(subtable, mapped);
                    found = true;
                    break;
                case 12:
                    ReadFormat12(subtable, mapped);
                    found = true;
                    break;
            }
        }
        if (!found) throw new InvalidDataException("The font has no Unicode cmap subtable of format 4 or 12");
        return new TrueTypeCmap(mapped);
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        var numTables = U16(font, 4);
        for (var i = 0; i < numTables; i++)
        {
            // Table records follow a 12-byte header and take 16 bytes each: tag, checksum, offset,
            // length. The second record therefore starts at 28.
            var record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font.Slice(record, 4)) != tag) continue;
            var offset = checked((int)U32(font, record + 8));
            var length = checked((int)U32(font, record + 12));
            return font.Slice(offset, length);
        }
        throw new InvalidDataException($"The font has no '{tag}' table");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, HashSet<int> mapped)
    {
        // The field stores twice the segment count, and four parallel arrays of 16-bit values
        // follow. With 2 segments, the end codes start at 14, start codes at 20, deltas at 24 and
        // range offsets at 28.
        var segCount = U16(table, 6) / 2;
        var endCodes = 14;
        var startCodes = endCodes + segCount * 2 + 2; // past reservedPad
        var idDeltas = startCodes + segCount * 2;
        var idRangeOffsets = idDeltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(table, endCodes + s * 2);
            int start = U16(table, startCodes + s * 2);
            var delta = (short)U16(table, idDeltas + s * 2);
            int rangeOffset = U16(table, idRangeOffsets + s * 2);
            // 0xFFFF is left out because format 4 closes its segment list with that value as an
            // end marker, not as a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The mask makes the sum wrap at 65536, as the format demands: code 65 with
                    // delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the idRangeOffset entry itself into glyphIdArray.
                    var at = idRangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    // With 2 segments, the second one's entry sits at 30; a range offset of 2 puts
                    // its first glyph at 32, just past the offsets. A 0 read here means missing,
                    // so the delta must not be added to it.
                    glyph = U16(table, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) mapped.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, HashSet<int> mapped)
    {
        var groups = U32(table, 12);
        for (var g = 0L; g < groups; g++)
        {
            // Groups start at byte 16 and take 12 bytes each, so group 2 is at 40. The long
            // counter keeps the product from wrapping before the checked cast.
            var at = checked((int)(16 + g * 12));
            var start = U32(table, at);
            var end = U32(table, at + 4);
            var startGlyph = U32(table, at + 8);
            for (var c = start; c <= end; c++)
            {
                // Glyphs rise in step with the codes, so a group starting at glyph 0 loses only
                // its first code.
                if (startGlyph + (c - start) != 0) mapped.Add(checked((int)c));
            }
        }
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
