/*
 * Runs the promotion download and the wall end to end over real HTTP, with xUnit's async lifetime
 * hooks starting a server and a game client around the test. The single test is one ordered story:
 * the first start stores version 2 and unpacks its pictures, the wall then shows them, a press is
 * tried offline, and a repeated check finds nothing newer. Each stage relies on the state the
 * previous one left in the store, data folder and recorded lines.
 */
using Sumtopia.Engine.Rendering;
using Sumtopia.Online.Tests;
using Sumtopia.Engine.Testing;
using Sumtopia.Services.CrossPromotion;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.CrossPromotion;

/// <summary>A fresh install against the real server on loopback, from the version check to a press on the wall.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class PromotionFlowTests : IAsyncLifetime
{
    private RunningServer server = null!;
    private PromotionGame promotion = null!;

    public async Task InitializeAsync()
    {
        // The server must be up first, because the client's base URL is built from its address.
        server = await RunningServer.StartAsync();
        promotion = new PromotionGame(new SocketsHttpHandler(), baseUrl: server.BaseUrl + "/promo/");
    }

    public async Task DisposeAsync()
    {
        // The client goes before the server it talks to.
        promotion.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public void a_fresh_start_downloads_the_newer_cards_once_and_the_wall_opens_on_the_heaviest_downloaded_card()
    {
        var data = promotion.DataFolder;
        promotion.Services.RemoteConfig.Values = new() { [Consts.AnimShowTimeConfig] = "5" };
        promotion.Services.Start(Sumtopia.Core.Ui.CoreUiScene.Build);
        promotion.Services.Ready();
        promotion.FinishDownload();

        // The fallback is 1, so reading 2 proves that the download wrote the key.
        Assert.Equal(2, promotion.Services.Store.GetInt(DownloadZipResource.VersionKey, 1));
        Assert.False(File.Exists(Path.Combine(data, "moreGames.zip")));
        var downloaded = Path.Combine(data, "CrossPromotionAnim", "CrossPromotion", "speedysums.png");
        Assert.True(File.Exists(downloaded));

        var wall = promotion.AddWall();
        Assert.True(wall.CrossPromotionView.ActiveSelf);
        Assert.Equal("Speedy Sums", wall._itemPromotionalWalls[0].name);
        var texture = wall._currSkeleton!.OverrideTexture!;
        Assert.NotNull(texture.Pixels);
        Assert.Equal(ImageDecoder.Load(downloaded).Pixels, texture.Pixels);
        var shipped = Path.Combine(Sumtopia.Engine.Resources.Root, Consts.DefaultAnimFolderLocation, "speedysums.png");
        // Differing from the shipped picture rules out a silent fallback to the bundled card.
        Assert.NotEqual(ImageDecoder.Load(shipped).Pixels, texture.Pixels);

        // With a show time of 5 seconds, 5.7 passes one change of card, from index 0 to 1.
        promotion.Services.Game.StepSeconds(5.7f);
        Assert.Equal(1, wall._currentAnimIndex);
        Assert.Equal(["Fraction Fishing"], promotion.Cards);

        // Offline, the press must still be counted as a click while no link is opened.
        promotion.Services.Reachability.Forced = false;
        promotion.Services.Game.Click(wall.BtnLink);
        promotion.Services.Game.Step();
        Assert.Contains("FractionFishing_MG_CLICK", promotion.EventNames);
        Assert.Empty(promotion.Links.Opened);

        // The next start reads the stored version and finds nothing newer.
        promotion.Services.Reachability.Forced = true;
        var download = DownloadZipResource.instance!;
        download.currentVersion = promotion.Services.Store.GetInt(DownloadZipResource.VersionKey, 1);
        download.DownloadZipFile();
        promotion.FinishDownload();
        // The recorded lines span both checks, so a single match means the second one downloaded
        // nothing.
        Assert.Single(promotion.Lines, l => l.StartsWith("Downloading promotion resource file...", StringComparison.Ordinal));
        Assert.Contains("No updated version for cross promotion. Locale version: 2 Remote version: 2", promotion.Lines);
    }
}
