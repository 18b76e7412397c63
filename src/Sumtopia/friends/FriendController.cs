/*
 * Owns one chat client and sends friends messages through it, each a FriendData payload written as
 * JSON. ConnectChat makes the client with this object as its listener, Update services it, and
 * OnConnected joins the public channel. A private message opens the chat when needed, while a
 * public one goes out only if the chat can already send. Construct has to run before the rest,
 * since every message reads the injected player manager.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Chat;

namespace Sumtopia.Friends;

/// <summary>
/// The friends service over the chat: one per game, kept across scene loads. What lobby and rooms need of it so far:
/// the chat connection under the stored nickname, the rename and directory signals, the room-nickname list and
/// friend requests.
/// </summary>
public sealed class FriendController : Behaviour, IChatListener
{
    public const string PublicChannel = "PublicRoom1";
    public const string SentRequestSuffix = ".Send";
    public const string SentRequestValue = "reqMkFr";
    public const float DirectoryRefreshDelay = 3f;

    private readonly Subject<Unit> _refresh = new();
    private INetworkManager _networkManager = null!;
    private IPlayerManager _playerManager = null!;
    private IGameService _gameService = null!;
    private OnlineServices? _services;
    private ChatClient? _chat;
    /// <summary>
    /// Set by a rename while the player has friends, then sent with each later private message of
    /// whatever type; empty until then.
    /// </summary>
    private string _oldNickName = "";

    /// <summary>Nicknames of the players in the current room.</summary>
    public List<string> tempPlayersInRoom = [];

    /// <summary>The player's friends by nickname.</summary>
    public Dictionary<string, string> tempFriend = [];

    /// <summary>Nicknames this player has sent a friend request to.</summary>
    public List<string> tempSentAddFriend = [];

    /// <summary>The game's friends service.</summary>
    public static FriendController Instance => GameBinding.Get<FriendController>();

    /// <summary>Raised when the friends screen should redraw.</summary>
    public Observable<Unit> OnRefresh => _refresh;

    public ChatClient? Chat => _chat;

    /// <summary>
    /// The online services may be null: ConnectChat then creates no client, and the send methods
    /// return without sending.
    /// </summary>
    [Inject]
    public void Construct(INetworkManager networkManager, IPlayerManager playerManager, IGameService gameService, OnlineServices? services = null)
    {
        _networkManager = networkManager;
        _playerManager = playerManager;
        _gameService = gameService;
        _services = services;
    }

    protected override void Awake() => Node.DontDestroyOnLoad(Node);

    /// <summary>Nothing to do: reading <see cref="Instance"/> made the service.</summary>
    public void Init()
    {
    }

    /// <summary>
    /// Drops the previous client first, so at most one is held. The new client is stored before its
    /// connect starts and the connect is not awaited, so callers and the OnConnected callback find
    /// it in _chat while it is still connecting.
    /// </summary>
    public void ConnectChat()
    {
        DropChat();
        Log.Info("[FriendController] Connect Chat...");
        if (_services is null) return;
        _chat = _services.CreateChatClient(this);
        _chat.ConnectAsync(_playerManager.GetNickName(false)).Forget("chat connect");
    }

    /// <summary>
    /// Sends each friend a Refresh carrying the old name from _oldNickName and the current one from
    /// the player manager, so the new name must be stored there before this call. The keys are
    /// copied first, so a change to tempFriend during the loop cannot break the enumeration.
    /// </summary>
    public void SendSignalWhenChangeName(string previousName, string text)
    {
        if (tempFriend.Count == 0) return;
        _oldNickName = previousName;
        foreach (var friend in tempFriend.Keys.ToList()) SendFriendMessage(friend, CloudMsgEnums.Type.Refresh);
    }

    public void ReloadPlayerListWhenNewAccount() => SendPublicLaterAsync(CloudMsgEnums.Type.Refresh).Forget("directory refresh");

    /// <summary>
    /// Rebuilds the list from the network's players, keeping the first of equal nicknames: Ann, Bo,
    /// Ann becomes Ann, Bo. A new list replaces the old one, so a reference taken earlier keeps the
    /// earlier names. The redraw signal is raised only when isFriendLayer is true.
    /// </summary>
    public void UpdatePlayersInRoomList(bool isFriendLayer)
    {
        var names = new List<string>();
        foreach (var player in _networkManager.PlayerList)
            if (!names.Contains(player.NickName)) names.Add(player.NickName);
        tempPlayersInRoom = names;
        if (isFriendLayer) _refresh.OnNext(Unit.Default);
    }

    /// <summary>
    /// The chat message is attempted even without a login; the local note and the backend record
    /// need a logged-in backend. The nickname is listed once however often it is asked, but the
    /// message and the record are repeated on each call.
    /// </summary>
    public void SendRequestAddFriend(string nickName)
    {
        SendFriendMessage(nickName, CloudMsgEnums.Type.RequestMakeFriend);
        if (_services?.Backend is not { IsLoggedIn: true } backend) return;
        if (!tempSentAddFriend.Contains(nickName)) tempSentAddFriend.Add(nickName);
        StoreSentRequestAsync(backend, nickName).Forget("friend request record");
    }

    /// <summary>A private friends message; sent once the chat is connected when it is still connecting.</summary>
    public void SendFriendMessage(string target, CloudMsgEnums.Type type)
    {
        // A connected or connecting client is reused; a missing one, or one in any other state, is
        // replaced. The client is still null afterwards when there are no online services.
        if (_chat is not { State: ChatState.Connected or ChatState.Connecting }) ConnectChat();
        if (_chat is null) return;
        var data = new FriendData
        {
            msgType = ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture),
            nickName = _playerManager.GetNickName(false),
            oldNickName = _oldNickName,
        };
        // Outside a room these fields keep FriendData's defaults: an empty room name, zeros and an
        // empty list. Inside one, the mode and question types travel as their enum numbers.
        if (_networkManager.CurrentRoom is { } room)
        {
            data.room = room.Name;
            data.gameMode = (int)_gameService.GameMode;
            data.range = _gameService.RoomConfig.Range;
            data.list = _gameService.RoomConfig.QuestionTypeList.Select(t => (int)t).ToArray();
        }
        _chat.SendPrivateMessageAsync(target, data.ToJson()).Forget("friends message");
    }

    /// <summary>
    /// Unlike a private message this never opens the chat: if it cannot send now, the message is
    /// dropped. The payload's room field holds the channel name here, not the name of a game room.
    /// </summary>
    public void SendPublicMessage(CloudMsgEnums.Type type)
    {
        if (_chat is not { CanChat: true } chat) return;
        var data = new FriendData
        {
            msgType = ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture),
            nickName = _playerManager.GetNickName(false),
            room = PublicChannel,
        };
        chat.PublishMessageAsync(PublicChannel, data.ToJson()).Forget("public friends message");
    }

    protected override void Update() => _chat?.Service();

    protected override void OnDestroy()
    {
        DropChat();
        _refresh.Dispose();
    }

    /// <summary>
    /// Whether the chat can send is checked after the delay, so a chat that becomes ready during
    /// the wait still gets the message out.
    /// </summary>
    private async Task SendPublicLaterAsync(CloudMsgEnums.Type type)
    {
        await GameTask.Delay(DirectoryRefreshDelay, this);
        SendPublicMessage(type);
    }

    /// <summary>
    /// Stores one entry keyed by the nickname plus the suffix: for Ann, the key Ann.Send with the
    /// value reqMkFr. A failed result is logged and not passed on to the caller.
    /// </summary>
    private static async Task StoreSentRequestAsync(IBackendClient backend, string nickName)
    {
        var result = await backend.UpdateUserDataAsync(new Dictionary<string, string> { [nickName + SentRequestSuffix] = SentRequestValue });
        if (!result.IsSuccess) Log.Warning("[FriendController] Storing the friend request to " + nickName + " failed: " + result);
    }

    /// <summary>
    /// Clears the field without waiting for the disconnect to finish, so ConnectChat can put a new
    /// client in place at once. Calling it with no client does nothing.
    /// </summary>
    private void DropChat()
    {
        if (_chat is null) return;
        _chat.DisconnectAsync().Forget("chat disconnect");
        _chat = null;
    }

    void IChatListener.OnChatStateChange(ChatState state)
    {
    }

    /// <summary>
    /// The channel is joined here because ConnectChat returns while the connection is still being
    /// made.
    /// </summary>
    void IChatListener.OnConnected()
    {
        Log.Info("[FriendController] Chat connected as " + _chat?.UserId);
        _chat?.SubscribeAsync([PublicChannel]).Forget("public channel");
    }

    void IChatListener.OnDisconnected(ChatDisconnectCause cause) => Log.Info("[FriendController] Chat disconnected: " + cause);

    void IChatListener.OnStatusUpdate(string user, int status, string? message)
    {
    }

    void IChatListener.OnGetMessages(string channelName, string[] senders, string[] messages)
    {
    }

    void IChatListener.OnPrivateMessage(string sender, string message, string target)
    {
    }

    void IChatListener.OnSubscribed(string[] channels, bool[] results)
    {
    }

    void IChatListener.OnUnsubscribed(string[] channels)
    {
    }
}
