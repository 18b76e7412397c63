/*
 * Covers the content that the server keeps as plain files in its data folder: remote config,
 * promotion files and the analytics log. Each test takes the ServerDataFolder from the running
 * server, so both sides use the same paths, and either places files there before a request or
 * reads them after it. No test here logs in, so these routes must work without a session.
 */
using System.Net;
using System.Net.Http.Json;
using Sumtopia.Online.Backend;
using Sumtopia.Server.Backend;

namespace Sumtopia.Online.Tests.Backend;

public class ServedFilesTests
{
    [Fact]
    public async Task Remote_config_serves_the_defaults_then_the_file_beside_the_database()
    {
        await using var server = await TestPlayers.StartAsync();
        var client = TestPlayers.NewClient(server);
        var defaults = (await client.GetRemoteConfigAsync()).Value!;
        Assert.Equal("15", defaults["adsLimitNumber"]);
        Assert.Equal("40", defaults["adsShowDuaration"]);
        Assert.Equal("30", defaults["anim_show_time"]);
        Assert.Equal("", defaults["cross_promotion"]);

        var folder = Server(server);
        // Written while the server is running; the next request must already show it. The three
        // values cover a JSON string, a number and an object.
        File.WriteAllText(folder.PathOf(ServerDataFolder.RemoteConfigFile),
            """{ "adsShowDuaration": "60.5", "anim_show_time": 45, "cross_promotion": { "items": [1] } }""");
        var values = (await client.GetRemoteConfigAsync()).Value!;
        Assert.Equal("60.5", values["adsShowDuaration"]);
        Assert.Equal("45", values["anim_show_time"]);
        // Clients receive strings only: 45 becomes "45", and an object is passed on as its raw
        // text with the spacing kept.
        Assert.Equal("""{ "items": [1] }""", values["cross_promotion"]);
        // The file does not mention this key, so its default remains: the file is laid over the
        // defaults key by key.
        Assert.Equal("15", values["adsLimitNumber"]);

        File.WriteAllText(folder.PathOf(ServerDataFolder.RemoteConfigFile), "{ broken");
        // An unreadable file brings back the default 40, not the 60.5 from the last good version,
        // and the request still succeeds.
        Assert.Equal("40", (await client.GetRemoteConfigAsync()).Value!["adsShowDuaration"]);
    }

    [Fact]
    public async Task Promotion_files_are_served_from_their_product_folder()
    {
        await using var server = await TestPlayers.StartAsync();
        var folder = Server(server);
        var product = Path.Combine(folder.PathOf(ServerDataFolder.PromotionFolder), "com.sumtopia.game");
        Directory.CreateDirectory(product);
        File.WriteAllText(Path.Combine(product, "crossPromotionVersion.txt"), "7");
        // Four bytes are enough because the server hands the archive out unchanged and does not
        // open it.
        File.WriteAllBytes(Path.Combine(product, "CrossPromotion.zip"), [0x50, 0x4B, 3, 4]);

        Assert.Equal("7", await server.Http.GetStringAsync("/promo/com.sumtopia.game/crossPromotionVersion.txt"));
        Assert.Equal([0x50, 0x4B, 3, 4], await server.Http.GetByteArrayAsync("/promo/com.sumtopia.game/CrossPromotion.zip"));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/promo/other/CrossPromotion.zip")).StatusCode);
    }

    [Theory]
    [InlineData("/promo/../crossPromotionVersion.txt")]
    [InlineData("/promo/%2e%2e/crossPromotionVersion.txt")]
    [InlineData("/promo/./crossPromotionVersion.txt")]
    [InlineData("/promo/..%2F..%2Fetc/crossPromotionVersion.txt")]
    [InlineData("/promo/a%5C..%5C..%5Cb/crossPromotionVersion.txt")]
    [InlineData("/promo/p/..%2F..%2Ftest.db")]
    public async Task Promotion_paths_cannot_leave_the_promotion_folder(string path)
    {
        await using var server = await TestPlayers.StartAsync();
        var folder = Server(server);
        // A file one level up that a traversal would reach.
        File.WriteAllText(folder.PathOf("crossPromotionVersion.txt"), "outside");
        // The folder has to exist, or a path could be refused merely because its starting point is
        // missing.
        Directory.CreateDirectory(folder.PathOf(ServerDataFolder.PromotionFolder));
        var response = await server.Http.GetAsync(path);
        // Only success is ruled out, since the paths may be turned down at different stages with
        // different codes.
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Analytics_lines_are_appended_and_bad_or_huge_bodies_refused()
    {
        await using var server = await TestPlayers.StartAsync();
        var client = TestPlayers.NewClient(server);
        Assert.True((await client.SendAnalyticsAsync(["""{"name":"button_Play"}""", """{"name":"screen_Home"}"""])).IsSuccess);
        // One bad line refuses the whole batch: the valid "ok" line before it must not appear in
        // the file read below.
        Assert.Equal(BackendError.InvalidRequest, (await client.SendAnalyticsAsync(["""{"name":"ok"}""", "not json"])).Error);
        // 70 * 1024 is 71,680 characters, each one byte in UTF-8. The body is posted directly so
        // that the exact status code can be checked.
        var huge = await server.Http.PostAsync(BackendRoutes.Analytics, new StringContent(new string('x', 70 * 1024)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);

        var lines = File.ReadAllLines(Server(server).PathOf(ServerDataFolder.AnalyticsFile));
        // Comparing the complete file shows the order of the accepted lines and that neither
        // refused request left anything behind.
        Assert.Equal(["""{"name":"button_Play"}""", """{"name":"screen_Home"}"""], lines);
    }

    private static ServerDataFolder Server(RunningServer server) =>
        (ServerDataFolder)server.App.Services.GetService(typeof(ServerDataFolder))!;
}
