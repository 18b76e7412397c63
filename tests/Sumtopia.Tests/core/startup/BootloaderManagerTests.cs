/*
 * Checks how start-up probes the server, switches between online and offline, shows its loading
 * overlay and reacts to a lost connection. Each test builds a BootGame whose pings are set through
 * Pings and whose network client, when asked for, is scripted, so the test raises its connect and
 * disconnect events itself. Time passes by stepping frames, so the seconds below are game time.
 * GoOnline brings a test to a finished connect, ReachServerOn to one still waiting for its answer.
 * Probing belongs to the title, home, settings and end-game layers; StandInLobbyLayer serves as a
 * layer outside that group.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Fishing;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Profile;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Startup;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because state such as
/// Config.currGold is static and shared by the games they start.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class BootloaderManagerTests : IDisposable
{
    /// <summary>
    /// One frame at 60 per second, used as the tolerance for probe timing, since a probe can start
    /// only on a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so storing
    /// the game here gets it torn down even when an assertion fails.
    /// </summary>
    private BootGame? game;

    static BootloaderManagerTests() => StandInLayers.Register();

    public void Dispose() => game?.Dispose();

    private BootGame Start(bool scriptedClient = false) => game = new BootGame(scriptedClient: scriptedClient).Start();

    private static Node Overlay(BootGame g) => g.Game.Get<TopUiController>().loadingObject!;

    /// <summary>
    /// Pairs each ping with the one after it, so n pings give n - 1 gaps: starts at 0, 2.15 and 4.3
    /// give 2.15 and 2.15. Fewer than two pings give an empty array.
    /// </summary>
    private static float[] Intervals(List<(string Address, float StartedAt)> pings) =>
        [.. pings.Zip(pings.Skip(1), (a, b) => b.StartedAt - a.StartedAt)];

    /// <summary>A reachable probe, then the scripted client reaching the master server.</summary>
    private static void GoOnline(BootGame g)
    {
        g.Pings.Reachable = true;
        Assert.True(g.Game.StepUntil(() => g.Client!.Requests.Contains("connect"), 5f), "no connect was asked for");
        // The scripted client does not answer the connect by itself; the test has to play the
        // master server's part.
        g.Client!.RaiseConnectedToMaster();
        g.Game.Step(3);
        // Turned off again so that a probe started later in the test fails instead of asking for a
        // second connect, which would hide the offline state under test.
        g.Pings.Reachable = false;
        Assert.False(g.GameService.IsOfflineMode);
    }

    /// <summary>On the layer the test opens, a probe that reaches the server, up to the pending connect.</summary>
    private BootGame ReachServerOn<TLayer>() where TLayer : BaseView
    {
        var g = Start(scriptedClient: true);
        g.Run(g.Ui.Layer.Open<TLayer>());
        g.Pings.Reachable = true;
        // 2.05 s lies past the 2 s a ping may take and before the next probe would be due at 2.15
        // s, so one probe has finished and its connect is pending.
        g.Game.StepSeconds(2.05f);
        return g;
    }

    [Fact]
    public void the_container_binds_each_start_up_contract_once_and_runs_both_hooks()
    {
        // Built but not started: the bindings are checked on the container alone, before the main
        // scene adds its own objects.
        game = new BootGame();
        var lines = game.LogLines;
        Assert.Equal(["Bar is initialized", "Foo is initialized"], lines.Where(l => l.EndsWith(" is initialized")));

        Assert.Same(game.Get<NetworkManager3>(), game.Get<INetworkManager>());
        Assert.IsType<RoomService>(game.Get<IRoomService>());
        Assert.IsType<QuestionService>(game.Get<IQuestionService>());
        Assert.IsType<QuestionManager>(game.Get<IQuestionManager>());
        // Asking twice and getting the same object shows a shared instance; a binding that built
        // one per request would fail here.
        Assert.Same(game.Get<FishingMatchState>(), game.Get<FishingMatchState>());
        Assert.Same(game.Get<GameModeTable>(), game.Get<GameModeTable>());

        game.Start();
        var debugLog = game.Game.Get<DebugLogManager>();
        // The log manager and the boot component live in the scene, so the container must hand out
        // those very objects and not build second ones.
        Assert.Same(debugLog, game.Get<IDebugLogManager>());
        Assert.Same(game.Boot, game.Get<BootloaderManager>());
        Assert.True(debugLog.IsListening);
        debugLog.Enabled = false;
        Assert.False(debugLog.IsListening);
    }

    [Fact]
    public void start_up_loads_the_coins_goes_offline_and_opens_the_title_with_no_overlay()
    {
        // Start is called separately because the gold has to be in the store before start-up reads
        // it.
        game = new BootGame();
        game.Store.SetInt(Config.GOLD, 77);
        game.Start();

        Assert.Equal(77, Config.currGold);
        Assert.True(game.GameService.IsOfflineMode);
        Assert.True(game.Network.OfflineMode);
        Assert.True(game.IsOpened<OurGameLayer>());
        Assert.False(Overlay(game).ActiveSelf);
    }

    [Fact]
    public void a_failing_probe_repeats_every_2_15_seconds_of_game_time_and_only_on_the_probe_layers()
    {
        var g = Start();
        // With starts at about 0, 2.15, 4.3, 6.45 and 8.6 s, nine seconds hold five probes; four
        // are accepted too, as frame rounding adds up from one probe to the next.
        g.Game.StepSeconds(9f);

        Assert.All(g.Pings.Started, p => Assert.EndsWith("/health", p.Address));
        Assert.InRange(g.Pings.Started.Count, 4, 5);
        Assert.All(Intervals(g.Pings.Started), i => Assert.InRange(i, 2.15f, 2.15f + 2 * Frame));
        Assert.True(g.GameService.IsOfflineMode);

        // half-way through a probe: leaving the probe layers stops it and nothing probes until one is back
        g.Game.StepSeconds(1f);
        // Ten seconds in, the probe begun at about 8.6 s has run for some 1.4 s and is still
        // inside its 2 s limit, so leaving now interrupts a live ping.
        var started = g.Pings.Started.Count;
        g.Run(g.Ui.Layer.Open<StandInLobbyLayer>());
        g.Game.Step();
        // Equal counts mean that the interrupted ping was disposed as well as the finished ones; a
        // leaked ping would leave this one short.
        Assert.Equal(started, g.Pings.Disposed);
        g.Game.StepSeconds(10f);
        Assert.Equal(started, g.Pings.Started.Count);

        g.Run(g.Ui.Layer.Open<EndGameLayer>());
        // Two frames are far less than the 2.15 s interval, so the new ping proves that probing
        // restarts on arrival and does not wait out an old delay.
        g.Game.Step(2);
        Assert.Equal(started + 1, g.Pings.Started.Count);
    }

    [Fact]
    public void a_ping_still_running_after_2_seconds_counts_as_a_failure()
    {
        var g = Start(scriptedClient: true);
        g.Pings.Reachable = true;
        // The server would answer, but half a second after the limit, so what is tested is the
        // time-out and not an unreachable server.
        g.Pings.AnswerAfterSeconds = 2.5f;
        g.Game.StepSeconds(2.1f);

        Assert.True(g.GameService.IsOfflineMode);
        Assert.DoesNotContain("connect", g.Client!.Requests);
        // Total time is now 2.2 s, just past 2.15 s, so the second probe has begun: a timed-out
        // ping keeps the same rhythm as a failed one.
        g.Game.StepSeconds(0.1f);
        Assert.Equal(2, g.Pings.Started.Count);
    }

    [Fact]
    public void a_probe_reaching_the_server_on_the_title_connects_under_a_made_nickname_with_no_overlay_and_stops_probing()
    {
        var g = Start(scriptedClient: true);
        g.Pings.Reachable = true;
        g.Game.StepSeconds(2.05f);

        // Offline mode is already lifted while the connect is pending, before the master server
        // has answered.
        Assert.False(g.GameService.IsOfflineMode);
        Assert.Contains("connect", g.Client!.Requests);
        Assert.False(Overlay(g).ActiveSelf);
        // The name is read from the store, which shows that the made nickname is saved; the
        // network must later carry this same one.
        var nickName = g.Store.GetString(PlayerManager.NickNameKey, "");
        Assert.Equal(8, nickName.Length);

        g.Client.RaiseConnectedToMaster();
        g.Game.Step(2);
        Assert.Equal(nickName, g.Network.NickName);
        // Ten seconds would hold four more probes at 2.15 s each, so a single ping shows that
        // being connected ends the probing.
        g.Game.StepSeconds(10f);
        Assert.Single(g.Pings.Started);
    }

    [Fact]
    public void on_home_the_probe_shows_the_overlay_until_the_connect_is_over()
    {
        // Home differs from the title here: the same pending connect shows the overlay on home and
        // leaves it hidden on the title.
        var g = ReachServerOn<NewHomeLayer>();
        Assert.True(Overlay(g).ActiveSelf);

        g.Client!.RaiseConnectedToMaster();
        g.Game.Step(2);
        Assert.False(Overlay(g).ActiveSelf);
        Assert.False(g.GameService.IsOfflineMode);
    }

    [Fact]
    public void a_connect_that_fails_puts_the_game_back_offline_and_the_probe_tries_again()
    {
        var g = ReachServerOn<NewHomeLayer>();
        // Only the first probe may succeed; otherwise the retry would lift offline mode again.
        g.Pings.Reachable = false;

        g.Client!.RaiseDisconnected(DisconnectCause.ConnectFailed);
        g.Game.Step(2);
        Assert.True(g.GameService.IsOfflineMode);
        Assert.False(Overlay(g).ActiveSelf);
        Assert.Null(g.Ui.Popup.GetView<InfoPopup>());
        // Together with the 2.05 s spent before, this passes the 2.15 s mark, so the second ping
        // is the retry. No popup is expected, because home is a probe layer and keeps trying
        // quietly.
        g.Game.StepSeconds(0.2f);
        Assert.Equal(2, g.Pings.Started.Count);
    }

    [Fact]
    public void a_probe_stopped_while_its_connect_is_pending_takes_its_overlay_away()
    {
        var g = ReachServerOn<SettingLayer>();
        Assert.True(Overlay(g).ActiveSelf);

        // The connect is never answered here, so nothing but the stopped probe can take the
        // overlay down.
        g.Run(g.Ui.Layer.Open<StandInLobbyLayer>());
        g.Game.Step();
        Assert.False(Overlay(g).ActiveSelf);
    }

    public static TheoryData<DisconnectCause, string, bool> Causes()
    {
        var data = new TheoryData<DisconnectCause, string, bool>();
        DisconnectCause[] unexpected = [DisconnectCause.ServerRequest, DisconnectCause.TimedOut, DisconnectCause.ConnectionLost,
            DisconnectCause.ConnectFailed, DisconnectCause.AuthenticationFailed];
        string[] places = [nameof(OurGameLayer), nameof(NewHomeLayer), nameof(SettingLayer), nameof(EndGameLayer), nameof(StandInLobbyLayer), nameof(InfoPopup)];
        foreach (var cause in unexpected)
            foreach (var place in places)
                data.Add(cause, place, place == nameof(StandInLobbyLayer));
        // A disconnect the client asked for is no loss, so it expects no popup anywhere.
        foreach (var place in places) data.Add(DisconnectCause.ClientRequest, place, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void a_disconnect_opens_the_popup_only_off_the_probe_layers_and_goes_offline_unless_the_client_asked(
        DisconnectCause cause, string place, bool popup)
    {
        var g = Start(scriptedClient: true);
        GoOnline(g);
        // The title needs no opening because start-up ends on it, hence the completed task in the
        // default arm.
        Task opening = place switch
        {
            nameof(NewHomeLayer) => g.Ui.Layer.Open<NewHomeLayer>(),
            nameof(SettingLayer) => g.Ui.Layer.Open<SettingLayer>(),
            nameof(EndGameLayer) => g.Ui.Layer.Open<EndGameLayer>(),
            nameof(StandInLobbyLayer) or nameof(InfoPopup) => g.Ui.Layer.Open<StandInLobbyLayer>(),
            _ => Task.CompletedTask,
        };
        g.Run(opening);
        if (place == nameof(InfoPopup))
            g.Run(g.Ui.Popup.Open<InfoPopup>(new InfoPopupInput { Title = "Shown before", Message = "" }, null));
        // Counted after the layer change and before the loss, so that only probes caused by the
        // disconnect are compared.
        var pingsBefore = g.Pings.Started.Count;

        g.Client!.RaiseDisconnected(cause);
        g.Game.Step(3);

        // GetView gives null when no such popup is open, and the popup from before when one was;
        // its title tells the two kinds apart.
        var shown = g.Ui.Popup.GetView<InfoPopup>();
        if (popup)
        {
            Assert.Equal(BootloaderManager.LostConnectionTitle, shown!.titleText!.Text);
            Assert.Equal(g.Get<Sumtopia.Platform.Localization.ILocalizationService>().Translate("check_internet"), shown.messageText!.Text);
        }
        else if (place == nameof(InfoPopup)) Assert.Equal("Shown before", shown!.titleText!.Text);
        else Assert.Null(shown);

        var expected = cause != DisconnectCause.ClientRequest;
        Assert.Equal(expected, g.GameService.IsOfflineMode);
        // on a probe layer probing starts again at once
        var onProbeLayer = place is not (nameof(StandInLobbyLayer) or nameof(InfoPopup));
        Assert.Equal(expected && onProbeLayer, g.Pings.Started.Count > pingsBefore);
    }

    [Fact]
    public void a_disconnect_while_already_offline_changes_nothing()
    {
        // GoOnline is left out on purpose: the game is still offline, so there is no connection to
        // lose, even on a layer that would otherwise show the popup.
        var g = Start(scriptedClient: true);
        g.Run(g.Ui.Layer.Open<StandInLobbyLayer>());
        g.Client!.RaiseDisconnected(DisconnectCause.ConnectionLost);
        g.Game.Step(3);

        Assert.Null(g.Ui.Popup.GetView<InfoPopup>());
        Assert.True(g.GameService.IsOfflineMode);
    }

    [Fact]
    public void closing_the_lost_connection_popup_publishes_the_cause_once_and_opens_home_and_a_second_loss_adds_nothing()
    {
        var g = Start(scriptedClient: true);
        GoOnline(g);
        g.Run(g.Ui.Layer.Open<StandInLobbyLayer>());
        var published = new List<DisconnectCause>();
        using var subscription = g.Get<IMessageBroker>().Receive<InternalDisconnectMessage>().Subscribe(m => published.Add(m.Cause));

        g.Client!.RaiseDisconnected(DisconnectCause.TimedOut);
        g.Game.Step(2);
        var popup = g.Ui.Popup.GetView<InfoPopup>();
        Assert.NotNull(popup);
        // The game is already offline after the first loss, so this one must neither replace the
        // popup nor change the cause that closing it publishes.
        g.Client.RaiseDisconnected(DisconnectCause.ConnectionLost);
        g.Game.Step(2);
        Assert.Same(popup, g.Ui.Popup.GetView<InfoPopup>());

        g.Run(g.Ui.Popup.Close());
        // Home opens as a result of the close, so it gets up to 3 s of game time instead of being
        // expected when Close ends.
        Assert.True(g.Game.StepUntil(() => g.IsOpened<NewHomeLayer>(), 3f), "home did not open");
        Assert.Equal([DisconnectCause.TimedOut], published);
    }

    [Fact]
    public void closing_the_popup_after_reaching_a_probe_layer_publishes_nothing_and_opens_nothing()
    {
        var g = Start(scriptedClient: true);
        GoOnline(g);
        g.Run(g.Ui.Layer.Open<StandInLobbyLayer>());
        var published = 0;
        using var subscription = g.Get<IMessageBroker>().Receive<InternalDisconnectMessage>().Subscribe(_ => published++);
        g.Client!.RaiseDisconnected(DisconnectCause.ServerRequest);
        g.Game.Step(2);

        // The settings layer opens underneath while the popup stays up. What closing does depends
        // on the layer open at that moment, not on the one where the connection was lost.
        g.Run(g.Ui.Layer.Open<SettingLayer>());
        g.Run(g.Ui.Popup.Close());
        // Leaves time for a late message or layer change to show itself before the checks.
        g.Game.StepSeconds(1f);

        Assert.Equal(0, published);
        Assert.True(g.IsOpened<SettingLayer>());
    }

    [Fact]
    public void unreferenced_assets_are_released_after_every_scene_load_beside_the_main_scene()
    {
        var g = Start();
        g.Game.Scenes.Register("Extra", _ => { });
        // Start-up may have counted releases of its own, so the test compares with this value and
        // not with zero.
        var before = g.Boot.AssetReleaseCount;

        g.Run(g.Game.Scenes.LoadAsync("Extra", LoadSceneMode.Additive));
        g.Run(g.Game.Scenes.UnloadAsync("Extra"));
        g.Run(g.Game.Scenes.LoadAsync("Extra", LoadSceneMode.Additive));

        // Two loads and one unload add two: a load counts, an unload does not.
        Assert.Equal(before + 2, g.Boot.AssetReleaseCount);
    }
}
