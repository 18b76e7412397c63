/*
 * Checks that the atlas reader gets pages and UVs right, and that broken atlas or skeleton text
 * raises a SkeletonFormatException saying where the fault is. Atlas faults are located by line
 * number, skeleton faults by a path such as bones[1] or by the name at fault. The entry tests
 * break the fixture's valid JSON by text replacement, so their search strings depend on its exact
 * spacing. Messages are matched by a fragment, which leaves the rest of the wording free.
 */
using Sumtopia.Engine.Animation.Skeletal;

namespace Sumtopia.Engine.Tests.Animation;

public sealed class SkeletonFileTests
{
    [Fact]
    public void Atlas_regions_carry_page_and_uv()
    {
        var atlas = SkeletonAtlas.Parse(SkeletonFixture.Atlas);
        var arm = atlas.FindRegion("arm")!;
        Assert.Equal("parts.png", arm.Page.FileName);
        // UVs are fractions of the 64x32 page: x = 32 / 64, width = 16 / 64 and height = 8 / 32.
        Assert.Equal(new Sumtopia.Engine.Rendering.Rect(0.5f, 0f, 0.25f, 0.25f), arm.Uv);
        Assert.Equal(3, atlas.Regions.Count);
    }

    /// <summary>
    /// In the second row 4 + 8 = 12 passes the 8-pixel page. In the third a 32-bit sum would wrap
    /// to a negative number and seem to fit. The last row holds only a comment, so no page is ever
    /// declared.
    /// </summary>
    [Theory]
    [InlineData("region a 0 0 1 1", "line 1: a region comes before any page")]
    [InlineData("page p.png 8 8\nregion a 4 4 8 8", "line 2: region 'a' lies outside")]
    [InlineData("page p.png 8 8\nregion a 2147483000 0 1000 1", "line 2: region 'a' lies outside")] // x + width past int range
    [InlineData("page p.png 8 8\nregion a 0 0 1 1\nregion a 1 1 1 1", "line 3: region 'a' is defined twice")]
    [InlineData("page p.png 8 x", "line 1: 'x' is not a whole number")]
    [InlineData("frame a", "line 1: unknown entry 'frame'")]
    [InlineData("# nothing", "no page")]
    public void Bad_atlas_lines_are_named(string text, string message)
    {
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonAtlas.Parse(text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 1e39 is valid JSON but above the largest float, about 3.4e38, so it must not get through as
    /// infinity. A version given as the string "1" is refused with a different message than an
    /// unsupported number.
    /// </summary>
    [Theory]
    [InlineData("\"format\": \"sumtopia-skeleton\", \"version\": 1", "[]", "needs at least the root bone")]
    [InlineData("\"format\": \"other\", \"version\": 1", "[{\"name\":\"root\"}]", "\"format\" must be")]
    [InlineData("\"format\": \"sumtopia-skeleton\", \"version\": 2", "[{\"name\":\"root\"}]", "version 2 is not supported")]
    [InlineData("\"format\": \"sumtopia-skeleton\", \"version\": \"1\"", "[{\"name\":\"root\"}]", "\"version\" must be the number 1")]
    [InlineData("\"format\": \"sumtopia-skeleton\", \"version\": 1", "[{\"name\":\"root\",\"rot\":1e39}]", "bones[0].rot: expected a number")]
    [InlineData("\"format\": \"sumtopia-skeleton\", \"version\": 1", "[{\"name\":\"root\"},{\"name\":\"a\",\"parent\":\"b\"}]", "bones[1]: parent 'b' is not an earlier bone")]
    [InlineData("\"format\": \"sumtopia-skeleton\", \"version\": 1", "[{\"name\":\"root\"},{\"name\":\"a\"}]", "bones[1]: only the first bone may lack a parent")]
    [InlineData("\"format\": \"sumtopia-skeleton\", \"version\": 1", "[{\"name\":\"root\",\"pos\":[1]}]", "bones[0].pos: expected [x, y]")]
    public void Bad_skeleton_headers_and_bones_are_named(string header, string bones, string message)
    {
        // The doubled braces become the literal braces of the JSON object. Slots, skins and
        // animations are left out, so these faults must be reported without them.
        var json = $"{{ {header}, \"bones\": {bones} }}";
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(json, SkeletonAtlas.Parse(SkeletonFixture.Atlas)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"region\": \"body\"", "\"region\": \"leg\"", "the atlas has no region 'leg'")]
    [InlineData("\"property\": \"rotate\", \"keys\": [ { \"t\": 0, \"v\": 0 }", "\"property\": \"spin\", \"keys\": [ { \"t\": 0, \"v\": 0 }", "unknown property 'spin'")]
    [InlineData("{ \"t\": 1, \"v\": 90 }", "{ \"t\": -1, \"v\": 90 }", "timelines[0].keys[1]")]
    [InlineData("\"ease\": \"step\"", "\"ease\": \"bounce\"", "unknown ease 'bounce'")]
    [InlineData("\"name\": \"splash\", \"string\"", "\"name\": \"boom\", \"string\"", "event 'boom' is not declared")]
    [InlineData("{ \"t\": 0.75, \"v\": \"fist\" }", "{ \"t\": 0.75, \"v\": \"claw\" }", "no skin has attachment 'claw'")]
    // A loop this short would report millions of passes a frame (or never finish counting them).
    [InlineData("\"name\": \"blink\", \"duration\": 2", "\"name\": \"blink\", \"duration\": 1e-30", "animations[2]: duration must be 0 or at least 0.001 s")]
    [InlineData("{ \"t\": 0.25, \"v\": \"body\" }", "{ \"t\": 1e-9, \"v\": \"body\" }", "animations[2]: duration must be 0 or at least 0.001 s")]
    public void Bad_skeleton_entries_are_named(string find, string replace, string message)
    {
        var json = SkeletonFixture.Json.Replace(find, replace, StringComparison.Ordinal);
        // An explicit duration would hide the tiny key time. With it removed, the duration of
        // "blink" comes from its last key, 1e-9 s, and falls under the same limit as a stated one.
        if (replace.Contains("1e-9", StringComparison.Ordinal)) json = json.Replace("\"duration\": 2, ", "", StringComparison.Ordinal);
        // The fixture's body attachment names no region and uses its own name, so the replacement
        // above finds nothing for this row. The region is added to the untouched fixture instead.
        if (find.StartsWith("\"region\"", StringComparison.Ordinal))
            json = SkeletonFixture.Json.Replace("{ \"slot\": \"body\", \"name\": \"body\" }", "{ \"slot\": \"body\", \"name\": \"body\", " + replace + " }", StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches. This catches a search string
        // that has drifted from the fixture before the reader is blamed for not throwing.
        Assert.NotEqual(SkeletonFixture.Json, json);
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(json, SkeletonAtlas.Parse(SkeletonFixture.Atlas)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
