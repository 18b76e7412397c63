/*
 * Checks the promotion downloads and store pages that the server offers under /promo without a
 * login. Downloads come from the product's folder inside the data folder if there is one, and
 * otherwise from files shipped with the server. The tests find the data folder through the running
 * server's own services, so they write where it reads.
 */
using System.IO.Compression;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Server.Backend;

namespace Sumtopia.Online.Tests.Backend;

public class PromotionEndpointsTests
{
    private static ServerDataFolder Folder(RunningServer server) => server.App.Services.GetRequiredService<ServerDataFolder>();

    [Fact]
    public async Task Without_a_product_folder_the_shipped_archive_and_version_2_are_served()
    {
        await using var server = await TestPlayers.StartAsync();

        // Trim tolerates a line end in the shipped file; the other test compares exactly because
        // it writes the text itself.
        Assert.Equal("2", (await server.Http.GetStringAsync("/promo/Sumtopia/crossPromotionVersion.txt")).Trim());
        using var zip = new ZipArchive(new MemoryStream(await server.Http.GetByteArrayAsync("/promo/Sumtopia/CrossPromotion.zip")));
        Assert.Contains(zip.Entries, e => e.FullName == "CrossPromotion/icon.atlas.txt");
        // Entries must lie directly under CrossPromotion with lower-case names: "icon.atlas.txt"
        // passes, while a subfolder or a bare directory entry would fail.
        Assert.All(zip.Entries, e => Assert.Matches(@"^CrossPromotion/[a-z]+\.(png|json|atlas\.txt)$", e.FullName));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/promo/Other/CrossPromotion.zip")).StatusCode);
    }

    [Fact]
    public async Task A_product_folder_in_the_data_folder_wins_over_the_shipped_files()
    {
        await using var server = await TestPlayers.StartAsync();
        // The folder is created after the server has started, so it has to take effect without a
        // restart.
        var product = Path.Combine(Folder(server).PathOf(ServerDataFolder.PromotionFolder), "Sumtopia");
        Directory.CreateDirectory(product);
        File.WriteAllText(Path.Combine(product, "crossPromotionVersion.txt"), "9");

        Assert.Equal("9", await server.Http.GetStringAsync("/promo/Sumtopia/crossPromotionVersion.txt"));
        // The folder holds no archive: nothing falls through to the shipped one.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/promo/Sumtopia/CrossPromotion.zip")).StatusCode);
    }

    [Theory]
    [InlineData("/promo/store/app.sumtopia.speedysums", HttpStatusCode.OK, "app.sumtopia.speedysums")]
    [InlineData("/promo/store", HttpStatusCode.OK, "All Sumtopia apps")]
    [InlineData("/promo/store/%3Cscript%3E", HttpStatusCode.NotFound, "")]
    [InlineData("/promo/store/..", HttpStatusCode.NotFound, "")]
    public async Task Store_pages_name_the_app_and_refuse_other_ids(string path, HttpStatusCode status, string named)
    {
        await using var server = await TestPlayers.StartAsync();
        var response = await server.Http.GetAsync(path);

        Assert.Equal(status, response.StatusCode);
        // For a refused id only the status matters; there is no page whose heading could be
        // checked.
        if (status != HttpStatusCode.OK) return;
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        Assert.Contains($"<h1>{named}</h1>", await response.Content.ReadAsStringAsync());
    }
}
