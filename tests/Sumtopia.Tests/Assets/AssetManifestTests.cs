/*
 * Checks the files under the resource folder against sprites.json and against the limits the
 * game's assets must keep. Files are read straight from disk, with an image decoder, the engine's
 * wave and font readers or plain byte offsets, and no game host is started. Most tests walk one
 * manifest section through Entries, turn an entry into a file with FullPath, and name the path in
 * the failure. The tests share no mutable state, because the manifest is parsed again on each
 * call.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using StbImageSharp;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Assets;

public class AssetManifestTests
{
    /// <summary>
    /// 41,943,040 bytes. The total has to stay strictly below it.
    /// </summary>
    private const long MaxResourceBytes = 40L * 1024 * 1024;

    private static readonly string ResourceRoot = RepositoryFiles.Resources;

    private static JsonElement Manifest()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourceRoot, "sprites.json")));
        // The clone keeps its own data, so it stays readable after the using disposes the
        // document.
        return doc.RootElement.Clone();
    }

    private static IEnumerable<JsonElement> Entries(string section) => Manifest().GetProperty(section).EnumerateArray();

    private static string FullPath(JsonElement entry) =>
        Path.Combine(ResourceRoot, entry.GetProperty("path").GetString()!);

    /// <summary>
    /// A new manifest section has to be added here before its files are checked for existence and
    /// unique names.
    /// </summary>
    public static TheoryData<string> Sections() => new() { "sprites", "ui", "backgrounds", "sounds", "music", "fonts" };

    [Theory]
    [MemberData(nameof(Sections))]
    public void Every_listed_file_exists_under_its_name(string section)
    {
        var entries = Entries(section).ToList();
        Assert.NotEmpty(entries);
        var names = new HashSet<string>();
        foreach (var e in entries)
        {
            var name = e.GetProperty("name").GetString()!;
            var path = e.GetProperty("path").GetString()!;
            // Add returns false for a name already seen. The set is new for each section, so names
            // are unique only within a section.
            Assert.True(names.Add(name), "listed twice: " + name);
            // The path must be the name plus an extension. The dot matters: car_1 would otherwise
            // also match car_10.png.
            Assert.StartsWith(name + ".", path);
            Assert.True(File.Exists(FullPath(e)), "missing file: " + path);
        }
    }

    [Theory]
    [InlineData("sprites")]
    [InlineData("ui")]
    [InlineData("backgrounds")]
    public void Every_picture_decodes_at_its_listed_size(string section)
    {
        foreach (var e in Entries(section))
        {
            using var stream = File.OpenRead(FullPath(e));
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            var (w, h) = e.TryGetProperty("size", out var size)
                ? (size.GetInt32(), size.GetInt32())
                : (e.GetProperty("width").GetInt32(), e.GetProperty("height").GetInt32());
            Assert.True(image.Width == w && image.Height == h,
                $"{e.GetProperty("path")}: {image.Width}x{image.Height}, listed {w}x{h}");
        }
    }

    [Fact]
    public void Nine_slice_borders_match_their_sidecar_and_leave_a_centre()
    {
        // Entries without a border are not sliced and are left out. The NotEmpty check keeps the
        // test from passing with nothing to compare.
        var sliced = Entries("ui").Where(e => e.TryGetProperty("border", out _)).ToList();
        Assert.NotEmpty(sliced);
        foreach (var e in sliced)
        {
            var border = e.GetProperty("border");
            using var sidecar = JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourceRoot, e.GetProperty("slice").GetString()!)));
            // GetInt32 throws on a fraction such as 4.5, so borders must be whole pixels in both
            // files.
            int Side(JsonElement b, string side) => b.GetProperty(side).GetInt32();
            foreach (var side in new[] { "left", "top", "right", "bottom" })
            {
                Assert.Equal(Side(border, side), Side(sidecar.RootElement, side));
                Assert.True(Side(border, side) > 0, $"{e.GetProperty("name")}: {side} border is empty");
            }

            // The comparison is strict so that at least one column is left to stretch: at width
            // 32, borders of 16 and 16 fail, 16 and 15 pass.
            Assert.True(Side(border, "left") + Side(border, "right") < e.GetProperty("width").GetInt32(),
                e.GetProperty("name") + ": no stretchable middle column");
            Assert.True(Side(border, "top") + Side(border, "bottom") < e.GetProperty("height").GetInt32(),
                e.GetProperty("name") + ": no stretchable middle row");
        }
    }

    [Fact]
    public void Every_sound_effect_is_a_pcm_wave_that_starts_and_ends_quietly()
    {
        foreach (var e in Entries("sounds"))
        {
            var bytes = File.ReadAllBytes(FullPath(e));
            var wav = WaveFile.Parse(bytes, e.GetProperty("path").GetString()!);
            Assert.Equal(1, wav.Format);
            Assert.Equal(1, wav.Channels);
            Assert.Equal(16, wav.BitsPerSample);
            Assert.Contains(wav.SampleRate, new[] { 22050, 44100 });
            // A fiftieth of a second is 20 ms: more than 882 samples at 44100 Hz, or 441 at 22050
            // Hz. The sound is mono, so one sample is one moment.
            Assert.True(wav.Samples.Length > wav.SampleRate / 50, e.GetProperty("path") + " is too short");

            // The cast to int is needed because Math.Abs throws on the short value -32768, which a
            // full-scale wave may hold.
            var peak = wav.Samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > 16000, $"{e.GetProperty("path")} is not normalised (peak {peak})");
            // Looping sounds are exempt: their last sample runs into the first, which the next
            // test checks instead.
            if (!e.GetProperty("loop").GetBoolean())
            {
                // an abrupt first or last sample is heard as a click
                Assert.True(Math.Abs((int)wav.Samples[0]) < 2000, e.GetProperty("path") + " starts with a click");
                Assert.True(Math.Abs((int)wav.Samples[^1]) < 2000, e.GetProperty("path") + " ends with a click");
            }
        }
    }

    [Fact]
    public void Looping_sounds_join_without_a_jump()
    {
        foreach (var e in Entries("sounds").Where(e => e.GetProperty("loop").GetBoolean()))
        {
            var wav = WaveFile.Parse(File.ReadAllBytes(FullPath(e)), e.GetProperty("path").GetString()!);
            // The step heard when playback wraps from the last sample to the first. With a last
            // sample of 300 and a first of 100 it is 200, which passes if some inner step is at
            // least 200.
            var seam = Math.Abs(wav.Samples[0] - wav.Samples[^1]);
            // Pairs each sample with its successor and takes the largest step. Max throws when
            // there are fewer than two samples.
            var typicalStep = wav.Samples.Zip(wav.Samples.Skip(1), (a, b) => Math.Abs(a - b)).Max();
            Assert.True(seam <= typicalStep, $"{e.GetProperty("path")}: seam step {seam} exceeds the largest inner step {typicalStep}");
        }
    }

    [Fact]
    public void Every_tune_is_an_ogg_vorbis_loop_of_eight_to_sixteen_seconds()
    {
        foreach (var e in Entries("music"))
        {
            var bytes = File.ReadAllBytes(FullPath(e));
            Assert.True(bytes.AsSpan(0, 4).SequenceEqual("OggS"u8), e.GetProperty("path") + " is not an Ogg stream");
            // first page carries the Vorbis identification header: packet type 1 then "vorbis"
            var segments = bytes[26];
            var packet = 27 + segments;
            Assert.Equal(1, bytes[packet]);
            Assert.Equal("vorbis", Encoding.ASCII.GetString(bytes, packet + 1, 6));
            // The sample rate follows the type byte, the six letters, a four-byte version and a
            // channel byte: 1 + 6 + 4 + 1 = 12.
            var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(packet + 12));
            Assert.Contains(rate, new[] { 22050, 44100 });

            // the granule position of the last page is the length in samples
            var last = LastIndexOf(bytes, "OggS"u8.ToArray());
            // The granule position follows the four capture letters, a version byte and a flags
            // byte, hence offset 6. The search cannot return -1, since the file is already known
            // to start with OggS.
            var samples = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(last + 6));
            var seconds = samples / (double)rate;
            // The upper bound leaves 0.05 s of slack: 705,600 samples at 44100 Hz are exactly 16
            // s.
            Assert.InRange(seconds, 8.0, 16.05);
            // The last argument is a number of decimal places, so both lengths are compared after
            // rounding to hundredths.
            Assert.Equal(e.GetProperty("seconds").GetDouble(), seconds, 2);
            Assert.True(e.GetProperty("loop").GetBoolean());
        }
    }

    /// <summary>
    /// Scans backwards, so the first hit is the last occurrence. Returns -1 for no match, also when
    /// the pattern is longer than the data, as the loop then never runs.
    /// </summary>
    private static int LastIndexOf(byte[] data, byte[] pattern)
    {
        for (var i = data.Length - pattern.Length; i >= 0; i--)
        {
            if (data.AsSpan(i, pattern.Length).SequenceEqual(pattern))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Each row pairs a font with a text it must draw from its own glyphs. Quicksand-Bold has no
    /// Cyrillic row here.
    /// </summary>
    public static TheoryData<string, string> FontTexts() => new()
    {
        { "Fonts/Andika-Regular.ttf", "Hủy kết bạn với Bob?" },
        { "Fonts/Andika-Bold.ttf", "Hủy kết bạn với Bob?" },
        { "Fonts/Quicksand-Bold.ttf", "Hủy kết bạn với Bob?" },
        { "Fonts/Andika-Regular.ttf", VietnameseLetters },
        { "Fonts/Andika-Bold.ttf", VietnameseLetters },
        { "Fonts/Quicksand-Bold.ttf", VietnameseLetters },
        { "Fonts/Andika-Regular.ttf", "0123456789+-×÷=<>?/ ÄÖÜäöüßÇçÑñ¿¡ãõâêôàèéíóúœ" },
        { "Fonts/Quicksand-Bold.ttf", "0123456789+-×÷=<>?/ ÄÖÜäöüßÇçÑñ¿¡ãõâêôàèéíóúœ" },
        { "Fonts/Andika-Regular.ttf", "Привет, друзья! Ёё" },
        { "Fonts/Andika-Bold.ttf", "Привет, друзья! Ёё" },
    };

    private const string VietnameseLetters =
        "ĂăÂâĐđÊêÔôƠơƯư" +
        "ÀÁẢÃẠẰẮẲẴẶẦẤẨẪẬÈÉẺẼẸỀẾỂỄỆÌÍỈĨỊÒÓỎÕỌỒỐỔỖỘỜỚỞỠỢÙÚỦŨỤỪỨỬỮỰỲÝỶỸỴ" +
        "àáảãạằắẳẵặầấẩẫậèéẻẽẹềếểễệìíỉĩịòóỏõọồốổỗộờớởỡợùúủũụừứửữựỳýỷỹỵ";

    [Theory]
    [MemberData(nameof(FontTexts))]
    public void Fonts_cover_the_texts_the_game_shows(string font, string text)
    {
        // The engine's own reader: what counts is the character map the game draws with.
        var cmap = new Sumtopia.Engine.Text.TrueTypeFont(File.ReadAllBytes(Path.Combine(ResourceRoot, font)));
        // Form C joins a letter and its combining marks into one code point where one exists, so ệ
        // is looked up once and not as e plus two marks. Runes keep surrogate pairs together.
        var missing = text.Normalize(NormalizationForm.FormC).EnumerateRunes()
            .Where(r => !cmap.HasGlyph(r.Value)).Select(r => r.ToString()).Distinct().ToList();
        Assert.True(missing.Count == 0, $"{font} lacks: {string.Concat(missing)}");
    }

    [Fact]
    public void Every_listed_font_ships_with_its_licence()
    {
        foreach (var e in Entries("fonts"))
        {
            var licence = File.ReadAllText(Path.Combine(ResourceRoot, e.GetProperty("licence").GetString()!));
            Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        }
    }

    [Fact]
    public void Resources_stay_under_the_size_budget()
    {
        // Counts all files in the tree, so the manifest, border sidecars and licences use up the
        // budget too.
        var total = new DirectoryInfo(ResourceRoot).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        Assert.True(total < MaxResourceBytes, $"Resources/ holds {total / 1024 / 1024.0:F1} MB");
    }

    [Fact]
    public void Each_mode_has_eight_distinct_characters()
    {
        var names = Entries("sprites").Select(e => e.GetProperty("name").GetString()!).ToHashSet();
        foreach (var prefix in new[]
                 {
                     "Sprites/Racing/car_", "Sprites/Fishing/boat_", "Sprites/BasketBall/player_", "Sprites/Climbing/climber_",
                     "Sprites/Tower/gunner_", "Sprites/Zombie/dragon_", "Sprites/Zombie/zombie_",
                 })
        {
            for (var i = 0; i < 8; i++)
            {
                Assert.Contains(prefix + i, names);
            }

            // Equal files give equal hashes and collapse in the set, so fewer than eight means a
            // copied picture. Two files that look alike but differ in bytes still pass.
            var hashes = Enumerable.Range(0, 8)
                .Select(i => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                    File.ReadAllBytes(Path.Combine(ResourceRoot, prefix + i + ".png")))))
                .ToHashSet();
            Assert.True(hashes.Count == 8, prefix + "* has two identical pictures");
        }

        // Fish are numbered from 1 to 7, unlike the characters above, which run from 0 to 7.
        for (var id = 1; id <= 7; id++)
        {
            Assert.Contains("Sprites/Fishing/fish_" + id, names);
        }
    }
}
