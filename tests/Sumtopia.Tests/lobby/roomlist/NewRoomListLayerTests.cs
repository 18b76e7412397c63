/*
 * Checks the room list against a scripted network client: which lobby entries become rows, what a
 * row shows, and what happens when a join or the lobby connection fails. Open boots the game,
 * reaches the lobby and opens the list; Entry builds the lobby data that tests pass to
 * UpdateRoomList in place of network updates. Outgoing calls are recorded as text in
 * game.Client.Requests, so tests read there whether a join or a leave was sent.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.RoomList;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;
using Q = Sumtopia.Questions.QuestionTypes;

namespace Sumtopia.Tests.Lobby.RoomList;

[Collection(HeadlessHostCollection.Name)]
public sealed class NewRoomListLayerTests : IDisposable
{
    private readonly BootGame game = new(scriptedClient: true);

    public void Dispose() => game.Dispose();

    /// <summary>Online through the scripted client, on the room list after its lobby rejoin.</summary>
    private NewRoomListLayer Open()
    {
        game.Start();
        game.ReachLobby();
        game.Run(game.Ui.Layer.Open<NewRoomListLayer>());
        // Opening the list leaves the lobby and joins it again, so this request shows that the
        // rejoin took place from its first step.
        Assert.Contains("leave lobby", game.Client!.Requests);
        return game.Game.Get<NewRoomListLayer>();
    }

    /// <summary>
    /// Builds an entry for a room of at most 4 players. Among the keys the tests pass, "st" is the
    /// room status (0 is waiting), "r" the range, "gm" the mode, "dn" the name shown for the host,
    /// and each "QT_" key holds one question family.
    /// </summary>
    private static RoomInfo Entry(string name, int players, params (string Key, object? Value)[] properties)
    {
        var table = new PropertyTable();
        foreach (var (key, value) in properties) table[key] = value;
        return new RoomInfo(name, players, 4, table);
    }

    /// <summary>
    /// Joins the indexes of the active icons in index order, so icons 0 and 4 give "04" whatever
    /// the order of the families.
    /// </summary>
    private static string Icons(RoomItemController row) =>
        string.Concat(row.operations.Select((o, i) => o.ActiveSelf ? i.ToString() : ""));

    private string Term(RoomItemController row) => row.gameModeText!.Text;

    /// <summary>
    /// Several families of one kind share an icon: 0 and 1 give just "1", and the four families 2,
    /// 3, 4 and 9 give three icons.
    /// </summary>
    [Theory]
    // mode, families, players; then the shown icons (0 counting, 1 add/sub, 2 compare, 3 mul/div, 4 fractions)
    [InlineData(4, new[] { 0, 1 }, 3, "1")]
    [InlineData(2, new[] { 12, 8 }, 1, "04")]
    [InlineData(0, new[] { 11 }, 2, "2")]
    [InlineData(5, new[] { 2, 3, 4, 9 }, 4, "234")]
    public void a_row_shows_host_mode_players_range_and_one_icon_per_operation_kind(int mode, int[] families, int players, string icons)
    {
        var list = Open();
        var properties = new List<(string, object?)> { ("st", 0), ("r", 20), ("gm", mode), ("dn", "WWWWWWWWWWWWWWW") };
        properties.AddRange(families.Select(f => ("QT_" + (Q)f, (object?)f)));
        list.UpdateRoomList([Entry("room", players, [.. properties])]);
        var row = Assert.Single(list.Rows);
        // The row shows the "dn" value, not the room's own name "room".
        Assert.Equal("WWWWWWWWWWWWWWW", row.roomNameText!.Text);
        Assert.Equal(game.Get<ILocalizationService>().Translate(Sumtopia.Lobby.Room.NewRoomLayer.GetGameModeName((GameModes)mode)!), Term(row));
        Assert.Equal(players + "  /  4", row.playerCountText!.Text);
        Assert.Equal("0 - 20", row.rangeText!.Text);
        Assert.Equal(icons, Icons(row));
    }

    /// <summary>
    /// An entry needs "st" at 0 and an "r" to be listed. An unknown mode such as 8 drops the entry
    /// as well, and is also reported as a problem.
    /// </summary>
    [Fact]
    public void only_waiting_rooms_with_a_range_are_listed_in_the_merged_order_and_a_room_at_0_players_goes()
    {
        var list = Open();
        (string, object?)[] waiting = [("st", 0), ("r", 10), ("QT_a", 0)];
        list.UpdateRoomList(
        [
            Entry("a", 1, waiting),
            Entry("started", 2, ("st", 1), ("r", 10)),
            Entry("no-status", 2, ("r", 10)),
            Entry("no-range", 2, ("st", 0)),
            Entry("bad-mode", 2, ("st", 0), ("r", 10), ("gm", 8)),
            Entry("b", 3, waiting),
        ]);
        Assert.Equal(["a", "b"], list.Rows.Select(r => r._roomName));
        // no "gm": a basketball room
        Assert.Equal(GameModes.BasketBall, list.Rows[0]._gameMode);
        Assert.Single(game.Problems, p => p.Contains("Lobby entry bad-mode"));

        // An update is merged into the rows and does not replace them: b is not mentioned and
        // stays, c is appended, and a goes because it has 0 players.
        list.UpdateRoomList([Entry("c", 1, waiting), Entry("a", 0)]);
        game.Game.Step();
        Assert.Equal(["b", "c"], list.Rows.Select(r => r._roomName));
        Assert.Equal(2, list.roomListContainer!.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void a_tapped_row_is_stored_as_the_players_choice_and_a_refused_join_removes_the_row_when_the_popup_closes()
    {
        var list = Open();
        list.UpdateRoomList([Entry("full", 3, ("st", 0), ("r", 50), ("gm", 1), ("QT_a", 9), ("QT_b", 10))]);
        game.Game.Step();
        game.Game.Click(list.Rows[0].selectBt!);
        Assert.True(game.Game.StepUntil(() => game.Ui.Popup.IsOpened<InfoPopup>(), 2f));
        Assert.Contains("join full", game.Client!.Requests);
        // The choice is stored although the join is refused: "gm" 1 is Fishing, and families 9 and
        // 10 come back as IntegerGreater and IntegerEqual.
        Assert.Equal(GameModes.Fishing, game.Get<IPlayerManager>().GetGameMode());
        var stored = game.Get<IPlayerManager>().LoadRoomConfig();
        Assert.Equal(50, stored.Range);
        Assert.Equal([Q.IntegerGreater, Q.IntegerEqual], stored.QuestionTypeList);
        var popup = game.Game.Get<InfoPopup>();
        Assert.Equal(NewRoomListLayer.JoinFailedTitle, popup.titleText!.Text);
        Assert.Equal(game.Get<ILocalizationService>().Translate("cannot_join_room"), popup.messageText!.Text);
        Assert.Single(list.Rows);

        game.Game.Click(popup._closeBt!);
        Assert.True(game.Game.StepUntil(() => list.Rows.Count == 0, 2f));
        Assert.True(game.IsOpened<NewRoomListLayer>());
    }

    [Fact]
    public void a_row_not_waiting_reports_the_room_gone_without_a_join()
    {
        var list = Open();
        list.UpdateRoomList([Entry("r", 1, ("st", 0), ("r", 10), ("QT_a", 0))]);
        var row = list.Rows[0];
        // Calls the handler directly with the status InGame, because the list takes waiting rooms
        // and would not offer such a row to tap.
        list.OnSelectRoomEvent(row, new SelectRoomEventArgs(row, "r", GameModes.Racing, RoomStatus.InGame));
        Assert.True(game.Game.StepUntil(() => game.Ui.Popup.IsOpened<InfoPopup>(), 2f));
        Assert.Equal(game.Get<ILocalizationService>().Translate("room_not_avaiable"), game.Game.Get<InfoPopup>().messageText!.Text);
        Assert.DoesNotContain("join r", game.Client!.Requests);
    }

    [Fact]
    public void a_failed_lobby_rejoin_reports_it_and_closing_the_popup_goes_home()
    {
        game.Start();
        game.ReachLobby();
        // Set between reaching the lobby and opening the list, so that the rejoin is what fails;
        // Open leaves no place for this step.
        game.Client!.JoinLobbyAnswer = false;
        game.Run(game.Ui.Layer.Open<NewRoomListLayer>());
        var popup = game.Game.Get<InfoPopup>();
        Assert.Equal(NewRoomListLayer.RoomListTitle, popup.titleText!.Text);
        game.Game.Click(popup._closeBt!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 3f));
    }

    [Fact]
    public void home_leaves_the_lobby_and_create_opens_room_creation_after_the_interstitial_flow()
    {
        var list = Open();
        game.Game.Click(list.createGameBt!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewCreateRoomLayer>(), 3f));
        game.Run(game.Ui.Layer.Open<NewRoomListLayer>());
        // Opening the list sends a leave of its own, so the count is taken after the list is open
        // again, and home has to add exactly one.
        var requests = game.Client!.Requests.Count(r => r == "leave lobby");
        game.Game.Click(game.Game.Get<NewRoomListLayer>().homeBt!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 3f));
        Assert.Equal(requests + 1, game.Client.Requests.Count(r => r == "leave lobby"));
    }
}
