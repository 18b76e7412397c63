/*
 * Loads the entries of sprites.json through Resources and compares each loaded object with the
 * numbers its entry lists. A HeadlessGame is created before each test case and disposed after it,
 * so the loads run against a live host. The tests fetch a section with Entries, ask Resources for
 * each entry by its name, and put that name in the failure message.
 */
using System.Numerics;
using System.Text.Json;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Text;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Assets;

/// <summary>Every shipped sprite, font and sound loads through the game's resources on the headless host.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class AssetLoadingTests : IDisposable
{
    private readonly HeadlessGame game = new();

    /// <summary>
    /// xUnit builds a new instance for each theory row, so this runs after each row. The unload is
    /// waited for and comes first, while the host still exists.
    /// </summary>
    public void Dispose()
    {
        Resources.UnloadUnusedAssets().GetAwaiter().GetResult();
        game.Dispose();
    }

    private static IEnumerable<JsonElement> Entries(string section)
    {
        using var manifest = JsonDocument.Parse(Resources.LoadText("sprites.json"));
        // Clone detaches each element from the document, and ToList makes the copies before the
        // using disposes it. A lazy query would read a disposed document.
        return manifest.RootElement.GetProperty(section).EnumerateArray().Select(e => e.Clone()).ToList();
    }

    private static string Name(JsonElement entry) => entry.GetProperty("name").GetString()!;

    [Theory]
    [InlineData("sprites")]
    [InlineData("ui")]
    [InlineData("backgrounds")]
    public void Every_listed_picture_loads_as_a_sprite_of_its_listed_size(string section)
    {
        var entries = Entries(section).ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var sprite = Resources.Load<Sprite>(Name(entry));
            // Square pictures list a single size, others width and height: a size of 64 is
            // expected as 64x64.
            var (width, height) = entry.TryGetProperty("size", out var size)
                ? (size.GetInt32(), size.GetInt32())
                : (entry.GetProperty("width").GetInt32(), entry.GetProperty("height").GetInt32());
            Assert.True(sprite.Texture.Width == width && sprite.Texture.Height == height,
                $"{Name(entry)}: {sprite.Texture.Width}x{sprite.Texture.Height}, listed {width}x{height}");
            // Four bytes per pixel, so 64x64 needs 16384. A null Pixels array fails here, before
            // the next line uses it.
            Assert.Equal(width * height * 4, sprite.Texture.Pixels?.Length);
            Assert.True(sprite.Texture.Pixels!.Any(b => b != 0), $"{Name(entry)} is blank");

            // The vector order is left, bottom, right, top. An entry without a border must load
            // with a zero one.
            var border = entry.TryGetProperty("border", out var b)
                ? new Vector4(b.GetProperty("left").GetSingle(), b.GetProperty("bottom").GetSingle(),
                    b.GetProperty("right").GetSingle(), b.GetProperty("top").GetSingle())
                : Vector4.Zero;
            Assert.True(border == sprite.Border, $"{Name(entry)}: border {sprite.Border}, listed {border}");
        }
    }

    [Theory]
    [InlineData("sounds")]
    [InlineData("music")]
    public void Every_listed_sound_loads_as_a_clip_of_its_listed_length(string section)
    {
        var entries = Entries(section).ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var clip = Resources.Load<AudioClip>(Name(entry));
            var seconds = entry.GetProperty("seconds").GetSingle();
            Assert.NotEmpty(clip.Data);
            Assert.True(Math.Abs(clip.Length - seconds) < 0.05f, $"{Name(entry)}: {clip.Length} s, listed {seconds} s");
        }
    }

    [Fact]
    public void Every_listed_font_loads_with_the_scripts_it_covers()
    {
        var entries = Entries("fonts").ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var font = Resources.Load<Font>(Name(entry));
            Assert.True(font.Metrics.GlyphCount > 0, $"{Name(entry)} has no glyphs");
            Assert.Equal('ệ', font.Resolve('ệ'));
            // fonts without Cyrillic of their own still draw it through their fallback
            Assert.Equal('Ж', font.Resolve('Ж'));
            // HasGlyph must agree with the listed flag both ways, so a font with Cyrillic that is
            // listed as lacking it fails too.
            Assert.Equal(entry.GetProperty("covers").GetProperty("cyrillic").GetBoolean(), font.HasGlyph('Ж'));
        }
    }
}
