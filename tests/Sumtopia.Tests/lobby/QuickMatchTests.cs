/*
 * Checks quick match on the home layer: which lobby rooms fit the saved range and question
 * families, which mode is drawn, and what happens when joining or creating fails. OpenHome saves a
 * configuration and opens the layer; Entry and Lobby build room entries that are fed to
 * UpdateRoomList or raised by the scripted client. Entries that fit end up in the available list,
 * which JoinRandomRoom draws on before it falls back to creating a room. The last tests go through
 * the friends, room list, create and quick match actions.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;
using Q = Sumtopia.Questions.QuestionTypes;

namespace Sumtopia.Tests.Lobby;

[Collection(HeadlessHostCollection.Name)]
public sealed class QuickMatchTests : IDisposable
{
    private readonly BootGame game = new(scriptedClient: true);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The configuration is saved after the start and before the layer opens, so home compares
    /// lobby rooms with it. The extra 1.1 seconds let the curtain fade, so that buttons can be
    /// clicked.
    /// </summary>
    private NewHomeLayer OpenHome(int range = 10, params Q[] families)
    {
        game.Start();
        game.Get<IPlayerManager>().SaveRoomConfig(new RoomConfigInfo { Range = range, QuestionTypeList = [.. families] });
        game.Run(game.Ui.Layer.Open<NewHomeLayer>());
        game.Game.StepSeconds(1.1f);
        return game.Game.Get<NewHomeLayer>();
    }

    /// <summary>
    /// Without properties the table stays empty, which a test below uses for a room that has gone.
    /// </summary>
    private static RoomInfo Entry(string name, int players, params (string Key, object? Value)[] properties)
    {
        var table = new PropertyTable();
        foreach (var (key, value) in properties) table[key] = value;
        return new RoomInfo(name, players, 4, table);
    }

    /// <summary>
    /// Each family becomes a key made of QT_ and its name, with its number as the value: family 1
    /// gives QT_IntegerSubtraction = 1. From the eleventh family on, the index is added to the key.
    /// </summary>
    private static (string, object?)[] Lobby(int status, int range, int mode, params int[] families) =>
        [("st", status), ("r", range), ("gm", mode), ("dn", "Host"), .. families.Select((f, i) => ("QT_" + (Q)f + (i > 9 ? i.ToString() : ""), (object?)f))];

    /// <summary>
    /// Order does not matter but counts do: 0, 0, 1 and 0, 1, 1 have the same length and members,
    /// yet differ because 0 occurs twice in one and once in the other. Two empty lists do not
    /// match, so a room without families cannot fit an empty choice.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 0, 1 }, true)]
    [InlineData(new[] { 0, 1 }, new[] { 1, 0 }, true)]
    [InlineData(new[] { 0, 0, 1 }, new[] { 0, 1, 1 }, false)]
    [InlineData(new[] { 0, 0, 1 }, new[] { 1, 0, 0 }, true)]
    [InlineData(new[] { 0 }, new[] { 0, 1 }, false)]
    [InlineData(new int[0], new int[0], false)]
    public void lists_compare_as_multisets_and_two_empty_lists_differ(int[] a, int[] b, bool equal)
    {
        Assert.Equal(equal, NewHomeLayer.CompareLists(a.ToList(), b.ToList()));
        Assert.False(NewHomeLayer.CompareLists(a.ToList(), null));
    }

    /// <summary>
    /// The saved search is range 10 with families 0 and 1, and most rows change one thing about a
    /// matching room. The QT_a and QT_b row shows that the value counts and not the rest of the
    /// key. The last two rows keep two families, so the bad value decides and not the number of
    /// families.
    /// </summary>
    public static TheoryData<string, (string, object?)[], bool> Entries => new()
    {
        { "same families in another order", Lobby(0, 10, 3, 1, 0), true },
        { "one family only", Lobby(0, 10, 3, 0), false },
        { "one family more", Lobby(0, 10, 3, 0, 1, 8), false },
        { "another range", Lobby(0, 20, 3, 0, 1), false },
        { "in game", Lobby(1, 10, 3, 0, 1), false },
        { "no range", [("st", 0), ("gm", 2), ("QT_IntegerAddition", 0), ("QT_IntegerSubtraction", 1)], false },
        { "no status counts as waiting", [("r", 10), ("gm", 2), ("QT_IntegerAddition", 0), ("QT_IntegerSubtraction", 1)], true },
        { "digits as text", [("st", "0"), ("r", "10"), ("gm", "2"), ("QT_a", "0"), ("QT_b", "1")], true },
        { "mode outside the six", Lobby(0, 10, 6, 0, 1), false },
        { "range outside the four", Lobby(0, 15, 3, 0, 1), false },
        { "family outside the fifteen", [("st", 0), ("r", 10), ("QT_x", 15), ("QT_IntegerSubtraction", 1)], false },
        { "a family of the wrong kind", [("st", 0), ("r", 10), ("QT_x", 1.5), ("QT_IntegerSubtraction", 1)], false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void a_waiting_room_of_the_saved_range_and_families_is_available(string what, (string, object?)[] properties, bool available)
    {
        var home = OpenHome(10, Q.IntegerAddition, Q.IntegerSubtraction);
        home.UpdateRoomList([Entry("room", 2, properties)]);
        // True is used instead of Equal so that a failure prints the row's description. The room
        // stays in the full list whether or not it is available.
        Assert.True(available == (home._availableRoomList.Count == 1), what);
        Assert.Single(home._roomList);
    }

    [Fact]
    public void a_malformed_entry_is_logged_once_and_the_next_update_still_merges()
    {
        var home = OpenHome(10, Q.IntegerAddition);
        var bad = Entry("bad", 1, ("st", 0), ("r", 10), ("gm", 99), ("QT_a", 0));
        home.UpdateRoomList([bad]);
        // This update names only the good room, yet the bad one stays listed to the end: an update
        // is merged into the known rooms and does not replace them. The bad entry must still be
        // logged just once.
        home.UpdateRoomList([Entry("good", 1, Lobby(0, 10, 4, 0))]);
        Assert.Single(game.Problems, p => p.Contains("Lobby entry bad"));
        Assert.Equal([new NewHomeLayer.Room(GameModes.Zombie, "good")], home._availableRoomList);
        // An entry with no players and no properties takes the room out of both lists.
        home.UpdateRoomList([Entry("good", 0)]);
        Assert.Empty(home._availableRoomList);
        Assert.Equal(["bad"], home._roomList.Select(r => r.Name));
    }

    /// <summary>
    /// The draw is an index into the allowed modes, not the mode's number: Fishing is draw 2 here
    /// but 1 in a room's properties. With a fraction family Fishing drops out and later modes move
    /// up, so draw 2 gives Climbing and draw 4 gives Tower.
    /// </summary>
    [Theory]
    // draw, families, mode
    [InlineData(0, new[] { 0 }, GameModes.BasketBall)]
    [InlineData(2, new[] { 0 }, GameModes.Fishing)]
    [InlineData(5, new[] { 0 }, GameModes.Tower)]
    [InlineData(2, new[] { 0, 4 }, GameModes.Climbing)]
    [InlineData(4, new[] { 13 }, GameModes.Tower)]
    public void the_random_mode_is_drawn_from_the_modes_in_order_and_skips_fishing_with_fractions(int draw, int[] families, GameModes mode)
    {
        var home = OpenHome(10, [.. families.Select(f => (Q)f)]);
        // RandomMode is called directly here, so the running game's configuration is first loaded
        // from the store to carry the row's families.
        game.GameService.RoomConfig = game.Get<IPlayerManager>().LoadRoomConfig();
        using var random = ScriptedRandom.Install(draw);
        home.RandomMode();
        // The and binds before the or, so families 4 to 7 and those from 12 up count as fractions.
        // The upper bound of the draw is exclusive: with 6 modes the last index is 5.
        var count = families.Any(f => f is >= 4 and <= 7 or >= 12) ? 5 : 6;
        Assert.Equal([(0, count)], random.Draws);
        Assert.Equal(mode, game.GameService.GameMode);
        Assert.Equal(mode, game.Get<IPlayerManager>().GetGameMode());
    }

    [Fact]
    public void offline_quick_match_creates_a_room_and_opens_it_with_the_created_countdown()
    {
        var home = OpenHome(20, Q.Counting);
        game.Run(home.JoinRandomRoom());
        var room = game.Game.Get<NewRoomLayer>();
        // The random flag is true here, while a room made through the create-room layer opens with
        // it false; the countdown of 10 is the same.
        Assert.Equal((10f, true, false), (room.InputData!.countdown, room.InputData.IsRandom, room.InputData.IsContinued));
        Assert.Equal(20, game.Network.CurrentRoom!.CustomProperties["r"]);
        Assert.False(game.Game.Get<TopUiController>().loadingObject!.ActiveSelf);
    }

    [Fact]
    public void online_a_refused_join_falls_back_to_creating_and_a_failed_creation_reports_it()
    {
        var home = OpenHome(10, Q.IntegerAddition);
        game.ReachLobby();
        // listed before home saw it and after: both count
        game.Client!.RaiseRoomList(Entry("early", 1, Lobby(0, 10, 1, 0)));
        game.Game.Step(2);
        Assert.Equal(["early"], game.Network.LobbyRooms.Select(r => r.Name));
        // The entry was raised while the earlier home was open, so the reopened layer has to take
        // it from the network's room list.
        game.Run(game.Ui.Layer.Open<NewHomeLayer>());
        home = game.Game.Get<NewHomeLayer>();
        Assert.Equal([new NewHomeLayer.Room(GameModes.Fishing, "early")], home._availableRoomList);

        game.Client.CreateRoomAnswer = false;
        game.Run(home.JoinRandomRoom());
        // The request log must show both attempts, the join of the listed room and then the
        // creation that the client is told to refuse, before the popup reports the failure.
        Assert.Contains("join early", game.Client.Requests);
        Assert.Contains(game.Client.Requests, r => r.StartsWith("create ", StringComparison.Ordinal));
        var popup = game.Game.Get<InfoPopup>();
        Assert.Equal(NewHomeLayer.JoinRoomTitle, popup.titleText!.Text);
        Assert.Equal(game.Get<Sumtopia.Platform.Localization.ILocalizationService>().Translate(NewHomeLayer.CannotJoinRoomTerm), popup.messageText!.Text);
        Assert.True(game.IsOpened<NewHomeLayer>());
    }

    [Theory]
    [InlineData("FriendList")]
    [InlineData("RoomList")]
    public void offline_friends_and_room_list_show_the_check_connection_popup(string button)
    {
        var home = OpenHome(10, Q.IntegerAddition);
        // The completion steps are called directly because both buttons are not interactable while
        // the game is offline.
        var action = button == "FriendList" ? home.TouchFriend_ShowInterstitialAdCompleted() : home.TouchList_ShowInterstitialAdCompleted();
        game.Run(action);
        Assert.Equal(NewHomeLayer.CheckConnectionTitle, game.Game.Get<InfoPopup>().titleText!.Text);
        Assert.True(game.IsOpened<NewHomeLayer>());
    }

    [Fact]
    public void create_room_and_quick_match_act_after_the_interstitial_flow()
    {
        var home = OpenHome(10, Q.IntegerAddition);
        game.Game.Click(home._createRoomBtn!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewCreateRoomLayer>(), 3f));
        game.Run(game.Ui.Layer.Open<NewHomeLayer>());
        // Home was opened again, so the button is taken from the new layer. Offline, quick match
        // creates its own room, which is why the waiting room opens without a lobby.
        game.Game.Click(game.Game.Get<NewHomeLayer>()._playRandomBtn!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewRoomLayer>(), 3f));
    }
}
