/*
 * Plays one session between two accounts, Ann and Bob, on a running server and checks that what
 * Bob receives holds neither Ann's device secret nor her session token. Answers to Bob's lookups
 * and the pushes on his room and chat connections go into one ReceivedTexts, while Ann acts
 * through the ordinary clients. The session runs through the backend, the rooms and then chat, and
 * in the last two Bob is connected before Ann acts, because a push that comes before he listens is
 * not recorded. The recording is searched at the end, first for texts that must be in it and then
 * for those that must not.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Online.Chat;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Online.Tests.Chat;
using Sumtopia.Online.Tests.Rooms;
using Sumtopia.Online.Tests.Support;

namespace Sumtopia.Online.Tests;

public class SessionPrivacyTests
{
    private const string AnnSecret = "ann-device-secret-4f1c9e";

    /// <summary>
    /// Each pushed room method with the number of arguments it carries. Listen registers a handler
    /// with exactly that many parameters, and SignalR does not call a handler whose count differs,
    /// so a changed push needs its number changed here: Event, with 3, is received as three JSON
    /// values.
    /// </summary>
    private static readonly Dictionary<string, int> RoomPushes = new()
    {
        [RoomHubProtocol.LobbyJoined] = 1, [RoomHubProtocol.LobbyLeft] = 0, [RoomHubProtocol.RoomList] = 1,
        [RoomHubProtocol.RoomJoined] = 1, [RoomHubProtocol.RoomLeft] = 0, [RoomHubProtocol.PlayerEntered] = 1,
        [RoomHubProtocol.PlayerLeft] = 1, [RoomHubProtocol.MasterSwitched] = 1, [RoomHubProtocol.RoomPropertiesChanged] = 1,
        [RoomHubProtocol.PlayerPropertiesChanged] = 2, [RoomHubProtocol.RoomFlagsChanged] = 2, [RoomHubProtocol.Event] = 3,
        [RoomHubProtocol.Goodbye] = 1,
    };

    /// <summary>
    /// The same table for the chat hub. A count of 0, as for Replaced, registers a handler that has
    /// nothing to add to the recording.
    /// </summary>
    private static readonly Dictionary<string, int> ChatPushes = new()
    {
        [ChatHubMethods.StatusUpdate] = 3, [ChatHubMethods.ChannelMessages] = 3, [ChatHubMethods.PrivateMessage] = 3,
        [ChatHubMethods.Replaced] = 0,
    };

    [Fact]
    public async Task Nothing_that_reaches_another_player_carries_a_secret_or_a_session_token()
    {
        await using var f = await RoomFixture.StartAsync();
        var server = f.Server;
        var annToken = await server.LoginAsync("ann-device", AnnSecret);
        var bobToken = await server.LoginAsync("bob-device", "bob-device-secret-77aa01");
        // One recording for all three parts of the session, so the search at the end covers HTTP
        // and both hubs at once.
        var seen = new ReceivedTexts();
        using var annHttp = Authorized(server, annToken);
        using var bobHttp = Authorized(server, bobToken);

        // Backend: Ann plays and keeps data; Bob looks her up, befriends her, reads the boards.
        Assert.True((await annHttp.PutAsJsonAsync(BackendRoutes.DisplayName, new DisplayNameRequest("Ann"))).IsSuccessStatusCode);
        await bobHttp.PutAsJsonAsync(BackendRoutes.DisplayName, new DisplayNameRequest("Bob"));
        // Ann's score and data are stored before Bob's reads below, so that his answers have
        // something of hers to show.
        await annHttp.PostAsJsonAsync(BackendRoutes.Statistics, new StatisticsUpdateRequest([new StatisticUpdate("Racing_Daily", 7)]));
        await annHttp.PostAsJsonAsync(BackendRoutes.UserData, new UserDataUpdateRequest(new Dictionary<string, string> { ["Bob.Send"] = "reqMkFr" }, null));
        await annHttp.PostAsJsonAsync(BackendRoutes.Friends, new DisplayNameRequest("Bob"));
        // AddAsync is given the running request, awaits it and records the headers as well as the
        // body.
        await seen.AddAsync(bobHttp.GetAsync(BackendRoutes.AccountLookup + "?displayName=Ann"));
        await seen.AddAsync(bobHttp.PostAsJsonAsync(BackendRoutes.Friends, new DisplayNameRequest("Ann")));
        await seen.AddAsync(bobHttp.GetAsync(BackendRoutes.Friends));
        await seen.AddAsync(bobHttp.GetAsync(BackendRoutes.Leaderboards + "/Racing_Daily"));
        await seen.AddAsync(bobHttp.GetAsync(BackendRoutes.UserData + "?playerId=1"));

        // Rooms: Bob watches the lobby, then shares a room with Ann through every kind of change.
        await using var bobRooms = seen.Listen(server.BaseUrl, RoomHubProtocol.Path, bobToken, RoomPushes);
        await bobRooms.StartAsync();
        await bobRooms.InvokeAsync<string?>(RoomHubProtocol.Hello, "Bob", 300f);
        await bobRooms.InvokeAsync<HubResult>(RoomHubProtocol.JoinLobby);
        using var ann = new RoomTestClient(new RoomClient(new Uri(server.BaseUrl), _ => Task.FromResult<string?>(annToken), f.MainThread));
        Assert.True(await f.RunAsync(ann.Client.ConnectAsync("Ann", 300)));
        // CharacterId is among the texts Bob must have seen at the end, and this is the only place
        // that sets it.
        Assert.True(ann.Client.SetPlayerProperties(new PropertyTable { ["CharacterId"] = 3 }));
        var options = new RoomOptions { CustomProperties = new PropertyTable { ["mode"] = 1 }, LobbyKeys = ["mode"] };
        Assert.True(await f.RunAsync(ann.Client.CreateRoomAsync("shared", options)));
        await bobRooms.InvokeAsync<HubResult>(RoomHubProtocol.JoinRoom, "shared", null);
        // Ann's changes wait until her own client lists both players, so that they are made while
        // Bob shares the room with her.
        await f.UntilAsync(() => ann.Client.PlayerList.Count == 2, "Bob in the room");
        ann.Client.SetRoomProperties(new PropertyTable { ["st"] = 1 });
        ann.Client.SetPlayerProperties(new PropertyTable { ["ready"] = true });
        ann.Client.SetRoomOpen(false);
        // The text sits inside an array. Saw compares whole texts, so finding "answer" later shows
        // that the recording took the event's content apart down to its items.
        ann.Client.RaiseEvent(1, new object?[] { 1, "answer" }, ReceiverGroup.All, true);
        Assert.True(await f.RunAsync(ann.Client.LeaveRoomAsync()));

        // Chat: Ann's status, a channel message and a private message to Bob.
        await using var bobChat = seen.Listen(server.BaseUrl, BackendRoutes.ChatHub, bobToken, ChatPushes);
        await bobChat.StartAsync();
        await bobChat.InvokeAsync<ChatConnectResult>(ChatHubMethods.Connect, "Bob");
        await bobChat.InvokeAsync<ChatSendResult>(ChatHubMethods.AddFriends, new[] { "Ann" });
        // Bob has added Ann as a friend and joined the channel before she connects, so her status
        // and her channel message come while he is listening.
        await bobChat.InvokeAsync<bool[]>(ChatHubMethods.Subscribe, new[] { "PublicRoom1" });
        await using var annChat = ChatPeer.WithToken(server, annToken);
        Assert.Equal(ChatConnectResult.Ok, await annChat.ConnectAsync("Ann"));
        await annChat.Pump(annChat.Client.SetOnlineStatusAsync(ChatUserStatus.LookingForGame, "lobby"));
        await annChat.Pump(annChat.Client.SubscribeAsync(["PublicRoom1"]));
        await annChat.Pump(annChat.Client.PublishMessageAsync("PublicRoom1", "hello all"));
        Assert.Equal(ChatSendResult.Ok, await annChat.Pump(annChat.Client.SendPrivateMessageAsync("Bob", "hello Bob")));
        // Pushes arrive on their own time, after Ann's calls have returned. Without this wait the
        // search for secrets could pass merely because the recording was not complete yet.
        await f.UntilAsync(() => seen.Saw("hello Bob") && seen.Saw("hello all") && seen.Saw("lobby"), "the whole session");

        // What Bob may see of Ann: her public user id, nickname, display name and what she chose to share.
        foreach (var expected in new[] { "ann-device", "Ann", "answer", "hello all", "lobby", "CharacterId" })
            Assert.True(seen.Saw(expected), $"Bob never saw '{expected}'; the recording missed something");
        // Besides the whole token, its second dot-separated part is searched for alone: of "a.b.c"
        // that is "b", which would catch a token passed on in pieces. Containing looks inside
        // longer texts, so a secret embedded in a JSON body is found too.
        foreach (var secret in new[] { AnnSecret, annToken, annToken.Split('.')[1] })
            Assert.Empty(seen.Containing(secret));
    }

    /// <summary>
    /// Puts the token in the default headers, so each request made with this client is sent as that
    /// player. The caller disposes the client.
    /// </summary>
    private static HttpClient Authorized(RunningServer server, string token)
    {
        var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http;
    }
}
