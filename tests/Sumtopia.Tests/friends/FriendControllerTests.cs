/*
 * Checks what the friends service sends over chat, and to whom, by listening with a second
 * player's plain chat client on the real server. ChatOf connects that client, subscribes it to the
 * public channel and leaves a pump in the persistent scene, so stepping the world also delivers
 * its messages. ChatReader sorts them into private and public lists, which the tests compare with
 * the exact JSON text. The sender has to reach CanChat before it is asked to send.
 */
using R3;
using Sumtopia.Core.Models;
using Sumtopia.Questions;
using Sumtopia.Friends;
using Sumtopia.Online.Chat;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Friends;

/// <summary>The friends service's chat messages, read by a plain chat client of another player on the real server.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class FriendControllerTests
{
    private const string Other = "Player1";

    [Fact]
    public void a_friend_request_reaches_the_other_player_and_leaves_its_record_in_the_backend()
    {
        using var world = OnlineWorld.WithServer(2);
        var sender = world[0];
        // Declared after the world, so it is disposed first, while the server it disconnects from
        // is still there.
        using var other = ChatOf(world, world[1]);
        sender.Friends.ConnectChat();
        // Both are awaited because the request sends a chat message and also writes a backend
        // record.
        world.StepUntil(() => sender.Friends.Chat is { CanChat: true } && sender.Services!.Backend.IsLoggedIn, "chat and backend are ready");

        sender.Friends.SendRequestAddFriend(Other);

        world.StepUntil(() => other.Private.Count == 1, "the request arrives");
        // The text is compared as a whole, so field order, the quoted msgType and the empty
        // defaults are part of the contract.
        Assert.Equal(("Player0", """{"msgType":"1","nickName":"Player0","oldNickName":"","room":"","gameMode":0,"range":0,"list":[]}"""), other.Private[0]);
        Assert.Equal([Other], sender.Friends.tempSentAddFriend);
        // The record is stored some time after the message arrives, so the data is fetched afresh
        // on each pass until the key, here Player1.Send, appears. A null result counts as not yet.
        world.StepUntil(() => world.Await(sender.Services!.Backend.GetUserDataAsync(), "the user data").Value is { } data && data.ContainsKey(Other + ".Send"),
            "the record is stored");
        Assert.Equal("reqMkFr", world.Await(sender.Services!.Backend.GetUserDataAsync(), "the user data").Value![Other + ".Send"]);
    }

    [Fact]
    public void the_directory_refresh_goes_out_on_the_public_channel_three_seconds_later()
    {
        using var world = OnlineWorld.WithServer(2);
        var sender = world[0];
        using var other = ChatOf(world, world[1]);
        // The listener must be on the channel before anything is published, or an empty list would
        // prove nothing.
        world.StepUntil(() => other.Subscribed, "the other player listens on the public channel");
        sender.Friends.ConnectChat();
        world.StepUntil(() => sender.Friends.Chat is { CanChat: true }, "the chat is connected");

        sender.Friends.ReloadPlayerListWhenNewAccount();
        // Stops 0.2 s short of the delay: a message sent at once would have arrived by now and
        // fail the next check.
        world.StepSeconds(FriendController.DirectoryRefreshDelay - 0.2f);
        Assert.Empty(other.Public);

        world.StepUntil(() => other.Public.Count == 1, "the refresh arrives");
        Assert.Equal(("Player0", """{"msgType":"6","nickName":"Player0","oldNickName":"","room":"PublicRoom1","gameMode":0,"range":0,"list":[]}"""), other.Public[0]);
    }

    [Fact]
    public void a_rename_signals_only_friends_and_carries_the_old_name_and_the_room()
    {
        using var world = OnlineWorld.WithServer(2);
        var sender = world[0];
        using var other = ChatOf(world, world[1]);
        Assert.True(world.Await(sender.ConnectOnline(), "the room connect"));
        // Mode, range and question types are set because the signal carries them: Fishing goes out
        // as 1, the range as 50 and the two question types as 0 and 8.
        sender.GameService.GameMode = GameModes.Fishing;
        sender.GameService.RoomConfig = new() { Range = 50, QuestionTypeList = [QuestionTypes.IntegerAddition, QuestionTypes.Counting] };
        Assert.True(world.Await(sender.Rooms.CreateRoom(), "a room"));
        sender.Friends.ConnectChat();
        world.StepUntil(() => sender.Friends.Chat is { CanChat: true }, "the chat is connected");

        // There are no friends yet, so this rename must send nothing. Had it gone out, it would be
        // the first private message, and the check of Private[0] below would meet Nobody in place
        // of OldName.
        sender.Friends.SendSignalWhenChangeName("Nobody", "");
        sender.Friends.tempFriend[Other] = "online";
        sender.Friends.SendSignalWhenChangeName("OldName", "");

        world.StepUntil(() => other.Private.Count >= 1, "the rename signal arrives");
        var room = sender.Network.CurrentRoom!.Name;
        Assert.Equal(
            ("Player0", $$"""{"msgType":"6","nickName":"Player0","oldNickName":"OldName","room":"{{room}}","gameMode":1,"range":50,"list":[0,8]}"""),
            other.Private[0]);
    }

    [Fact]
    public void the_room_nickname_list_keeps_each_name_once_and_the_friends_screen_input_starts_without_a_countdown()
    {
        using var world = OnlineWorld.WithServer(2);
        world.MeetInOneRoom();
        var refreshes = 0;
        using var watching = world[1].Friends.OnRefresh.Subscribe(_ => refreshes++);

        // False rebuilds the list silently; true also raises OnRefresh once. The names stay in
        // room order, without repeats after the earlier updates.
        world[1].Friends.UpdatePlayersInRoomList(false);
        Assert.Equal(["Player0", "Player1"], world[1].Friends.tempPlayersInRoom);
        Assert.Equal(0, refreshes);
        world[1].Friends.UpdatePlayersInRoomList(true);
        Assert.Equal(1, refreshes);

        var input = new NewFriendLayerInput();
        // A new input starts from -100, a value below zero that a running countdown would not
        // hold.
        Assert.Equal((-100f, false), (input.countdown, input.IsRoomList));
    }

    /// <summary>
    /// Connects and subscribes a second player's client, blocking the test by stepping the world.
    /// No pump exists yet, so the waits call Service themselves; without that the tasks would not
    /// complete. The caller owns the reader and has to dispose of it.
    /// </summary>
    private static ChatReader ChatOf(OnlineWorld world, GameStack stack)
    {
        var reader = new ChatReader();
        reader.Client = stack.Services!.CreateChatClient(reader);
        var connecting = reader.Client.ConnectAsync(stack.NickName);
        world.StepUntil(() => { reader.Client.Service(); return connecting.IsCompleted; }, "the other chat connects");
        Assert.Equal(ChatConnectResult.Ok, connecting.Result);
        var subscribing = reader.Client.SubscribeAsync([FriendController.PublicChannel]);
        world.StepUntil(() => { reader.Client.Service(); return subscribing.IsCompleted; }, "the other chat subscribes");
        reader.Subscribed = subscribing.Result[0];
        // From here on the client is serviced by the game's own frames. The persistent scene keeps
        // the pump alive when scenes change.
        world.Game.Scenes.PersistentScene.Add(new Sumtopia.Engine.Node("chat pump")).AddComponent<ChatPump>().Client = reader.Client;
        return reader;
    }

    /// <summary>Services the other player's chat every frame, as the game does.</summary>
    private sealed class ChatPump : Sumtopia.Engine.Behaviour
    {
        public ChatClient? Client;

        /// <summary>
        /// AddComponent returns before Client is assigned, so null has to be tolerated.
        /// </summary>
        protected override void Update() => Client?.Service();
    }

    /// <summary>
    /// Collects what other players send. The client needs its listener when it is created, so the
    /// reader is made first and given its Client afterwards.
    /// </summary>
    private sealed class ChatReader : IChatListener, IDisposable
    {
        public ChatClient Client = null!;
        /// <summary>
        /// Set by ChatOf from the subscription's result, not by the OnSubscribed callback.
        /// </summary>
        public bool Subscribed;
        public readonly List<(string Sender, string Message)> Private = [];
        public readonly List<(string Sender, string Message)> Public = [];

        public void OnPrivateMessage(string sender, string message, string target)
        {
            // The client's own messages are skipped, so the counts in the tests cover the other
            // side alone.
            if (sender != Client.UserId) Private.Add((sender, message));
        }

        public void OnGetMessages(string channelName, string[] senders, string[] messages)
        {
            // The two arrays run in parallel: senders[i] wrote messages[i].
            for (var i = 0; i < messages.Length; i++)
                if (senders[i] != Client.UserId) Public.Add((senders[i], messages[i]));
        }

        public void OnChatStateChange(ChatState state)
        {
        }

        public void OnConnected()
        {
        }

        public void OnDisconnected(ChatDisconnectCause cause)
        {
        }

        public void OnStatusUpdate(string user, int status, string? message)
        {
        }

        public void OnSubscribed(string[] channels, bool[] results)
        {
        }

        public void OnUnsubscribed(string[] channels)
        {
        }

        /// <summary>
        /// Waits at most five seconds for the disconnect; running out of time is ignored, so a
        /// stuck client cannot hang the test run.
        /// </summary>
        public void Dispose() => Client.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }
}
