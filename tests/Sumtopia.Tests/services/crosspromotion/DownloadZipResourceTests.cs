/*
 * Checks how promotion cards are fetched and unpacked: the remote version is read first, the zip
 * is requested only if that number is higher than the stored one, and its entries are then written
 * below the data folder. Run prepares a game against a fake server, starts it and waits for the
 * download to end; the tests then look at the server's requests, the files, the stored version and
 * the log. The stored version rises only when an archive is accepted, so a failed or refused one
 * can be tried again at a later check. The last theory tests the path rule of PromotionArchive
 * directly.
 */
using System.Net;
using Sumtopia.Services.CrossPromotion;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.CrossPromotion;

[Collection(HeadlessHostCollection.Name)]
public sealed class DownloadZipResourceTests
{
    /// <summary>
    /// The smallest complete card: picture, skeleton and atlas, inside the CrossPromotion folder
    /// that the unpacked paths also contain.
    /// </summary>
    private static readonly byte[] Cards = PromotionZips.Make(
        ("CrossPromotion/speedysums.png", [1, 2, 3]),
        ("CrossPromotion/speedysums.json", PromotionZips.Text("{}")),
        ("CrossPromotion/speedysums.atlas.txt", PromotionZips.Text("page speedysums.png 1 1\n")));

    /// <summary>
    /// The first folder is where the archive is unpacked; the second comes from the entry names
    /// inside the zip.
    /// </summary>
    private static string Unpacked(PromotionGame promotion, string name) => Path.Combine(promotion.DataFolder, "CrossPromotionAnim", "CrossPromotion", name);

    /// <summary>
    /// The stored version and the connection state are set before Ready, because the check runs as
    /// the game gets ready and would miss later changes. Version 1 is not written, as it is the
    /// default used when the store has no value. The caller owns the returned game and disposes it.
    /// </summary>
    private static PromotionGame Run(PromotionZips.Server server, int storedVersion = 1, bool online = true, string productName = "Sumtopia")
    {
        var promotion = new PromotionGame(server, productName: productName);
        if (storedVersion != 1) promotion.Services.Store.SetInt(DownloadZipResource.VersionKey, storedVersion);
        promotion.Services.Reachability.Forced = online;
        promotion.Ready();
        promotion.FinishDownload();
        return promotion;
    }

    /// <summary>
    /// Blanks and a line end around the number are accepted, so " 3\n" counts as 3. Text that is no
    /// number, an empty answer and a missing one all leave version 1 in place and fetch nothing.
    /// </summary>
    [Theory]
    [InlineData("1", false, 1)]
    [InlineData("2", true, 2)]
    [InlineData(" 3\n", true, 3)]
    [InlineData("abc", false, 1)]
    [InlineData("", false, 1)]
    [InlineData(null, false, 1)]
    public void the_archive_is_fetched_only_when_the_remote_version_is_a_number_above_the_stored_one(string? remote, bool fetched, int version)
    {
        var server = new PromotionZips.Server(remote, Cards);
        using var promotion = Run(server);

        Assert.Equal(fetched, server.Requests.Any(r => r.AbsolutePath.EndsWith("/CrossPromotion.zip", StringComparison.Ordinal)));
        Assert.Equal(version, promotion.Services.Store.GetInt(DownloadZipResource.VersionKey, 1));
        Assert.Equal(fetched, File.Exists(Unpacked(promotion, "speedysums.png")));
        // The zip is only a temporary file and must be gone in all rows, fetched or not.
        Assert.False(File.Exists(Path.Combine(promotion.DataFolder, "moreGames.zip")));
        // The message belongs to a version that was read and is not higher; an unreadable version
        // must not be reported as up to date.
        if (remote == "1") Assert.Contains("No updated version for cross promotion. Locale version: 1 Remote version: 1", promotion.Lines);
        if (!fetched && remote != "1") Assert.DoesNotContain(promotion.Lines, l => l.Contains("No updated version"));
    }

    [Fact]
    public void after_a_download_the_files_are_in_place_the_zip_is_gone_and_the_next_check_downloads_nothing()
    {
        var server = new PromotionZips.Server("2", Cards);
        using var promotion = Run(server);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Unpacked(promotion, "speedysums.png")));
        Assert.Contains("Downloaded resource to: " + Path.Combine(promotion.DataFolder, "CrossPromotionAnim"), promotion.Lines);

        // Runs the check again in the same game. The stored version is now 2, equal to the remote
        // one, so the number of zip requests stays at one.
        DownloadZipResource.instance!.DownloadZipFile();
        promotion.FinishDownload();

        Assert.Single(server.Requests, r => r.AbsolutePath.EndsWith(".zip", StringComparison.Ordinal));
        Assert.Contains("No updated version for cross promotion. Locale version: 2 Remote version: 2", promotion.Lines);
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError)]
    [InlineData(HttpStatusCode.NotFound)]
    public void a_failed_archive_request_logs_an_error_writes_nothing_and_keeps_the_version(HttpStatusCode status)
    {
        // The version file still answers 2, so the archive is requested and only that second
        // request fails.
        var server = new PromotionZips.Server("2", null, status);
        using var promotion = Run(server);

        Assert.Equal(1, promotion.Services.Store.GetInt(DownloadZipResource.VersionKey, 1));
        Assert.False(File.Exists(Path.Combine(promotion.DataFolder, "moreGames.zip")));
        Assert.Contains(promotion.Lines, l => l.Contains("could not be downloaded") && l.Contains($"status {(int)status}"));
    }

    [Fact]
    public void entries_that_are_absolute_or_climb_out_are_skipped_one_by_one_and_the_legal_ones_written()
    {
        // Two good entries stand around three that lead outside the unpack folder: one climbs at
        // once, one climbs after a legal first folder, and one is absolute. The good entry at the
        // end shows that unpacking goes on after a skipped one.
        var archive = PromotionZips.Make(
            ("CrossPromotion/good.png", [7]),
            ("../escaped.txt", [1]),
            ("CrossPromotion/../../escaped2.txt", [1]),
            ("/tmp/sumtopia-absolute.txt", [1]),
            ("CrossPromotion/also-good.json", PromotionZips.Text("{}")));
        using var promotion = Run(new PromotionZips.Server("2", archive));

        Assert.True(File.Exists(Unpacked(promotion, "good.png")));
        Assert.True(File.Exists(Unpacked(promotion, "also-good.json")));
        Assert.False(File.Exists(Path.Combine(promotion.DataFolder, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(promotion.DataFolder, "escaped2.txt")));
        Assert.False(File.Exists("/tmp/sumtopia-absolute.txt"));
        Assert.Equal(3, promotion.Lines.Count(l => l.Contains("skipped: it would be written outside")));
        // Skipped entries do not make the archive fail, so its version is stored and it is not
        // fetched again.
        Assert.Equal(2, promotion.Services.Store.GetInt(DownloadZipResource.VersionKey, 1));
    }

    /// <summary>
    /// Each row passes one cap by a little: 257 entries against 256, 33 MiB of unpacked data
    /// against 32 MiB, and a 9 MiB download against 8 MiB. The zeros of the big picture compress to
    /// very little, so that archive stays under the download cap and meets the unpacked one. Random
    /// bytes are no zip at all, so the third message also shows that the size is checked before the
    /// content is read.
    /// </summary>
    public static TheoryData<string, byte[]> OverCaps => new()
    {
        { "more than 256", PromotionZips.Make([.. Enumerable.Range(0, 257).Select(i => ($"CrossPromotion/{i}.txt", new byte[] { 1 }))]) },
        { "more than 33554432", PromotionZips.Make(("CrossPromotion/big.png", new byte[33 * 1024 * 1024])) },
        { "more than 8388608", RandomBytes(9 * 1024 * 1024) },
    };

    [Theory]
    // megabytes of rows: built when the theory runs, never serialised into the discovered test cases
    [MemberData(nameof(OverCaps), DisableDiscoveryEnumeration = true)]
    public void an_archive_over_a_cap_is_refused_whole_and_the_stored_version_stays(string message, byte[] archive)
    {
        using var promotion = Run(new PromotionZips.Server("2", archive));

        Assert.Equal(1, promotion.Services.Store.GetInt(DownloadZipResource.VersionKey, 1));
        // No folder means that not even the entries below the cap were written; the archive is
        // judged before unpacking starts.
        Assert.False(Directory.Exists(Path.Combine(promotion.DataFolder, "CrossPromotionAnim", "CrossPromotion")));
        Assert.Contains(promotion.Lines, l => l.Contains(message));
    }

    [Fact]
    public void an_archive_that_is_no_zip_is_refused_with_an_error()
    {
        using var promotion = Run(new PromotionZips.Server("2", PromotionZips.Text("not a zip at all")));

        Assert.Equal(1, promotion.Services.Store.GetInt(DownloadZipResource.VersionKey, 1));
        Assert.Contains(promotion.Lines, l => l.Contains("the promotion archive was refused: not a readable zip archive"));
    }

    [Fact]
    public void offline_no_request_reaches_the_server()
    {
        var server = new PromotionZips.Server("2", Cards);
        using var promotion = Run(server, online: false);

        // Not even the small version file is asked for, although the server offers a newer one.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void the_addresses_are_built_from_the_product_name_without_blanks_and_carry_nothing_of_the_player()
    {
        var server = new PromotionZips.Server("2", Cards);
        // Blanks and the tab are removed at the ends and also inside the name, so "  Sum topia\t "
        // gives Sumtopia in both addresses.
        using var promotion = Run(server, productName: "  Sum topia\t ");

        // The order matters too: the version file is requested first and the archive second.
        Assert.Equal(["http://promo.test/promo/Sumtopia/crossPromotionVersion.txt", "http://promo.test/promo/Sumtopia/CrossPromotion.zip"],
            server.Requests.Select(r => r.AbsoluteUri));
        Assert.Contains("Link Resource: http://promo.test/promo/Sumtopia/CrossPromotion.zip", promotion.Lines);
        Assert.DoesNotContain(server.LastRequest!.Headers, h => h.Key is "Cookie" or "Authorization" or "User-Agent");
    }

    /// <summary>
    /// A backslash counts as a separator, so such an entry is allowed below the folder but refused
    /// as a network path. A drive letter, a bare parent step and an empty name are refused as well;
    /// refusal is a null target, not an exception.
    /// </summary>
    [Theory]
    [InlineData("CrossPromotion/a.png", true)]
    [InlineData("CrossPromotion/sub/a.png", true)]
    [InlineData("CrossPromotion\\a.png", true)]
    [InlineData("../a.png", false)]
    [InlineData("CrossPromotion/../../a.png", false)]
    [InlineData("/etc/a.png", false)]
    [InlineData("\\\\server\\share\\a.png", false)]
    [InlineData("C:/a.png", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void an_entry_is_written_only_below_the_unpack_folder(string entry, bool allowed)
    {
        var root = Path.Combine(Path.GetTempPath(), "unpack-root");
        var target = PromotionArchive.TargetOf(root, entry);

        Assert.Equal(allowed, target != null);
        // The separator is part of the comparison: without it, a neighbouring folder such as
        // unpack-root2 would also match.
        if (target != null) Assert.StartsWith(root + Path.DirectorySeparatorChar, target, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so the oversized download does not vary.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(5).NextBytes(bytes);
        return bytes;
    }
}
