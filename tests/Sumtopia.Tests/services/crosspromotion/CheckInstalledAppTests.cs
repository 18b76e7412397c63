/*
 * Runs the CheckInstalledApp sample in a small scene and checks its label, dot colour and download
 * link against different installed-app lists. The scene is built while the game starts, the list
 * file is written afterwards, and two frames then let the component show the result.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Services.CrossPromotion;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.CrossPromotion;

[Collection(HeadlessHostCollection.Name)]
public sealed class CheckInstalledAppTests
{
    [Theory]
    [InlineData("""["app.watched"]""", CheckInstalledApp.InstalledText, true)]
    [InlineData("""["app.other"]""", CheckInstalledApp.NotInstalledText, false)]
    [InlineData(null, CheckInstalledApp.NotInstalledText, false)]
    [InlineData("{ unreadable", CheckInstalledApp.NotInstalledText, false)]
    public void the_sample_shows_every_frame_whether_its_app_is_installed(string? list, string text, bool installed)
    {
        using var promotion = new PromotionGame();
        CheckInstalledApp check = null!;
        promotion.Services.Start(scene =>
        {
            var node = scene.Add(new Node("Check"));
            check = node.AddComponent<CheckInstalledApp>();
            check.AppToCheckAndroid = "app.watched";
            check.WebStoreForAndroid = "https://store.test/details?id=app.watched";
            check.textBx = node.AddComponent<Label>();
            check.img = scene.Add(new Node("Dot")).AddComponent<Image>();
        });
        // A null row writes nothing. That row and the unreadable text must both show the app as
        // not installed.
        if (list != null) File.WriteAllText(promotion.InstalledApps.FilePath, list);
        promotion.Services.Game.Step(2);

        Assert.Equal(text, check.textBx!.Text);
        Assert.Equal(installed ? CheckInstalledApp.InstalledColor : CheckInstalledApp.NotInstalledColor, check.img!.Color);
        // The store page opens in all rows, whether or not the app counts as installed.
        check.DownloadApp();
        Assert.Equal(["https://store.test/details?id=app.watched"], promotion.Links.Opened);
        // Holds in the rows without the app too, so this result does not tell whether it is
        // installed.
        Assert.True(CheckInstalledApp.CheckAndroid());
    }
}
