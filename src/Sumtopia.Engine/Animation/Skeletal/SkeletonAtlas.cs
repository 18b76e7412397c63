/*
 * Turns atlas text into pages and a lookup of regions by name. Parse goes line by line and keeps
 * the latest page as the owner of the regions that follow, so order in the text matters. A
 * malformed line stops the read with a SkeletonFormatException that carries its line number, and
 * no partly filled atlas is returned.
 */
using System.Globalization;
using Sumtopia.Engine.Rendering;
using static System.FormattableString;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>
/// Regions of one or more pages, read from the atlas text:
/// <c>page FILE WIDTH HEIGHT</c> starts a page, <c>region NAME X Y WIDTH HEIGHT</c> adds a region to it,
/// blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class SkeletonAtlas
{
    /// <summary>
    /// Names are case-sensitive and unique across all pages, not per page.
    /// </summary>
    private readonly Dictionary<string, AtlasRegion> regions = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> pages = [];

    public IReadOnlyList<AtlasPage> Pages => pages;

    public IReadOnlyCollection<AtlasRegion> Regions => regions.Values;

    public AtlasRegion? FindRegion(string name) => regions.GetValueOrDefault(name);

    /// <summary>Reads the text; <paramref name="pageTexture"/> (when given) becomes the texture of every page.</summary>
    public static SkeletonAtlas Parse(string text, Texture? pageTexture = null)
    {
        var atlas = new SkeletonAtlas();
        AtlasPage? page = null;
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // Trimming also drops the carriage return left by Windows line ends.
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A null separator splits on white space, runs counting as one, so file and region
            // names cannot contain spaces.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "page":
                    if (parts.Length != 4) throw Fail(lineNo, "expected 'page FILE WIDTH HEIGHT'");
                    page = new AtlasPage(parts[1], Positive(parts[2], lineNo), Positive(parts[3], lineNo)) { Texture = pageTexture };
                    atlas.pages.Add(page);
                    break;
                case "region":
                    if (page == null) throw Fail(lineNo, "a region comes before any page");
                    if (parts.Length != 6) throw Fail(lineNo, "expected 'region NAME X Y WIDTH HEIGHT'");
                    int x = Whole(parts[2], lineNo), y = Whole(parts[3], lineNo);
                    int w = Positive(parts[4], lineNo), h = Positive(parts[5], lineNo);
                    // Compares against the space left, since x + w could overflow an int. On a
                    // page 100 wide, x 90 leaves 10, so a width of 20 is refused and 10 fits.
                    if (x < 0 || y < 0 || w > page.Width - x || h > page.Height - y)
                        throw Fail(lineNo, Invariant($"region '{parts[1]}' lies outside its {page.Width}x{page.Height} page"));
                    if (!atlas.regions.TryAdd(parts[1], new AtlasRegion(parts[1], page, x, y, w, h)))
                        throw Fail(lineNo, $"region '{parts[1]}' is defined twice");
                    break;
                default:
                    throw Fail(lineNo, $"unknown entry '{parts[0]}'");
            }
        }
        // Reached by text that is empty or holds only comments.
        if (atlas.pages.Count == 0) throw new SkeletonFormatException("atlas: no page");
        return atlas;
    }

    private static int Whole(string s, int line) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Fail(line, $"'{s}' is not a whole number");

    private static int Positive(string s, int line)
    {
        var v = Whole(s, line);
        // Zero is refused as well, since AtlasRegion.Uv divides by the page size.
        return v > 0 ? v : throw Fail(line, $"'{s}' must be above 0");
    }

    private static SkeletonFormatException Fail(int line, string what) => new(Invariant($"atlas line {line}: {what}"));
}
