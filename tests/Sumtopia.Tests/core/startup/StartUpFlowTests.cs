/*
 * Plays the game from the title to home and into a match, once without a server and otherwise
 * against a real one started in the test process. RunningServer runs off the game's thread, while
 * the game advances only when the test steps it through StepUntil, StepSeconds or Await. TapPlay
 * takes the title to home, and StopServer with StartServer simulate an outage. Dispose cleans up
 * whatever a test started.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Online.Tests;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Startup;

/// <summary>The whole game from the main scene to home and into a match, without a server and against the real one.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class StartUpFlowTests : IDisposable
{
    /// <summary>
    /// Null while no server runs; a test may stop it and start another, and Dispose stops the one
    /// held last.
    /// </summary>
    private RunningServer? server;
    private BootGame? game;

    public void Dispose()
    {
        // The game goes first, so that it shuts down while its server is still there and does not
        // react to a lost connection during teardown.
        game?.Dispose();
        StopServer();
    }

    // Off the test's context: it is the game's main thread, which runs only while the test steps frames.
    private static RunningServer StartServer(string? url = null) =>
        Task.Run(() => url == null ? RunningServer.StartAsync() : RunningServer.StartAsync(null, "--urls", url)).GetAwaiter().GetResult();

    private void StopServer()
    {
        if (server is { } running) Task.Run(() => running.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        // Cleared so that Dispose does not stop the same server again after a test has already
        // done so.
        server = null;
    }

    private static bool Overlay(BootGame g) => g.Game.Get<TopUiController>().loadingObject!.ActiveSelf;

    private static void TapPlay(BootGame g)
    {
        // Goes through a simulated click on the real button, so the title must be open and its
        // button reachable.
        g.Game.Click(g.Game.Get<OurGameLayer>()._btnPlay!);
        g.StepUntil(() => g.IsOpened<NewHomeLayer>(), "home opens");
    }

    [Fact]
    public void first_run_without_a_server_plays_offline_from_the_title_to_home()
    {
        var g = game = new BootGame();
        g.Store.SetInt(Config.GOLD, 45);
        g.Start();
        Assert.Equal(45, Config.currGold);
        Assert.True(g.GameService.IsOfflineMode);
        // probes start at about 0, 2.15 and 4.3 s
        g.Game.StepSeconds(6.3f);
        // The fourth probe would start at about 6.45 s, so 6.3 s falls safely between the third
        // and the fourth.
        Assert.Equal(3, g.Pings.Started.Count);

        TapPlay(g);
        // Nickname and user id are made and stored even though no server was ever reached, so
        // offline play has an identity too.
        Assert.Equal(8, g.Store.GetString(PlayerManager.NickNameKey, "").Length);
        Assert.NotEmpty(g.Store.GetString(PlayerManager.UserIdKey, ""));
        g.Game.StepSeconds(1.1f);
        Assert.Equal("Offline", g.Game.Get<NewHomeLayer>().connectionStatus!.Text);
        Assert.False(Overlay(g));
        Assert.False(g.Game.Get<TopUiController>().loadingObject2!.Node.ActiveSelf);
    }

    [Fact]
    public void with_the_server_the_title_goes_online_and_home_logs_in_and_waits_for_the_lobby()
    {
        server = StartServer();
        var g = game = new BootGame(server.BaseUrl).Start();
        var overlayOnTitle = false;
        // The overlay is sampled at every check of the condition and remembered, because one that
        // flashed up and vanished again would be missed by a single look at the end.
        g.StepUntil(() =>
        {
            overlayOnTitle |= Overlay(g);
            return g.Network.InLobby;
        }, "the title's probe reaches the lobby");
        Assert.False(overlayOnTitle);
        var nickName = g.Store.GetString(PlayerManager.NickNameKey, "");
        Assert.Equal(8, nickName.Length);
        Assert.Equal(nickName, g.Network.NickName);
        Assert.Contains(g.LogLines, l => l.Contains("Connect Chat"));

        TapPlay(g);
        var backend = g.Get<BackendController>();
        // Login is a separate step after reaching the lobby, so it gets a wait of its own.
        g.StepUntil(() => backend.Backend is { IsLoggedIn: true }, "the backend logs in");
        g.Game.StepSeconds(1.1f);
        var home = g.Game.Get<NewHomeLayer>();
        Assert.Equal("Online", home.connectionStatus!.Text);
        Assert.True(home._roomListBtn!.Interactable);
        Assert.False(Overlay(g));
        var probes = g.Boot.ProbeCount;
        // Five seconds would hold at least two probes 2.15 s apart, so an unchanged count shows
        // that probing has stopped while online.
        g.Game.StepSeconds(5f);
        Assert.Equal(probes, g.Boot.ProbeCount);
    }

    [Fact]
    public void a_server_stopped_while_home_is_open_puts_the_game_offline_quietly_and_it_comes_back_online()
    {
        server = StartServer();
        // Kept so that the second server can listen on the same address; the game goes on using
        // the one it was built with.
        var url = server.BaseUrl;
        var g = game = new BootGame(url).Start();
        g.StepUntil(() => g.Network.InLobby, "the game is in the lobby");
        TapPlay(g);
        g.Game.StepSeconds(1.1f);

        StopServer();
        g.StepUntil(() => g.GameService.IsOfflineMode, "the game goes offline");
        // Quietly means without the popup: home probes by itself, so the player does not have to
        // act.
        Assert.Null(g.Ui.Popup.GetView<InfoPopup>());
        var probes = g.Boot.ProbeCount;
        // Two intervals of 2.15 s make 4.3 s, so 4.5 s is enough for two further probes.
        g.Game.StepSeconds(4.5f);
        Assert.True(g.Boot.ProbeCount >= probes + 2, "probing did not resume");
        Assert.Equal("Offline", g.Game.Get<NewHomeLayer>().connectionStatus!.Text);

        server = StartServer(url);
        // Both conditions are needed, as offline mode is lifted when the connect begins, before
        // the lobby is reached.
        g.StepUntil(() => !g.GameService.IsOfflineMode && g.Network.InLobby, "the game is back in the lobby");
        g.Game.Step();
        Assert.Equal("Online", g.Game.Get<NewHomeLayer>().connectionStatus!.Text);
        Assert.True(g.IsOpened<NewHomeLayer>());
    }

    [Fact]
    public void a_server_lost_during_a_match_shows_the_popup_and_closing_it_leaves_the_match_for_home()
    {
        server = StartServer();
        var g = game = new BootGame(server.BaseUrl).Start();
        // Registers a test version of the racing mode, so that StartMatch opens TestInGameLayer
        // and the match scene without the real mode's content.
        TestModes.Register(g, GameModes.Racing, Settings.RacingInGameSceneName);
        g.StepUntil(() => g.Network.InLobby, "the game is in the lobby");
        TapPlay(g);
        // The lobby is checked again after the change to home, because the room is created from
        // there.
        g.StepUntil(() => g.Network.InLobby, "home is in the lobby");
        Assert.True(Await(g, g.Get<IRoomService>().CreateRoom()));
        var started = g.Get<GameModeTable>().StartMatch(GameModes.Racing, g.Ui.Layer, g.Game.Scenes);
        Assert.True(Await(g, started));
        Assert.NotNull(g.Game.Scenes.GetSceneByName(Settings.RacingInGameSceneName));
        Assert.True(g.IsOpened<TestInGameLayer>());
        var published = new List<DisconnectCause>();
        using var subscription = g.Get<IMessageBroker>().Receive<InternalDisconnectMessage>().Subscribe(m => published.Add(m.Cause));

        StopServer();
        g.StepUntil(() => g.Ui.Popup.GetView<InfoPopup>() != null, "the lost-connection popup opens");
        var popup = g.Ui.Popup.GetView<InfoPopup>()!;
        Assert.Equal(g.Get<ILocalizationService>().Translate("check_internet"), popup.messageText!.Text);
        Assert.Equal(BootloaderManager.LostConnectionTitle, popup.titleText!.Text);
        // A full second with the popup open: it must stay the same one, and nothing may be
        // published until the player closes it.
        g.Game.StepSeconds(1f);
        Assert.Same(popup, g.Ui.Popup.GetView<InfoPopup>());
        Assert.Empty(published);

        g.Run(g.Ui.Popup.Close());
        g.StepUntil(() => g.IsOpened<NewHomeLayer>(), "home opens");
        Assert.Single(published);
        // How the loss of a real connection is reported can vary, so the test rules out only the
        // cause that would mean the client left by itself.
        Assert.NotEqual(DisconnectCause.ClientRequest, published[0]);
        g.Game.Step(2);
        // Going home must also unload the match scene, or the match would stay loaded beneath it.
        Assert.Null(g.Game.Scenes.GetSceneByName(Settings.RacingInGameSceneName));
    }

    /// <summary>
    /// Steps frames until the task ends. Blocking on it would hang, because its continuations need
    /// the game's thread, which is this one. GetResult then returns at once and rethrows a failure
    /// as the original exception.
    /// </summary>
    private static T Await<T>(BootGame g, Task<T> task)
    {
        g.StepUntil(() => task.IsCompleted, "the operation ends");
        return task.GetAwaiter().GetResult();
    }
}
