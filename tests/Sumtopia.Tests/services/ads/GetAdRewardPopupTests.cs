/*
 * Follows GetAdRewardPopup from activation, through the coin's flight to the counter, to the
 * payment into Config's gold. xUnit builds the class anew for each test, so every test gets its
 * own game, popup and counter from the constructor, and Dispose ends that game.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Ads;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.Ads;

[Collection(HeadlessHostCollection.Name)]
public sealed class GetAdRewardPopupTests : IDisposable
{
    private readonly ServiceGame services = new();
    private readonly GetAdRewardPopup popup;
    private readonly Node counter;

    public GetAdRewardPopupTests()
    {
        // The template must be registered before Instantiate can find it by name further down.
        GetAdRewardPopup.RegisterTemplate();
        services.Start(CoreUiScene.Build);
        services.ReleaseReadiness();
        var ui = services.Game.Get("UI");
        counter = new Node("CoinCounter", new RectTransform { Anchor = new Vector2(0, 1), SizeDelta = new Vector2(80, 80), AnchoredPosition = new Vector2(200, -60) });
        counter.SetParent(ui, false);
        popup = Templates.Instantiate<GetAdRewardPopup>(GetAdRewardPopup.TemplateName, ui);
        // Gives the coin its destination; the last test measures the landing against this same
        // node.
        popup.SetEndPoint(counter.Transform);
        services.Game.Step();
    }

    private List<PlayedSound> Played => ((SilentAudioBackend)Presentation.Current!.Audio).Played;

    public void Dispose() => services.Dispose();

    [Fact]
    public void the_panel_waits_hidden_and_shows_the_amount_with_the_coin_sound()
    {
        Assert.False(popup.IsShown);
        Assert.False(services.Game.Get("CoinIcon").ActiveSelf);

        popup.OnActivated(60);

        Assert.True(popup.IsShown);
        Assert.Equal("60", services.Game.Get("Amount").GetComponent<Label>()!.Text);
        Assert.Equal(Vector2.Zero, ((RectTransform)services.Game.Get("CoinIcon").Transform).AnchoredPosition);
        Assert.Contains(Played, p => p.Clip.EndsWith("popup", StringComparison.Ordinal));
        // The analytics event is looked for after a frame, while the panel, label and sound are
        // checked straight after activation.
        services.Game.Step();
        Assert.Contains("ShowAdsRewardPopup", services.EventNames);
    }

    [Fact]
    public void collecting_flies_the_coin_for_1_2_seconds_then_pays_once_and_hides()
    {
        Config.SetGold(100);
        var changes = 0;
        Config.ChangeGold onChange = () => changes++;
        Config.OnChangeGold += onChange;
        try
        {
            popup.OnActivated(60);
            // The second activation replaces the amount: 100 + 45 = 145 is paid, not 205. The
            // second click likewise must not pay again.
            popup.OnActivated(45);
            services.Game.Click("CloseButton");
            services.Game.Click("CloseButton");
            Assert.Contains(Played, p => p.Loop && p.Clip.Contains("coin_collect", StringComparison.Ordinal));

            // At 1.0 s the flight of 1.2 s is still under way and nothing is paid; the next step
            // reaches 1.25 s.
            services.Game.StepSeconds(1.0f);
            Assert.True(popup.IsShown);
            Assert.Equal(100, Config.currGold);

            services.Game.StepSeconds(0.25f);
            Assert.False(popup.IsShown);
            Assert.Equal(145, Config.currGold);
            Assert.Equal(145, Config.Store.GetInt(Config.GOLD, 0));
            Assert.Equal(1, changes);
            var coin = services.Game.Get("CoinIcon").Transform.Position;
            Assert.True(Vector3.Distance(coin, counter.Transform.Position) < 0.5f);
        }
        finally
        {
            // The event is static, so the handler is removed even when an assertion fails.
            Config.OnChangeGold -= onChange;
        }
    }
}
