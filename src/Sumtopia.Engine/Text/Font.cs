namespace Sumtopia.Engine.Text;

/// <summary>
/// A TTF font. Sizes are em sizes in the caller's units; metrics come from the file itself so text measures the
/// same with or without a window.
/// </summary>
public sealed class Font
{
    /// <summary>Blocks of codepoints drawing backends rasterise (Latin, Latin extended, Vietnamese, Greek,
    /// Cyrillic, punctuation and symbols), where the font has them.</summary>
    public static readonly (int First, int Last)[] SupportedRanges =
    {
        (0x0020, 0x007E), (0x00A0, 0x024F), (0x0300, 0x036F), (0x0370, 0x03FF), (0x0400, 0x04FF),
        (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20CF), (0x2100, 0x215F), (0x2190, 0x21FF), (0x2200, 0x22FF),
    };

    private readonly TrueTypeFont _ttf;
    private readonly float _invEm;

    public Font(byte[] ttfData, string name)
    {
        _ttf = new TrueTypeFont(ttfData);
        Name = name;
        _invEm = 1f / _ttf.UnitsPerEm;
    }

    public static Font Load(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public string Name { get; }
    public TrueTypeFont Metrics => _ttf;
    public byte[] Data => _ttf.Data;

    /// <summary>Identity for backend caches (atlases per font and size).</summary>
    internal object CacheKey => this;

    public bool HasGlyph(int codepoint) => _ttf.HasGlyph(codepoint);

    public static bool IsSupported(int codepoint)
    {
        foreach (var (first, last) in SupportedRanges)
            if (codepoint >= first && codepoint <= last) return true;
        return false;
    }

    /// <summary>The codepoint actually drawn: '?' stands in for glyphs the font lacks.</summary>
    public int Resolve(int codepoint) => _ttf.HasGlyph(codepoint) && IsSupported(codepoint) ? codepoint : '?';

    public float Advance(int codepoint, float size) => _ttf.Advance(Resolve(codepoint)) * size * _invEm;

    public float Ascent(float size) => _ttf.Ascender * size * _invEm;

    /// <summary>Positive distance below the baseline.</summary>
    public float Descent(float size) => -_ttf.Descender * size * _invEm;

    public float LineHeight(float size) => (_ttf.Ascender - _ttf.Descender + _ttf.LineGap) * size * _invEm;

    public float Measure(string text, float size)
    {
        float w = 0, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { w = MathF.Max(w, line); line = 0; continue; }
            line += Advance(rune.Value, size);
        }
        return MathF.Max(w, line);
    }

    public override string ToString() => $"Font '{Name}'";
}
