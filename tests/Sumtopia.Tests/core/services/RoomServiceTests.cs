/*
 * Checks what the room service publishes when it creates a room and how connecting treats the user
 * id, the nickname and offline play. Each test builds an OnlineWorld, works on its first stack,
 * and gives it a ScriptedRoomClient that records requests and answers only when the test raises a
 * callback. ConnectOnline performs that exchange for tests that need a connected client. In
 * offline play nothing reaches the client, so an empty request list is the proof.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Online.Codec;
using Sumtopia.Platform.Names;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Services;

/// <summary>The room service over the room wrapper, with a scripted online client that records what it is asked.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class RoomServiceTests
{
    /// <summary>
    /// Each row holds the mode, the range, the chosen question families, the expected lobby keys
    /// and the number of basketball characters that bots may come from. Four fixed keys come first,
    /// then one QT_ key per family in the chosen order. The Climbing row names IntegerDivision
    /// twice and still expects a single key.
    /// </summary>
    public static TheoryData<GameModes, int, QuestionTypes[], string[], int> Rooms => new()
    {
        {
            GameModes.BasketBall, 20, [QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction, QuestionTypes.Counting],
            ["st", "r", "dn", "gm", "QT_IntegerAddition", "QT_IntegerSubtraction", "QT_Counting"], 8
        },
        {
            GameModes.Tower, 10, [QuestionTypes.IntegerGreater, QuestionTypes.IntegerEqual, QuestionTypes.IntegerLower],
            ["st", "r", "dn", "gm", "QT_IntegerGreater", "QT_IntegerEqual", "QT_IntegerLower"], 6
        },
        { GameModes.Racing, 100, [QuestionTypes.FractionAddition], ["st", "r", "dn", "gm", "QT_FractionAddition"], 6 },
        { GameModes.Climbing, 50, [QuestionTypes.IntegerDivision, QuestionTypes.IntegerDivision], ["st", "r", "dn", "gm", "QT_IntegerDivision"], 8 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void a_created_room_carries_its_keys_bots_and_creator_properties(GameModes mode, int range, QuestionTypes[] families, string[] lobbyKeys, int botChoices)
    {
        using var world = OnlineWorld.Offline(c => new ScriptedRoomClient(c));
        var stack = world[0];
        var online = (ScriptedRoomClient)stack.OnlineClient!;
        // Without a connection made in online mode, the room would be created on the device and
        // the scripted client would have recorded nothing.
        ConnectOnline(world, online);
        stack.GameService.GameMode = mode;
        stack.GameService.RoomConfig = new RoomConfigInfo { Range = range, QuestionTypeList = [.. families] };
        // Must follow the change of mode, because the character is saved under a key made from the
        // game service's current mode. The 5 reappears below as CharacterId.
        stack.Players.SaveCharacter(5);

        // The task is dropped on purpose: the test reads only the request and options that the
        // call has recorded by the time it returns.
        _ = stack.Rooms.CreateRoom();

        var options = online.LastRoomOptions!;
        // Requests are logged as "create " plus the room name, so cutting off the prefix leaves
        // the generated name.
        var name = online.Requests.Last()["create ".Length..];
        Assert.Matches("^[0-9a-f]{8}$", name);
        Assert.Equal(lobbyKeys, options.LobbyKeys);
        Assert.Equal(4, options.MaxPlayers);
        var properties = options.CustomProperties!;
        Assert.Equal(0, properties["st"]);
        Assert.Equal(range, properties["r"]);
        Assert.Equal((int)mode, properties["gm"]);
        Assert.Equal(stack.NickName, properties["dn"]);
        // The key uses the family's name and the value its number, so QT_Counting holds 8.
        foreach (var family in families) Assert.Equal((int)family, properties["QT_" + family]);
        var allowedIds = stack.GameService.GameConfig.BasketBalls.Take(botChoices).Select(c => c.Id).ToArray();
        // The three bot entries are strings of the form name:id. The names consist of letters
        // only, so splitting at the colon gives exactly two parts.
        foreach (var seat in new[] { 1, 2, 3 })
        {
            var parts = Assert.IsType<string>(properties["BOT_" + seat]).Split(':');
            Assert.Equal(2, parts.Length);
            Assert.Contains(parts[0], FirstNames.All);
            Assert.Contains(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), allowedIds);
        }
        // Among these modes only Tower adds a player order. It is shuffled, so it is sorted before
        // comparing, which proves that each index from 0 to 3 occurs once.
        if (mode == GameModes.Tower) Assert.Equal([0, 1, 2, 3], Assert.IsType<int[]>(properties["RandomPlayerIndex"]).Order());
        else Assert.False(properties.ContainsKey("RandomPlayerIndex"));
        var player = online.LocalPlayer.CustomProperties;
        // The whole table is compared, so an extra player property fails the test as surely as a
        // missing one.
        Assert.Equal(new PropertyTable { ["Score"] = 0, ["CharacterId"] = 5, ["State"] = 0 }, player);
    }

    [Fact]
    public void connect_makes_and_stores_a_user_id_the_first_time_and_asks_nothing_when_already_connected()
    {
        using var world = OnlineWorld.Offline(c => new ScriptedRoomClient(c));
        var stack = world[0];
        var online = (ScriptedRoomClient)stack.OnlineClient!;
        stack.Store.DeleteKey("UserId");
        stack.GameService.IsOfflineMode = false;

        var connecting = stack.Rooms.Connect("Kid");

        // Checked before the master connection is reported: the id has to be stored as soon as
        // connecting begins.
        Assert.True(Guid.TryParse(stack.Store.GetString("UserId"), out _));
        Assert.Equal(["connect"], online.Requests);
        online.RaiseConnectedToMaster();
        Assert.True(world.Await(connecting, "the connect"));
        // Already connected, so this succeeds without a second request. Its nickname is ignored
        // too: the network keeps "Kid".
        Assert.True(world.Await(stack.Rooms.Connect("Other"), "a second connect"));
        Assert.Equal(1, online.Requests.Count(r => r == "connect"));
        Assert.Equal("Kid", stack.Network.NickName);
    }

    [Fact]
    public void connect_offline_switches_the_wrapper_offline_and_creates_rooms_on_the_device()
    {
        using var world = OnlineWorld.Offline(c => new ScriptedRoomClient(c));
        var stack = world[0];

        // No callback is raised here, because the offline connect completes without the client.
        Assert.True(world.Await(stack.Rooms.Connect("Kid"), "the offline connect"));
        Assert.True(world.Await(stack.Rooms.CreateRoom(), "the offline room"));

        Assert.Empty(((ScriptedRoomClient)stack.OnlineClient!).Requests);
        Assert.Equal("Kid", stack.Network.CurrentRoom!.CustomProperties["dn"]);
        Assert.True(stack.Network.CurrentRoom.CustomProperties.ContainsKey("BOT_3"));
    }

    [Fact]
    public void the_bot_names_are_short_plain_letters()
    {
        // A bot's name is joined to its character id with a colon, so a name that contained one
        // would break the split on reading.
        Assert.All(FirstNames.All, name => Assert.Matches("^[A-Za-z]{2,8}$", name));
        Assert.Equal(FirstNames.All.Count, FirstNames.All.Distinct().Count());
    }

    private static void ConnectOnline(OnlineWorld world, ScriptedRoomClient online)
    {
        var stack = world[0];
        stack.GameService.IsOfflineMode = false;
        var connecting = stack.Rooms.Connect(stack.NickName);
        // The callback has to be raised between starting the connect and waiting for it, since the
        // scripted client does not answer by itself.
        online.RaiseConnectedToMaster();
        Assert.True(world.Await(connecting, "the connect"));
    }
}
