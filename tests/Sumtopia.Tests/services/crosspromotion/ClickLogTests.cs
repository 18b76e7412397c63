/*
 * Checks how ClickLog counts clicks on promoted apps and reports a later install. The log lives in
 * the game's store, so the tests load fresh ClickLog objects to see what was really saved. Load
 * comes before any other call on a log.
 */
using Sumtopia.Services.CrossPromotion;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.CrossPromotion;

[Collection(HeadlessHostCollection.Name)]
public sealed class ClickLogTests : IDisposable
{
    private readonly PromotionGame promotion = new PromotionGame().Ready();

    public void Dispose() => promotion.Dispose();

    [Fact]
    public void clicks_are_counted_and_an_install_after_them_is_reported_once_with_the_count()
    {
        var log = new ClickLog();
        log.Load();
        log.AddClickedApp("Speedy Sums");
        log.AddClickedApp("Speedy Sums");
        log.AddClickedApp("Times Tower");

        // A second object sees both counts, which shows that AddClickedApp saves without a
        // separate call.
        var reloaded = new ClickLog();
        reloaded.Load();
        Assert.Equal([("Speedy Sums", 2), ("Times Tower", 1)], reloaded.activityLog!.appLogs.Select(a => (a.appName, a.clickCount)));

        reloaded.CheckInstalled("Speedy Sums");
        // The repeat must send nothing: the first report put the stored count back to 0. The
        // installed flag stays false, so it is not what marks an install as reported.
        reloaded.CheckInstalled("Speedy Sums");
        promotion.Services.Game.Step();

        Assert.Equal(["SpeedySums_MG_INSTALL2"], promotion.EventNames.Where(n => n.Contains("_MG_INSTALL")));
        Assert.Contains("[Analytic] Handle game installed after clicked:Speedy Sums, click count:2, source app: Sumtopia", promotion.Lines);
        var stored = new ClickLog();
        stored.Load();
        Assert.Equal(0, stored.activityLog!.appLogs[0].clickCount);
        Assert.False(stored.activityLog.appLogs[0].installed);
    }

    [Fact]
    public void an_installed_app_never_clicked_sends_nothing()
    {
        var log = new ClickLog();
        log.Load();
        log.CheckInstalled("Count Climb");
        promotion.Services.Game.Step();

        Assert.DoesNotContain(promotion.EventNames, n => n.Contains("_MG_INSTALL"));
    }

    [Fact]
    public void an_unreadable_stored_log_starts_a_new_one()
    {
        // Text that is not JSON must not stop the load; counting starts again from an empty log,
        // so the first click gives 1.
        promotion.Services.Store.SetString(ClickLog.StoreKey, "[broken");
        var log = new ClickLog();
        log.Load();
        log.AddClickedApp("A");

        Assert.Equal(1, log.activityLog!.appLogs.Single().clickCount);
    }
}
