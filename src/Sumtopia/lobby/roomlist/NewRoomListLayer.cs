/*
 * Shows the waiting rooms and leads the player on to a joined room, the friend list, room creation
 * or home. OnReady enters the lobby anew and then registers the button and room list events. Each
 * list update goes to UpdateRoomList, which merges it into _roomList and refills the rows it
 * keeps. A tapped row raises its event, and JoinRoom stores that room's mode and configuration
 * before it asks the network to join. Friend and create taps pass through the interstitial gate,
 * which gets the task to run from ActionOf.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Lobby.Room;
using Sumtopia.Lobby.RoomList;
using Sumtopia.Online;
using Sumtopia.Online.Rooms;
using Sumtopia.Platform.Localization;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;
using R3;
using static Sumtopia.Core.Config;

namespace Sumtopia.Lobby;

/// <summary>
/// The lobby's waiting rooms as rows. It rejoins the lobby for a fresh list, rebuilds the rows on every update and
/// joins the room of a tapped row.
/// </summary>
public sealed partial class NewRoomListLayer : BaseLayer
{
    public const string ScreenName = "RoomListLayer";
    public const string RoomListTitle = "Room List";
    public const string JoinFailedTitle = "Join room failed";

    public Button? homeBt, createGameBt, friendListBtn;
    public Node? roomListContainer;

    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private INetworkManager _networkManager = null!;
    private IPlayerManager _playerManager = null!;
    private IRoomService _roomService = null!;
    private IGameService _gameService = null!;
    private ILocalizationService _localization = null!;

    /// <summary>
    /// The merged rooms, including those that are not shown, so an index here does not match one in
    /// rows.
    /// </summary>
    public List<RoomInfo> _roomList = [];
    private readonly InterstitialGate interstitial;

    public Interstitial_Type interstitial_Type
    {
        get => interstitial.Pending;
        set => interstitial.Pending = value;
    }

    private readonly List<RoomItemController> rows = [];
    /// <summary>
    /// Names of rooms already reported as unreadable. The list is rebuilt on every update, and
    /// without this set the same room would be logged each time.
    /// </summary>
    private readonly HashSet<string> reportedRooms = new(StringComparer.Ordinal);

    public IReadOnlyList<RoomItemController> Rows => rows;

    /// <summary>
    /// The gate is made in the constructor because ActionOf is an instance method, which a field
    /// initializer may not refer to.
    /// </summary>
    public NewRoomListLayer() => interstitial = new InterstitialGate(Interstitial_Type.RoomListLayer_None, ActionOf);

    [Inject]
    public void Construct(IUiController uiController, INetworkManager networkManager, IPlayerManager playerManager, IRoomService roomService,
        IGameService gameService, ILocalizationService localization, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _networkManager = networkManager;
        _playerManager = playerManager;
        _roomService = roomService;
        _gameService = gameService;
        _localization = localization;
        _soundManager = soundManager;
    }

    public override async Task OnReady()
    {
        QuillManager.instance?.LogCurrentLayer(ScreenName);
        interstitial.Subscribe();
        await base.OnReady();
        // Emptied before the lobby is entered again, so the first merge starts from nothing and
        // keeps no rooms of an earlier visit.
        _roomList = [];
        _uiController.TopUi.ShowLoading();
        if (_networkManager.InLobby) await _networkManager.LeaveLobby();
        // The state is read again after the leave, so JoinLobby is called only when the client is
        // outside the lobby by then. If the join fails, the player goes home once the popup is
        // closed.
        if (!_networkManager.InLobby && !await _roomService.JoinLobby())
        {
            await OpenInfo(RoomListTitle, "check_internet", state =>
            {
                if (state == ViewState.Closed) _uiController.Layer.Open<NewHomeLayer>().Forget("open " + nameof(NewHomeLayer));
            });
        }
        RegisterEvents();
        await Resources.UnloadUnusedAssets();
        _uiController.TopUi.HideLoading();
        _uiController.TopUi.HideLoading222();
    }

    public override Task OnClosed()
    {
        interstitial.Unsubscribe();
        return base.OnClosed();
    }

    /// <summary>
    /// Covers a layer that is destroyed without being closed; after a normal close, Unsubscribe can
    /// run a second time.
    /// </summary>
    protected override void OnDestroy() => interstitial.Unsubscribe();

    public void RegisterEvents()
    {
        homeBt?.OnClick.AddListener(() =>
        {
            OnButton("Home");
            GoHome().Forget("room list home");
        });
        createGameBt?.OnClick.AddListener(() =>
        {
            OnButton("Create");
            interstitial.Ask(Interstitial_Type.RoomListLayer_TouchCreate, "RoomListLayer_CreateRoom");
        });
        friendListBtn?.OnClick.AddListener(() =>
        {
            OnButton("Friend_List");
            interstitial.Ask(Interstitial_Type.RoomListLayer_TouchFriend, "RoomListLayer_Friend");
        });
        // The layer is passed as state, so the static lambda captures nothing. AddTo ties the
        // subscription to the layer's node.
        _networkManager.RoomListUpdateObservable.Subscribe(this, static (rooms, layer) => layer.UpdateRoomList(rooms)).AddTo(Node);
    }

    /// <summary>
    /// Merges the update and rebuilds every row in the list's order: waiting rooms with a range only. Row objects are
    /// kept and filled again, so a rebuild makes new ones only when the list grows.
    /// </summary>
    public void UpdateRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        _roomList = LobbyRoomList.Merge(_roomList, rooms);
        // Counts the rows filled so far and is also the index of the next one to fill. With five
        // rows from the last update and three rooms to list now, rows 0 to 2 are refilled and the
        // loop at the end removes rows 4 and 3.
        var shown = 0;
        foreach (var room in _roomList)
        {
            // A room without players is passed over before its properties are read, so it causes
            // no warning. Without a container no row is filled, and the last loop clears the list.
            if (room.PlayerCount <= 0 || roomListContainer == null) continue;
            if (!LobbyEntry.TryRead(room.CustomProperties, RoomStatus.InGame, GameModes.BasketBall, out var entry))
            {
                if (reportedRooms.Add(room.Name)) Log.Warning($"Lobby entry {room.Name} has unreadable properties; it is not listed");
                continue;
            }
            if (entry.Status != RoomStatus.Waiting || entry.Range == 0) continue;
            if (shown == rows.Count)
            {
                var made = Templates.Instantiate<RoomItemController>(RoomItemController.TemplateName, roomListContainer);
                // Subscribed once, when the row is made. SetInfo only changes the room the row
                // stands for, so a reused row must not be subscribed again, or one tap would join
                // twice.
                made.SelectRoomEvent += OnSelectRoomEvent;
                rows.Add(made);
            }
            rows[shown++].SetInfo(room.Name, entry.HostName, room.PlayerCount, entry.Range, entry.Families, RoomStatus.Waiting, entry.Mode);
        }
        while (rows.Count > shown) RemoveRow(rows[^1]);
    }

    private void RemoveRow(RoomItemController row)
    {
        rows.Remove(row);
        // Handlers go before the node is destroyed, so a tap that still reaches the row has nobody
        // to call.
        row.ClearHandlers();
        Node.Destroy(row.Node);
    }

    public void OnSelectRoomEvent(object? sender, SelectRoomEventArgs e) => JoinRoom(e).Forget("join a listed room");

    private async Task JoinRoom(SelectRoomEventArgs e)
    {
        // UpdateRoomList lists rows as Waiting only, so this check matters for other callers of
        // the public handler.
        if (e.RoomStatus != RoomStatus.Waiting)
        {
            await OpenInfo(JoinFailedTitle, "room_not_avaiable");
            return;
        }
        // The event carries the row itself, not its range and families. They have to be read
        // before the join is awaited, because a list update during the wait may refill the row for
        // another room.
        var row = e.roomItemController;
        _gameService.GameMode = e.GameMode;
        // The spread makes a new list, so the stored configuration does not share the row's.
        _gameService.RoomConfig = new RoomConfigInfo { Range = row._range, QuestionTypeList = [.. row._questionTypeList] };
        _playerManager.SaveGameMode(e.GameMode);
        _playerManager.SaveRoomConfig(_gameService.RoomConfig);
        _uiController.TopUi.ShowLoading();
        QuillManager.instance?.LogEvent("JoinRoom", ScreenName + " 2.0");
        if (await _networkManager.JoinRoom(e.RoomName))
        {
            _uiController.TopUi.HideLoading();
            await _uiController.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = 0, IsRandom = false, IsContinued = false });
            return;
        }
        _uiController.TopUi.HideLoading();
        await OpenInfo(JoinFailedTitle, "cannot_join_room", state =>
        {
            // the row may have been rebuilt for another room meanwhile: only the failed room's row goes
            if (state == ViewState.Closed && !row.Node.IsDestroyed && row._roomName == e.RoomName) RemoveRow(row);
        });
    }

    public void InterstitialAdCompleted() => interstitial.Completed();

    public async Task TouchFriend_ShowInterstitialAdCompleted() =>
        await _uiController.Layer.Open<FriendLayer>(new NewFriendLayerInput { IsRoomList = true });

    public async Task TouchCreate_ShowInterstitialAdCompleted() => await _uiController.Layer.Open<NewCreateRoomLayer>();

    /// <summary>
    /// Turns the gate's pending type into work. Choosing an arm calls the method and so starts its
    /// task at once; null means there is nothing to open, as for RoomListLayer_None.
    /// </summary>
    private Task? ActionOf(Interstitial_Type type) => type switch
    {
        Interstitial_Type.RoomListLayer_TouchFriend => TouchFriend_ShowInterstitialAdCompleted(),
        Interstitial_Type.RoomListLayer_TouchCreate => TouchCreate_ShowInterstitialAdCompleted(),
        _ => null,
    };

    private async Task GoHome()
    {
        await _networkManager.LeaveLobby();
        await _uiController.Layer.Open<NewHomeLayer>();
    }

    private void OnButton(string buttonEvent)
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent(buttonEvent, ScreenName);
    }

    /// <summary>
    /// The title is shown as given, while term is a localization key and is translated here. The
    /// callback receives view states, so a caller has to test for the one it waits for, such as
    /// Closed.
    /// </summary>
    private async Task OpenInfo(string title, string term, Action<ViewState>? callback = null)
    {
        var input = new InfoPopupInput { Title = title, Message = _localization.Translate(term), Type = InfoPopupTypes.Error };
        await _uiController.Popup.Open<InfoPopup>(input, new PopupControllerOptions { ForceClosePreviousPopup = true }, callback);
    }

}
