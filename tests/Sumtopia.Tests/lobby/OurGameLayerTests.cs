/*
 * Checks the title layer, from the pulse of its play button to the tap that leads into the home
 * layer. StartTitle fills the store if asked, boots the game and returns the title that is then
 * open. The tests step the game frame by frame and compare game times, since the pulse, the
 * 2-second wait and the fading curtain all depend on the clock. A tap also has to leave a nickname
 * and a user id in the store, new or unchanged.
 */
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby;

[Collection(HeadlessHostCollection.Name)]
public sealed class OurGameLayerTests : IDisposable
{
    private BootGame? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The stored callback runs before Start, so the game boots with those values as if left by an
    /// earlier session.
    /// </summary>
    private (BootGame Game, OurGameLayer Title) StartTitle(Action<MemoryKeyValueStore>? stored = null)
    {
        game = new BootGame();
        stored?.Invoke(game.Store);
        game.Start();
        return (game, game.Game.Get<OurGameLayer>());
    }

    private static Node Curtain(BootGame g) => g.Game.Get<TopUiController>().loadingObject2!.Node;

    [Fact]
    public void the_play_button_pulses_to_0_9_and_back_over_each_second()
    {
        var (g, title) = StartTitle();
        var button = title._btnPlay!.Transform;
        Assert.True(g.Game.Get<BGUiController>().imageBG!.ActiveSelf);

        // over 4.5 s: one scale on all three axes, between 0.9 and 1, smallest every 2 s
        var samples = new List<(float At, float Scale)>();
        // 270 frames at 60 a second make 4.5 seconds. One frame moves the scale by 0.1 / 60, about
        // 0.0017, so a sampled extreme can miss 0.9 or 1 by that much, which the limits below
        // allow.
        for (var frame = 0; frame < 270; frame++)
        {
            g.Game.Step();
            Assert.Equal(button.LocalScale.X, button.LocalScale.Z);
            samples.Add((Time.GameTime, button.LocalScale.X));
        }
        Assert.InRange(samples.Min(s => s.Scale), 0.9f, 0.902f);
        Assert.InRange(samples.Max(s => s.Scale), 0.998f, 1f);
        // A low is strictly below the sample before it and not above the one after, so two equal
        // samples at the bottom count once. Lows near 1 and 3 seconds fit into the run; the next,
        // near 5, does not.
        var lows = samples.Where((s, i) => i > 0 && i < samples.Count - 1 && s.Scale < samples[i - 1].Scale && s.Scale <= samples[i + 1].Scale)
            .Select(s => s.At).ToArray();
        Assert.Equal(2, lows.Length);
        Assert.InRange(lows[1] - lows[0], 1.98f, 2.02f);
        // linear: a quarter of the way down after a quarter of a second
        var afterLow = samples.First(s => s.At >= lows[0] + 0.25f).Scale;
        // A quarter of a second after the low the scale has climbed a quarter of the 0.1 span: 0.9
        // + 0.025 = 0.925.
        Assert.InRange(afterLow, 0.924f, 0.927f);
    }

    [Fact]
    public void play_on_a_fresh_store_makes_a_nickname_and_a_user_id_then_opens_home_after_2_seconds_under_the_curtain()
    {
        var (g, title) = StartTitle();
        g.Game.Click(title._btnPlay!);

        var nickName = g.Store.GetString(PlayerManager.NickNameKey, "");
        Assert.Equal(8, nickName.Length);
        Assert.True(Guid.TryParse(g.Store.GetString(PlayerManager.UserIdKey, ""), out _));
        Assert.True(Curtain(g).ActiveSelf);

        var tapped = Time.GameTime;
        // Find sees the layer as soon as it exists, which is earlier than IsOpened reports it, so
        // the curtain must still be up in between.
        Assert.True(g.Game.StepUntil(() => g.Game.Find<NewHomeLayer>() != null, 3f));
        Assert.InRange(Time.GameTime - tapped, 1.95f, 2.05f);
        Assert.True(Curtain(g).ActiveSelf);
        Assert.True(g.Game.StepUntil(() => g.IsOpened<NewHomeLayer>(), 1f));
        g.Game.StepSeconds(1.1f);
        Assert.False(Curtain(g).ActiveSelf);
        Assert.Equal("Offline", g.Game.Get<NewHomeLayer>().connectionStatus!.Text);
        Assert.False(g.Game.Get<TopUiController>().loadingObject!.ActiveSelf);
    }

    [Fact]
    public void play_with_a_stored_name_and_id_changes_neither_and_a_second_tap_is_ignored()
    {
        var (g, title) = StartTitle(store =>
        {
            store.SetString(PlayerManager.NickNameKey, "Mia");
            store.SetString(PlayerManager.UserIdKey, "user-1");
        });
        g.Game.Click(title._btnPlay!);
        g.Game.StepSeconds(1f);
        // This tap falls inside the 2-second wait started by the first one, when home is not open
        // yet.
        g.Game.Click(title._btnPlay!);
        g.Game.StepSeconds(2f);

        Assert.Equal("Mia", g.Store.GetString(PlayerManager.NickNameKey, ""));
        Assert.Equal("user-1", g.Store.GetString(PlayerManager.UserIdKey, ""));
        Assert.True(g.IsOpened<NewHomeLayer>());
        Assert.DoesNotContain(g.Problems, p => p.Contains("View is still active"));
    }
}
