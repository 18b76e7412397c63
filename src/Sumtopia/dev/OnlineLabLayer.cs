/*
 * Lets a developer drive the online layer by hand and watch its state. Start subscribes to log,
 * room list and message events, which fill the fields, and ties the buttons to the network and
 * game services. Update redraws the texts from those fields five times a second, so the handlers
 * do not touch the labels. When the launch options name a server or a host, Start also connects,
 * and Meet, called from Update, creates or joins a room once the lobby is reached.
 */
using System.Globalization;
using System.Text;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;

namespace Sumtopia.Dev;

/// <summary>
/// The developer layer of the online layer: connection and region, the offline switch, the lobby's rooms with their
/// keys, creating (mode, range, families), joining and leaving, the room's players, a test event, the backend login
/// and the last log lines. With a server given it connects when it opens; a guest (--server) then creates a room and the
/// hosting game (--host) joins the first room it lists, so two processes meet without a hand on the mouse.
/// </summary>
public sealed partial class OnlineLabLayer : BaseLayer
{
    private const int LogLines = 5;
    private const float RefreshSeconds = 0.2f;
    private static readonly int[] Ranges = [10, 20, 50, 100];
    /// <summary>
    /// One set is chosen at a time by _familyIndex, and Create gives it to the new room.
    /// </summary>
    private static readonly QuestionTypes[][] FamilySets =
    [
        [QuestionTypes.IntegerAddition],
        [QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction],
        [QuestionTypes.IntegerMultiplication, QuestionTypes.IntegerDivision],
        [QuestionTypes.Counting],
        [QuestionTypes.IntegerGreater, QuestionTypes.IntegerEqual, QuestionTypes.IntegerLower],
    ];

    /// <summary>
    /// Sorted by name, so the list on screen and the order of "Join next" do not depend on when
    /// rooms were reported.
    /// </summary>
    private readonly SortedDictionary<string, RoomInfo> _lobby = new(StringComparer.Ordinal);
    private readonly Queue<string> _log = new();
    /// <summary>
    /// Guards _log, which Remember writes and Update reads.
    /// </summary>
    private readonly Lock _logGate = new();
    private readonly List<IDisposable> _subscriptions = [];
    private INetworkManager _network = null!;
    private IRoomService _rooms = null!;
    private IGameService _game = null!;
    private IPlayerManager _players = null!;
    private LaunchOptions _options = null!;
    private OnlineServices? _services;
    private int _rangeIndex;
    private int _familyIndex;
    /// <summary>
    /// Counts joins without wrapping; JoinNext takes the remainder by the current number of rooms.
    /// </summary>
    private int _joinIndex;
    private int _eventsReceived;
    private string _lastEvent = "none";
    /// <summary>
    /// Starts at the full interval, so the first Update draws at once.
    /// </summary>
    private float _sinceRefresh = RefreshSeconds;
    /// <summary>
    /// True from a start with a server or host option until Meet has created or joined a room.
    /// </summary>
    private bool _meetPending;

    internal Label connectionText = null!;
    internal Label lobbyText = null!;
    internal Label roomText = null!;
    internal Label logText = null!;
    internal Button offlineButton = null!;
    internal Button connectButton = null!;
    internal Button modeButton = null!;
    internal Button rangeButton = null!;
    internal Button familiesButton = null!;
    internal Button createButton = null!;
    internal Button joinButton = null!;
    internal Button leaveButton = null!;
    internal Button sendButton = null!;

    [Inject]
    public void Construct(INetworkManager network, IRoomService rooms, IGameService game, IPlayerManager players, LaunchOptions options,
        OnlineServices? services = null)
    {
        _network = network;
        _rooms = rooms;
        _game = game;
        _players = players;
        _options = options;
        _services = services;
    }

    protected override void Start()
    {
        // Listening comes first, so messages logged by the later steps of Start can appear in the
        // panel.
        _subscriptions.Add(Log.Listen(Remember));
        _subscriptions.Add(_network.RoomListUpdateObservable.Subscribe(Merge));
        _subscriptions.Add(_network.MessageObservable.Subscribe(e =>
        {
            _eventsReceived++;
            _lastEvent = string.Format(CultureInfo.InvariantCulture, "code {0} from #{1}", e.Code, e.Sender);
        }));
        // Gives the game a room configuration before the first Create. The spread copies the set
        // into a new list, so changes to that list leave the static table alone.
        _game.RoomConfig = new RoomConfigInfo { Range = Ranges[0], QuestionTypeList = [.. FamilySets[0]] };
        offlineButton.OnClick.AddListener(() => _game.IsOfflineMode = !_game.IsOfflineMode);
        connectButton.OnClick.AddListener(Connect);
        // Steps to the next mode and from the last back to the first, which works as long as the
        // GameModes values run from 0 without gaps.
        modeButton.OnClick.AddListener(() => _game.GameMode = (GameModes)(((int)_game.GameMode + 1) % Enum.GetValues<GameModes>().Length));
        rangeButton.OnClick.AddListener(() => _rangeIndex = (_rangeIndex + 1) % Ranges.Length);
        familiesButton.OnClick.AddListener(() => _familyIndex = (_familyIndex + 1) % FamilySets.Length);
        createButton.OnClick.AddListener(Create);
        joinButton.OnClick.AddListener(JoinNext);
        leaveButton.OnClick.AddListener(() => Report("leave room", _network.LeaveRoom()));
        sendButton.OnClick.AddListener(() => _network.SendMessage(MsgIds.KeepAlive, new object[] { Utils.UnixTimestampInMilliseconds() }, ReceiverGroup.All, true));
        BackendController.Instance.Init();
        // Without a server or host option the layer waits for the buttons.
        if (_options.ServerUrl is null && !_options.Host) return;
        _meetPending = true;
        Connect();
    }

    /// <summary>
    /// Uses unscaled time, so the panel keeps refreshing when game time is slowed or stopped. A
    /// click can take up to 0.2 s to show in a caption.
    /// </summary>
    protected override void Update()
    {
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh < RefreshSeconds) return;
        _sinceRefresh = 0;
        Meet();
        Caption(offlineButton, _game.IsOfflineMode ? "Go online" : "Go offline");
        Caption(modeButton, _game.GameMode.ToString());
        Caption(rangeButton, "Range " + Ranges[_rangeIndex].ToString(CultureInfo.InvariantCulture));
        Caption(familiesButton, "Families " + string.Join(",", FamilySets[_familyIndex].Select(f => ((int)f).ToString(CultureInfo.InvariantCulture))));
        connectionText.Text = ConnectionLines();
        lobbyText.Text = LobbyLines();
        roomText.Text = RoomLines();
        lock (_logGate) logText.Text = string.Join("\n", _log);
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
    }

    /// <summary>
    /// Makes the automatic meeting happen once, clearing the flag before it acts. A guest creates
    /// its room as soon as it is in the lobby; the host keeps waiting until a room is listed. With
    /// both options given, the host's part applies.
    /// </summary>
    private void Meet()
    {
        if (!_meetPending || !_network.InLobby) return;
        if (!_options.Host)
        {
            _meetPending = false;
            Create();
        }
        else if (_lobby.Count > 0)
        {
            _meetPending = false;
            JoinNext();
        }
    }

    private void Connect()
    {
        _game.IsOfflineMode = false;
        // Merge applies changes to what is already there, so rooms from an earlier connection
        // would otherwise stay listed.
        _lobby.Clear();
        Report("connect", _rooms.Connect(_players.GetNickName(true)));
    }

    private void Create()
    {
        // The chosen range and families reach the game here; clicking those buttons later has no
        // effect until another room is created.
        _game.RoomConfig = new RoomConfigInfo { Range = Ranges[_rangeIndex], QuestionTypeList = [.. FamilySets[_familyIndex]] };
        Report("create room", _rooms.CreateRoom());
    }

    private void JoinNext()
    {
        if (_lobby.Count == 0) return;
        // With three rooms, repeated presses take entries 0, 1, 2 and 0 again. The empty check
        // above also prevents a division by zero.
        var name = _lobby.Keys.ElementAt(_joinIndex++ % _lobby.Count);
        Report("join " + name, _network.JoinRoom(name));
    }

    /// <summary>
    /// Logs the outcome on the caller's synchronization context, so it must be called from a thread
    /// that has one. A failed or cancelled task counts as "failed"; success is tested first because
    /// reading Result would throw in those cases.
    /// </summary>
    private static void Report(string what, Task<bool> operation) =>
        operation.ContinueWith(t => Log.Info("[OnlineLab] " + what + ": " + (t.IsCompletedSuccessfully && t.Result ? "done" : "failed")),
            TaskScheduler.FromCurrentSynchronizationContext()).Forget(what);

    /// <summary>
    /// Treats the list as a set of changes: removed rooms go, others are added or replaced, and
    /// rooms not mentioned stay.
    /// </summary>
    private void Merge(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var room in rooms)
        {
            if (room.RemovedFromList) _lobby.Remove(room.Name);
            else _lobby[room.Name] = room;
        }
    }

    /// <summary>
    /// Prefixes levels other than Info, cuts the text to 150 characters and turns line breaks into
    /// spaces, so one message cannot push the others out of the small panel.
    /// </summary>
    private void Remember(LogLevel level, string message)
    {
        var line = level == LogLevel.Info ? message : level + ": " + message;
        if (line.Length > 150) line = line[..150];
        lock (_logGate)
        {
            _log.Enqueue(line.ReplaceLineEndings(" "));
            while (_log.Count > LogLines) _log.Dequeue();
        }
    }

    private string ConnectionLines()
    {
        // The first match wins, so "on the master server" means connected but neither in a room
        // nor in the lobby.
        var state = !_network.IsConnected ? "not connected"
            : _network.InRoom ? "in a room"
            : _network.InLobby ? "in the lobby"
            : "on the master server";
        var backend = BackendController.Instance;
        // The pattern yields a client just when a backend exists and is logged in; a missing
        // backend reads as "not logged in".
        var login = backend.Backend is { IsLoggedIn: true } client ? "logged in, player " + client.PlayerId : "not logged in";
        return new StringBuilder()
            .AppendLine("State: " + state)
            .AppendLine("Offline mode: " + (_network.OfflineMode ? "on" : "off"))
            .AppendLine("Region: " + NetworkManager3.Region)
            .AppendLine("Server: " + (_services?.ServerUrl.ToString() ?? "none"))
            .AppendLine("Nickname: " + _network.NickName)
            .AppendLine("Backend: " + login)
            .Append("Backend reachable: " + (backend.isConnected ? "yes" : "no"))
            .ToString();
    }

    private string LobbyLines()
    {
        if (!_network.InLobby) return _network.InRoom ? "(in a room)" : "(not in the lobby)";
        if (_lobby.Count == 0) return "No rooms yet: create one.";
        var text = new StringBuilder();
        // Six rooms at two lines each are shown, while "Join next" still goes through the whole
        // list.
        foreach (var room in _lobby.Values.Take(6))
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0}  {1}/{2}", room.Name, room.PlayerCount, room.MaxPlayers));
            text.AppendLine("  " + Keys(room.CustomProperties));
        }
        return text.ToString().TrimEnd();
    }

    private string RoomLines()
    {
        // The event count is shown outside a room too, so it remains readable after leaving.
        if (_network.CurrentRoom is not { } room) return "Not in a room.\nEvents received: " + _eventsReceived.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        text.AppendLine(room.Name + (room.IsOpen ? " (open)" : " (closed)"));
        foreach (var player in _network.PlayerList)
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "#{0} {1}{2}{3}", player.ActorNumber, player.NickName,
                player.IsMasterClient ? " [master]" : "", player.IsLocal ? " (me)" : ""));
            text.AppendLine("  " + Keys(player.CustomProperties));
        }
        text.Append(string.Format(CultureInfo.InvariantCulture, "Events received: {0}, last {1}", _eventsReceived, _lastEvent));
        return text.ToString();
    }

    /// <summary>
    /// Sorting by key keeps the entries in place from one refresh to the next.
    /// </summary>
    private static string Keys(PropertyTable properties) =>
        string.Join(" ", properties.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal).Select(p => p.Key + "=" + Show(p.Value)));

    /// <summary>
    /// An int array holding 1 and 2 prints as [1,2] instead of its type name, numbers ignore the
    /// machine's culture, and null gives an empty text.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        int[] numbers => "[" + string.Join(",", numbers) + "]",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    /// <summary>
    /// Expects a "Caption" child with a label, as the template's buttons have; without it the call
    /// throws.
    /// </summary>
    private static void Caption(Button button, string text) => button.Node.Find("Caption")!.GetComponent<Label>()!.Text = text;
}
