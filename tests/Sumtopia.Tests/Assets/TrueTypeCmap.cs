/*
 * Collects the code points a font maps to a real glyph by parsing its bytes directly. Read finds
 * the cmap table in the font's directory, then hands each format 4 or 12 subtable to its reader
 * and skips other formats. Both readers add to the same set, so the result is the union of the
 * subtables. Code points that lead to glyph 0, the missing glyph, are left out. Numbers are
 * big-endian, and a truncated font makes the reads throw.
 */
using System.Buffers.Binary;
using System.Text;

namespace Sumtopia.Tests.Assets;

/// <summary>Reads the code points a TrueType font maps to glyphs (cmap formats 4 and 12).</summary>
internal static class TrueTypeCmap
{
    public static HashSet<int> Read(byte[] font)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int? cmap = null;
        for (var i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes long and start at byte 12, with the table's file
            // offset 8 bytes in. The third record (i = 2) is at 44 and its offset at 52.
            var record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, record, 4) == "cmap")
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        if (cmap is null)
        {
            throw new InvalidDataException("font has no cmap table");
        }

        var result = new HashSet<int>();
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap.Value + 2));
        for (var i = 0; i < subtables; i++)
        {
            var entry = cmap.Value + 4 + 8 * i;
            // Subtable offsets count from the start of the cmap table, not of the file, so the
            // base has to be added.
            var start = cmap.Value + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 4));
            switch (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(start)))
            {
                case 4:
                    ReadFormat4(font, start, result);
                    break;
                case 12:
                    ReadFormat12(font, start, result);
                    break;
            }
        }

        return result;
    }

    private static void ReadFormat4(byte[] font, int start, HashSet<int> result)
    {
        // The field holds twice the segment count. Two padding bytes separate the ends from the
        // starts: with 3 segments the arrays begin at start + 14, 22, 28 and 34.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(start + 6)) / 2;
        var ends = start + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var offsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int first = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
            int last = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
            var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsets + 2 * s));
            // 0xFFFF only closes the segment list and is not a character.
            for (var c = first; c <= last && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph numbers wrap at 65536: code 65 with delta -29 gives 36, code 10 with
                    // delta -20 gives 65526.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own place in the array. For s = 1, a range
                    // offset of 4 and the third character, the glyph is at offsets + 2 + 4 + 4.
                    var at = offsets + 2 * s + rangeOffset + 2 * (c - first);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                    // Zero means no glyph here. Adding the delta would turn it into a real glyph
                    // number.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(byte[] font, int start, HashSet<int> result)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(start + 12));
        for (var g = 0; g < groups; g++)
        {
            var group = start + 16 + 12 * g;
            var first = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group));
            var last = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group + 4));
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group + 8));
            for (var c = first; c <= last; c++)
            {
                // Glyphs rise with the code points, so in a group that starts at glyph 0 only the
                // first character is dropped.
                if (glyph + (c - first) != 0)
                {
                    result.Add((int)c);
                }
            }
        }
    }
}
