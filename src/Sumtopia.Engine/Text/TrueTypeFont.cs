/*
 * Parses a font file once, in the constructor, into lookup data that later calls only read. The
 * table directory gives table offsets; the constructor then takes the scalar metrics, expands the
 * advance widths to one per glyph and lets ReadCmap fill the map from codepoint to glyph. A width
 * query goes from codepoint to glyph index through that map, then from glyph index to advance. The
 * big-endian readers check bounds, and the constructor turns their range errors into
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Sumtopia.Engine.Text;

/// <summary>
/// Reads the metrics of a TrueType/OpenType file that text layout needs: units per em, vertical metrics
/// (hhea, as rasterisers scale by them), advance widths and the character map (formats 4 and 12).
/// No outlines: drawing backends rasterise from the same bytes.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// Glyph 0 is never stored, so a missing key and the missing glyph mean the same thing to
    /// HasGlyph and GlyphIndex.
    /// </summary>
    private readonly Dictionary<int, ushort> _cmap = new();
    private readonly ushort[] _advances;

    public TrueTypeFont(byte[] data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        try
        {
            var tables = ReadTableDirectory(data);
            var head = Table(tables, "head");
            UnitsPerEm = U16(data, head + 18);
            if (UnitsPerEm == 0) throw new InvalidDataException("units per em is zero");
            var hhea = Table(tables, "hhea");
            Ascender = S16(data, hhea + 4);
            Descender = S16(data, hhea + 6);
            LineGap = S16(data, hhea + 8);
            int hMetrics = U16(data, hhea + 34);
            var maxp = Table(tables, "maxp");
            GlyphCount = U16(data, maxp + 4);
            var hmtx = Table(tables, "hmtx");
            // hmtx may list fewer widths than there are glyphs; the rest share the last one. With
            // widths 500 and 600 and four glyphs the array becomes 500, 600, 600, 600.
            _advances = new ushort[Math.Max(GlyphCount, hMetrics)];
            ushort last = 0;
            for (int g = 0; g < _advances.Length; g++)
            {
                // A full entry is four bytes, the width and then a side bearing that is skipped.
                if (g < hMetrics) last = U16(data, hmtx + g * 4);
                _advances[g] = last;
            }
            ReadCmap(data, Table(tables, "cmap"));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException($"not a usable TrueType font: {e.Message}", e);
        }
    }

    /// <summary>
    /// The caller's array itself, not a copy. It must stay unchanged, since the metrics are not
    /// read again.
    /// </summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    public IReadOnlyCollection<int> Codepoints => _cmap.Keys;

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Advance in font units; the missing-glyph box for unmapped codepoints.</summary>
    public int Advance(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        return g < _advances.Length ? _advances[g] : 0;
    }

    private static Dictionary<string, int> ReadTableDirectory(byte[] d)
    {
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (tag != 0x00010000 && tag != 0x74727565 /* true */ && tag != 0x4F54544F /* OTTO */)
            throw new InvalidDataException("unknown font signature");
        int n = U16(d, 4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            // Offsets are unsigned 32-bit values, so checked stops a large one from turning into a
            // negative index.
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8)));
            if (offset >= d.Length) throw new InvalidDataException($"table {name} lies outside the file");
            tables[name] = offset;
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string name) =>
        tables.TryGetValue(name, out var o) ? o : throw new InvalidDataException($"font has no '{name}' table");

    private void ReadCmap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4)));
            int format = U16(d, sub);
            // Format 12 reaches codepoints above FFFF and so outranks format 4; unsupported
            // combinations get -1 and cannot win.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Strictly greater, so the first of equal rank stays. A (3, 1, 4) entry followed by
            // (3, 10, 12) moves the choice from rank 2 to rank 3.
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        if (U16(d, best) == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int sub)
    {
        int segX2 = U16(d, sub + 6);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes. With sub 0 and segX2 8 they begin at 14, 24, 32 and 40.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(d, rangeAt);
            // A start of 0xFFFF marks the closing segment, which maps no character.
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int g;
                // The shift wraps modulo 65536: code 65 with delta -29 gives glyph 36.
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the address of its own word, hence rangeAt in
                    // the sum. A stored 0 means no glyph, so delta must not be added to it.
                    int at = rangeAt + range + (c - start) * 2;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) _cmap[c] = (ushort)g;
            }
        }
    }

    private void ReadFormat12(byte[] d, int sub)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 12));
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)i * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            if (end < start || end - start > 0x10FFFF) throw new InvalidDataException("bad character map group");
            // Glyph indices are kept as ushort, so a pair whose glyph or codepoint is out of range
            // is skipped rather than cut down.
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph <= ushort.MaxValue && c <= 0x10FFFF) _cmap[(int)c] = (ushort)glyph;
        }
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
}
