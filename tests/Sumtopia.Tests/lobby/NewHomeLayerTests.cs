/*
 * Checks the home layer in a headless game: its covers, connection badge, picture carousel,
 * buttons, tutorial hand and wait for the online lobby. OpenHome builds and starts a game, raises
 * a loading cover, opens the layer and returns both. The tests then advance frames by hand and
 * read the nodes, so timings are measured in game time. The two online tests do without OpenHome,
 * because they set the connection state before the layer opens and step the game while its opening
 * is still pending.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Profile;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby;

[Collection(HeadlessHostCollection.Name)]
public sealed class NewHomeLayerTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its game, since the tests need different screen sizes and client
    /// states; Dispose copes with a test that ends before that.
    /// </summary>
    private BootGame? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The screen size and the before callback are applied ahead of Start, so the game boots with
    /// them already in place.
    /// </summary>
    private (BootGame Game, NewHomeLayer Home) OpenHome(int width = 1280, int height = 720, Action<BootGame>? before = null)
    {
        game = new BootGame(scriptedClient: true);
        game.Game.Host.SetScreenSize(width, height);
        before?.Invoke(game);
        game.Start();
        // Puts a cover up before home opens, so a cover found hidden afterwards was taken down
        // along the way.
        game.Ui.TopUi.ShowLoading222();
        game.Run(game.Ui.Layer.Open<NewHomeLayer>());
        return (game, game.Game.Get<NewHomeLayer>());
    }

    private static int ShownPicture(NewHomeLayer home) => Array.FindIndex(home.images, i => i.Node.ActiveSelf);

    [Fact]
    public void becoming_ready_offline_stores_the_default_room_configuration_and_hides_every_cover()
    {
        var (g, home) = OpenHome();

        // a fresh store's default configuration is now stored as such
        Assert.True(g.Store.HasKey(PlayerManager.RangeKey));
        Assert.True(g.Store.HasKey(PlayerManager.QuestionTypesKey));
        // The fallback of -1 keeps a missing key from passing as a stored range.
        Assert.Equal(g.GameService.RoomConfig.Range, g.Store.GetInt(PlayerManager.RangeKey, -1));
        Assert.Equal(g.Store.GetString(PlayerManager.NickNameKey, ""), g.Network.NickName);
        Assert.False(g.Game.Get<BGUiController>().imageBG!.ActiveSelf);
        // The curtain needs about a second to fade, so it is checked after 1.1 seconds, while the
        // background must be hidden as soon as the opening ends.
        g.Game.StepSeconds(1.1f);
        Assert.False(g.Game.Get<TopUiController>().loadingObject2!.Node.ActiveSelf);
        Assert.Equal("Offline", home.connectionStatus!.Text);
        Assert.Equal(NewHomeLayer.OfflineColor, home.connectionStatus.Color);
        Assert.False(home._friendListBtn!.Interactable);
        Assert.False(home._roomListBtn!.Interactable);
    }

    [Fact]
    public void the_badge_follows_the_offline_flag_and_changes_only_on_a_transition()
    {
        var (g, home) = OpenHome();
        g.GameService.IsOfflineMode = false;
        g.Game.Step();
        Assert.Equal("Online", home.connectionStatus!.Text);
        Assert.Equal(NewHomeLayer.OnlineColor, home.connectionStatus.Color);
        Assert.True(home._friendListBtn!.Interactable && home._roomListBtn!.Interactable);

        // Ink acts as a probe: a layer that repainted the badge on each frame would overwrite it
        // during the next step, so its survival shows that the colour is set on a change of the
        // flag.
        home.connectionStatus.Color = Palette.Ink;
        g.Game.Step();
        Assert.Equal(Palette.Ink, home.connectionStatus.Color);

        g.GameService.IsOfflineMode = true;
        g.Game.Step();
        Assert.Equal("Offline", home.connectionStatus.Text);
        Assert.False(home._friendListBtn.Interactable);
    }

    [Fact]
    public void the_carousel_shows_one_mode_picture_at_a_time_and_the_next_every_3_seconds()
    {
        var (g, home) = OpenHome();
        Assert.Equal(6, home.images.Length);
        g.Game.Step();
        Assert.Equal(0, ShownPicture(home));

        // Seven switches cover a full round of six pictures plus the wrap, and give six gaps to
        // measure. Each gap may run from 3 seconds to 3 + 2.5 / 60, about 3.042, which allows two
        // and a half frames of delay.
        var changes = new List<(float At, int Picture)>();
        var last = 0;
        while (changes.Count < 7)
        {
            g.Game.Step();
            Assert.Single(home.images, i => i.Node.ActiveSelf);
            if (ShownPicture(home) == last) continue;
            last = ShownPicture(home);
            changes.Add((Time.GameTime, last));
        }
        Assert.Equal([1, 2, 3, 4, 5, 0, 1], changes.Select(c => c.Picture));
        // one step every 3 s, taken on the frame after the summed frame times reach it
        Assert.All(changes.Zip(changes.Skip(1), (a, b) => b.At - a.At), gap => Assert.InRange(gap, 3f, 3f + 2.5f / 60f));
    }

    [Fact]
    public void back_opens_the_title_at_once_and_settings_and_appearance_wait_for_the_interstitial_flow()
    {
        var (g, home) = OpenHome();
        // with an age stored, the settings layer asks for none over the next screen
        g.Store.SetInt(PlayerManager.AgeKey, 9);
        // the curtain from the title fades out first
        g.Game.StepSeconds(1.1f);
        g.Game.Click(home._backBtn!);
        // Three frames are enough because back does not go through the interstitial flow; the
        // settings and appearance buttons below get up to 3 seconds instead.
        g.Game.Step(3);
        Assert.True(g.IsOpened<OurGameLayer>());

        // Home is opened again for each button, and the layer is fetched anew so that the click
        // goes to the instance now open.
        g.Run(g.Ui.Layer.Open<NewHomeLayer>());
        home = g.Game.Get<NewHomeLayer>();
        g.Game.Click(home._btnSetting!);
        // no ad engine: the facade ends the flow inside the request
        Assert.True(g.Game.StepUntil(() => g.IsOpened<SettingLayer>(), 3f));
        Assert.Equal(Config.Interstitial_Type.HomeLayer_None, home.interstitial_Type);

        g.Run(g.Ui.Layer.Open<NewHomeLayer>());
        g.Game.Click(g.Game.Get<NewHomeLayer>()._skinBtn!);
        Assert.True(g.Game.StepUntil(() => g.IsOpened<NewChooseModelLayer>(), 3f));
    }

    [Fact]
    public void a_completion_with_no_pending_button_runs_nothing()
    {
        var (g, home) = OpenHome();
        home.InterstitialAdCompleted();
        g.Game.Step(3);
        Assert.True(g.IsOpened<NewHomeLayer>());

        // This type belongs to another layer's button, so home must run nothing for it, yet still
        // set the pending type back to none.
        home.interstitial_Type = Config.Interstitial_Type.EndGameLayer_TouchHome;
        home.InterstitialAdCompleted();
        g.Game.Step(3);
        Assert.True(g.IsOpened<NewHomeLayer>());
        Assert.Equal(Config.Interstitial_Type.HomeLayer_None, home.interstitial_Type);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void the_first_visit_points_the_hand_at_create_room_with_the_canvas_scale_and_marks_the_step_done(int width, int height)
    {
        var (g, home) = OpenHome(width, height);
        var hand = Assert.IsType<Node>(home.handGuide);
        Assert.True(hand.ActiveInHierarchy);
        var anchor = home._createRoomBtn!.Transform.Position;
        // The offset from the button grows with the canvas scale: at scale 1 a button at (400,
        // 300) puts the hand at (525, 275), at scale 2 at (650, 250). The three screen sizes check
        // that the position is not fixed in pixels.
        var expected = new Vector3(anchor.X + 125 * Config.canvasScale, anchor.Y - 25 * Config.canvasScale, 0);
        Assert.Equal(expected, hand.Transform.Position);
        // The step is recorded once the hand is shown, without a click on the button, which is why
        // the second visit has no hand.
        Assert.Equal(1, g.Store.GetInt(nameof(ConfigTutorial.TUTORIAL_ID.SELECT_CREATEGAME), 0));

        // the second visit shows no hand
        g.Run(g.Ui.Layer.Open<OurGameLayer>());
        Assert.True(hand.IsDestroyed);
        g.Run(g.Ui.Layer.Open<NewHomeLayer>());
        Assert.Null(g.Game.Get<NewHomeLayer>().handGuide);
    }

    [Fact]
    public void online_the_layer_waits_for_the_lobby_before_it_hides_the_covers()
    {
        game = new BootGame(scriptedClient: true);
        var g = game.Start();
        // A reachable network makes the game ask to connect by itself, so the test waits for that
        // request before it answers as the server.
        g.Pings.Reachable = true;
        Assert.True(g.Game.StepUntil(() => g.Client!.Requests.Contains("connect"), 5f));
        // With no scripted answer to the lobby request, the client stays connected but outside the
        // lobby until the test raises the join itself.
        g.Client!.JoinLobbyAnswer = null;
        g.Client.RaiseConnectedToMaster();
        g.Game.Step(2);
        g.Ui.TopUi.ShowLoading();

        // The opening is kept as a pending task rather than passed to Run, because it cannot
        // finish until the lobby is joined further down.
        var opening = g.Ui.Layer.Open<NewHomeLayer>();
        g.Game.StepSeconds(2f);
        Assert.True(g.Game.Get<TopUiController>().loadingObject!.ActiveSelf);

        g.Client.RaiseJoinedLobby();
        g.Game.StepSeconds(0.5f);
        Assert.False(g.Game.Get<TopUiController>().loadingObject!.ActiveSelf);
        Assert.True(opening.IsCompleted);
    }

    [Fact]
    public void the_online_wait_ends_when_the_game_goes_offline()
    {
        game = new BootGame(scriptedClient: true);
        var g = game.Start();
        // The flag says online but no lobby join is ever raised here, so going offline is what
        // must release the waiting layer.
        g.GameService.IsOfflineMode = false;
        g.Ui.TopUi.ShowLoading();
        g.Run(g.Ui.Layer.Open<OurGameLayer>());
        var opening = g.Ui.Layer.Open<NewHomeLayer>();
        g.Game.StepSeconds(1f);
        Assert.True(g.Game.Get<TopUiController>().loadingObject!.ActiveSelf);

        g.GameService.IsOfflineMode = true;
        g.Game.StepSeconds(0.5f);
        Assert.False(g.Game.Get<TopUiController>().loadingObject!.ActiveSelf);
        Assert.True(opening.IsCompleted);
    }
}
