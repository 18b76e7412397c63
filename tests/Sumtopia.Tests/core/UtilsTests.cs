/*
 * Tests the static Utils helpers: sort keys, accent removal, ids, time stamps, dates and file
 * reading. Tests that depend on the clock or on resources create a HeadlessGame and put a
 * ManualClock or a UtilsState into its host, which is where Utils looks them up. The file tests
 * write to real folders and remove what they wrote in a finally block. The remaining tests are
 * plain calls with known results.
 */
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Engine.Testing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core;

[Collection(HeadlessHostCollection.Name)]
public class UtilsTests
{
    /// <summary>
    /// Padding makes text order follow number order up to nine digits; a longer value such as
    /// 1234567890 is kept whole.
    /// </summary>
    [Theory]
    [InlineData(42, 1000L, "000000042-1000")]
    [InlineData(0, 0L, "000000000-0")]
    [InlineData(123456789, 20260105L, "123456789-20260105")]
    [InlineData(1234567890, 7L, "1234567890-7")]
    public void Sort_keys_pad_the_value_to_nine_digits(int value, long date, string key)
    {
        Assert.Equal(key, Utils.GetSortKey(value, date));
    }

    /// <summary>
    /// The part after the dash is lowered as a number and not padded, so 1000 becomes 999 and 0
    /// becomes -1, which gives two dashes in a row.
    /// </summary>
    [Theory]
    [InlineData("000000042-1000", "000000042-999")]
    [InlineData("000000042-0", "000000042--1")]
    public void Decreasing_a_sort_key_lowers_its_date_number(string key, string decreased)
    {
        Assert.Equal(decreased, Utils.DecreaseSortKey(key));
    }

    /// <summary>
    /// The first key has no date part, the second one that is not a number; both end in the same
    /// exception type.
    /// </summary>
    [Theory]
    [InlineData("000000042")]
    [InlineData("000000042-x")]
    public void A_key_that_is_not_a_sort_key_fails_with_a_format_error(string key)
    {
        Assert.Throws<FormatException>(() => Utils.DecreaseSortKey(key));
    }

    [Theory]
    [InlineData("Bánh mì đặc biệt", "Banh mi dac biet")]
    [InlineData("ĐƯỜNG Ở Ý", "DUONG O Y")]
    [InlineData("Nguyễn Thị Hồng Nhung", "Nguyen Thi Hong Nhung")]
    [InlineData("plain text 123", "plain text 123")]
    [InlineData("", "")]
    public void Vietnamese_accents_become_plain_letters(string text, string plain)
    {
        Assert.Equal(plain, Utils.RemoveSign4VietnameseString(text));
    }

    [Fact]
    public void Every_accented_letter_of_the_table_maps_to_its_plain_letter()
    {
        // Row 0 holds the plain letters and row i the accented forms of letter i - 1, so 15 rows
        // serve 14 letters.
        Assert.Equal(15, Utils.VietnameseSigns.Length);
        for (var i = 1; i < Utils.VietnameseSigns.Length; i++)
        {
            // The whole row must turn into its plain letter repeated, one for each accented form.
            var expected = new string(Utils.VietnameseSigns[0][i - 1], Utils.VietnameseSigns[i].Length);
            Assert.Equal(expected, Utils.RemoveSign4VietnameseString(Utils.VietnameseSigns[i]));
        }
    }

    [Fact]
    public void Ids_and_names_have_their_shapes()
    {
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Utils.GenerateGuid());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Utils.RandomUserId());
        Assert.Matches("^[0-9a-f]{8}$", Utils.RandomName());
        // Two calls must differ, so the id cannot be a fixed one per device or run.
        Assert.NotEqual(Utils.RandomUserId(), Utils.RandomUserId());
    }

    [Fact]
    public void Time_stamps_come_from_the_hosts_clock_with_the_fraction_dropped()
    {
        using var game = new HeadlessGame();
        // The added 9999 ticks are 0.9999 ms, which puts the time just short of 10:30:16; rounding
        // instead of truncating would show up in both stamps.
        game.Host.Clock = new ManualClock(new DateTime(2026, 1, 5, 10, 30, 15, 999, DateTimeKind.Utc).AddTicks(9999));

        Assert.Equal(1767609015999L, Utils.UnixTimestampInMilliseconds());
        Assert.Equal(1767609015L, Utils.UnixTimestampInSeconds());
    }

    [Fact]
    public void Utils_and_config_time_stamps_follow_the_manual_clock_of_a_headless_game()
    {
        using var game = new HeadlessGame();
        var clock = new ManualClock(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        game.Host.Clock = clock;
        var start = Utils.UnixTimestampInSeconds();
        Assert.Equal(start, (long)Config.GetTimeStamp());

        clock.Advance(TimeSpan.FromMinutes(90));
        game.Step(10);

        // 90 minutes are 5400 seconds. Stepping ten frames adds nothing, because the manual clock
        // moves only when it is advanced.
        Assert.Equal(start + 5400, Utils.UnixTimestampInSeconds());
        Assert.Equal(start + 5400, (long)Config.GetTimeStamp());
    }

    [Fact]
    public void Dates_are_local_times_of_the_stamp()
    {
        var local = Utils.ConvertTimestampToDateTime(1767609015999L);

        Assert.Equal(DateTimeKind.Local, local.Kind);
        // Comparing in UTC keeps the test independent of the time zone of the machine.
        Assert.Equal(new DateTime(2026, 1, 5, 10, 30, 15, 999, DateTimeKind.Utc), local.ToUniversalTime());
        // The quoted separators are literal, so the current culture cannot replace them with its
        // own.
        Assert.Equal(local.ToString("yyyy'/'MM'/'dd HH':'mm':'ss"), Utils.GetDateString(1767609015999L));
        // The local date of stamp 0 depends on the time zone, so just its shape is checked.
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}:\d{2}$", Utils.GetDateString(0));
    }

    [Fact]
    public void Text_resources_are_read_through_the_seam_and_missing_ones_give_null()
    {
        using var game = new HeadlessGame();
        // The resource starts with the three-byte UTF-8 mark. The text must come back without it,
        // while the raw data keeps it: 3 + 7 = 10 bytes.
        game.Host.InstallServices(s => s.AddSingleton(new UtilsState
        {
            TextResourceReader = path => path == "Configs/GameConfig" ? [.. Encoding.UTF8.Preamble, .. "{\"a\":1}"u8] : null,
        }));

        Assert.Equal("{\"a\":1}", Utils.GetFileTextFromResource("Configs/GameConfig"));
        Assert.Equal(10, Utils.GetFileDataFromResource("Configs/GameConfig")!.Length);
        Assert.Null(Utils.GetFileTextFromResource("Configs/Missing"));
        Assert.Null(Utils.GetFileDataFromResource("Configs/Missing"));
    }

    [Fact]
    public void Default_resource_reader_finds_txt_and_json_beside_the_program()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "UtilsTests");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "note.txt"), "xin chào");
        File.WriteAllText(Path.Combine(folder, "data.json"), "[1]");
        try
        {
            // Names are given without an extension; the reader finds the .txt or the .json file
            // itself.
            Assert.Equal("xin chào", Utils.GetFileTextFromResource("UtilsTests/note"));
            Assert.Equal("[1]", Utils.GetFileTextFromResource("UtilsTests/data"));
            Assert.Null(Utils.GetFileTextFromResource("UtilsTests/none"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Persistent_files_are_read_whole_or_give_null()
    {
        var file = Path.Combine(Path.GetTempPath(), $"sumtopia-utils-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(file, [1, 2, 3]);
        try
        {
            Assert.Equal([1, 2, 3], Utils.GetFileDataFromPersistenPath(file));
        }
        finally
        {
            File.Delete(file);
        }
        // The file has just been deleted, so the path that worked above now stands for a missing
        // file.
        Assert.Null(Utils.GetFileDataFromPersistenPath(file));
    }
}
