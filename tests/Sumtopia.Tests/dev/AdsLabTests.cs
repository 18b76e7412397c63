/*
 * Drives the ads lab scene by button clicks and checks which ad shows, what a rewarded video pays
 * and how an offline request ends. The constructor builds the scene and waits for the services,
 * and xUnit makes a new instance per test, so no state carries over. Ad loads stay held until a
 * test calls ReleaseLoads.
 */
using Sumtopia.Core;
using Sumtopia.Dev;
using Sumtopia.Engine.Testing;
using Sumtopia.Platform.Ads;
using Sumtopia.Services.Ads;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Dev;

[Collection(HeadlessHostCollection.Name)]
public sealed class AdsLabTests : IDisposable
{
    private const float FirstFullScreenPass = 7.65f;
    private readonly ServiceGame services = new();

    public AdsLabTests()
    {
        services.Start(AdsLabScene.Build);
        services.Ready();
    }

    public void Dispose() => services.Dispose();

    [Fact]
    public void the_lab_opens_on_the_top_banner_and_an_interstitial_card()
    {
        services.ReleaseLoads();

        Assert.True(services.Game.Get("TopBanner").ActiveInHierarchy);
        Assert.True(services.Game.Get("AdCard").ActiveInHierarchy);
        Assert.Equal(AdFormat.Interstitial, services.Network.Showing!.Format);
    }

    [Fact]
    public void a_rewarded_video_watched_to_the_end_pays_twenty_coins_through_the_reward_panel()
    {
        services.ReleaseLoads();
        services.Game.Click("Close");
        services.StepTo(FirstFullScreenPass);
        services.ReleaseLoads();
        // Starting from 5 makes the expected total 5 + 20 = 25, which a payout that overwrote the
        // balance would miss.
        Config.SetGold(5);

        services.Game.Click("Reward_WatchAd_Get20Coin");
        Assert.Equal(AdFormat.Rewarded, services.Network.Showing!.Format);
        services.Game.Click("WatchToEnd");
        // The worker must finish first; the two frames then let the game act on its result.
        services.Network.Worker.WaitIdle();
        services.Game.Step(2);

        var lab = services.Game.Get<AdsLab>();
        Assert.True(lab.Popup.IsShown);
        Assert.Equal(20, lab.Popup.Value);
        services.Game.Click("CloseButton");
        // The total is read after the coin flight, with 0.1 s to spare.
        services.Game.StepSeconds(GetAdRewardPopup.FlySeconds + 0.1f);

        Assert.Equal(25, Config.currGold);
        Assert.Equal("Coins: 25", services.Game.Get("Coins").GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void the_offline_switch_turns_a_rewarded_request_into_no_internet()
    {
        services.ReleaseLoads();
        services.Game.Click("Close");
        services.Game.Click("Offline");

        services.Game.Click("Reward_WatchAd_Get20Coin");

        Assert.Equal("rewarded WatchAd_Get20Coin: no internet", services.Game.Get<AdsLab>().Status);
    }
}
