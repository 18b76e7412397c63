/*
 * Tests the gate that holds a screen's action back until an interstitial is over. The gate keeps
 * one pending value; a completion hands it to the callback given here and resets it to None. The
 * callback records the two home screen types and refuses others, so the tests can tell which
 * actions ran.
 */
using Sumtopia.Lobby;
using Sumtopia.Tests.Support;
using static Sumtopia.Core.Config;

namespace Sumtopia.Tests.Lobby;

[Collection(HeadlessHostCollection.Name)]
public sealed class InterstitialGateTests : IDisposable
{
    private readonly BootGame game = new BootGame().Start();
    private readonly List<Interstitial_Type> ran = [];
    private readonly InterstitialGate gate;

    public InterstitialGateTests() =>
        gate = new InterstitialGate(Interstitial_Type.HomeLayer_None, type =>
        {
            // Null tells the gate that the type is not this screen's; a completed task stands for
            // an action that finished at once.
            if (type is not (Interstitial_Type.HomeLayer_TouchRandom or Interstitial_Type.HomeLayer_TouchList)) return null;
            ran.Add(type);
            return Task.CompletedTask;
        });

    public void Dispose()
    {
        // Requests go through a static facade that outlives a test, so a gate left subscribed
        // could hear later ones.
        gate.Unsubscribe();
        game.Dispose();
    }

    [Fact]
    public void with_no_ad_to_show_the_action_runs_inside_the_request_and_the_value_returns_to_none()
    {
        gate.Subscribe();
        gate.Ask(Interstitial_Type.HomeLayer_TouchRandom, "HomeLayer_PlayRandom");
        Assert.Equal([Interstitial_Type.HomeLayer_TouchRandom], ran);
        Assert.Equal(Interstitial_Type.HomeLayer_None, gate.Pending);
    }

    [Fact]
    public void a_completion_runs_the_value_held_then_and_one_from_another_screen_runs_nothing()
    {
        // an ad on screen: the value waits for the facade's report
        gate.Pending = Interstitial_Type.HomeLayer_TouchRandom;
        // Overwrites the first value, so the completion runs TouchList alone.
        gate.Pending = Interstitial_Type.HomeLayer_TouchList;
        gate.Completed();
        Assert.Equal([Interstitial_Type.HomeLayer_TouchList], ran);

        gate.Pending = Interstitial_Type.CreateRoomLayer_TouchCreate;
        gate.Completed();
        Assert.Single(ran);
        // A foreign value is cleared too, although nothing ran for it.
        Assert.Equal(Interstitial_Type.HomeLayer_None, gate.Pending);
    }

    [Fact]
    public void an_unsubscribed_gate_hears_no_other_screens_request()
    {
        gate.Subscribe();
        gate.Pending = Interstitial_Type.HomeLayer_TouchList;
        gate.Unsubscribe();
        Sumtopia.Services.Ads.QuillAdvertising.ShowInterstitialAd("another screen");
        Assert.Empty(ran);
        Assert.Equal(Interstitial_Type.HomeLayer_TouchList, gate.Pending);
    }
}
