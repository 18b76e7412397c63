/*
 * Runs a match in which state changes mostly follow messages. Start registers the handlers and
 * then enters a room; keys, buttons, autoplay and the bot timers send messages, and the handlers
 * update the seats, the question list and the match flags before Refresh redraws the labels. The
 * master alone starts and ends the match, runs the bot brains and sends score totals. Seats are
 * known by their index in the seat list, which OnStart rebuilds, so that index links the score
 * messages to the table rows.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.UI;
using Sumtopia.Online;
using Sumtopia.Online.Bots;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "MatchWire": a room (offline, or online with --host or --server) where the master starts a match
/// of 75 questions, three bots answer through the bot brain, and the local player answers with the keys 1 to 3 (or
/// lets autoplay answer). The master syncs the scores after every answer, tops the questions up and ends the match
/// after a minute. Every decoded message is listed with its code, sender and fields, beside the score table.
/// </summary>
public sealed partial class MatchWire : Behaviour
{
    public const string SceneName = "MatchWire";

    private const float MatchSeconds = 60f;
    private const float BotInterval = 1f;
    private const float AutoplayInterval = 0.35f;
    private const int LogLines = 15;
    private const string RoomName = "MatchWire";

    private static readonly int[] Ranges = [10, 20, 50, 100];
    private static readonly (int Wins, int Losses)[] Records = [(0, 0), (1, 3), (3, 1), (9, 1), (0, 6)];
    private static readonly QuestionTypes[] Families = [QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction];

    private readonly List<Seat> seats = [];
    private readonly Queue<string> lines = new();
    private readonly QuestionService questions = new();
    /// <summary>
    /// Taken from the start message by OnStart and extended in place by OnTopUp; localIndex points
    /// into it.
    /// </summary>
    private List<QuestionReceipt> questionList = [];
    private INetworkManager? network;
    private IRoomService? rooms;
    private IGameService? game;
    private IPlayerManager? players;
    /// <summary>
    /// The default broker stays in use when the services offer none.
    /// </summary>
    private IMessageBroker broker = MessageBroker.Default;
    private LaunchOptions options = new();
    private int rangeChoice;
    private int recordChoice = 1;
    private bool autoplay = true;
    private bool playing;
    /// <summary>
    /// Tells "match over" from "waiting for the start" on screen, and makes OnEnd ignore a repeated
    /// end until the next start.
    /// </summary>
    private bool ended;
    /// <summary>
    /// Covers the time between sending the end and receiving it, while playing is still true and
    /// Update would send it again on the next frame.
    /// </summary>
    private bool endSent;
    private float startedAt;
    private float nextAutoplay;
    /// <summary>
    /// The next question the local player will answer. When it equals questionList.Count the player
    /// has run out and must wait for a top-up.
    /// </summary>
    private int localIndex;
    private int received;
    private string room = "entering a room";

    /// <summary>
    /// Services are looked up as optional, so the scene also opens in a game without them: Start
    /// reports a missing network, and EnterRoom has a way round a missing room service, game
    /// service or player manager.
    /// </summary>
    [Inject]
    public void Construct(IServiceProvider services)
    {
        network = services.GetService<INetworkManager>();
        rooms = services.GetService<IRoomService>();
        game = services.GetService<IGameService>();
        players = services.GetService<IPlayerManager>();
        broker = services.GetService<IMessageBroker>() ?? broker;
        options = services.GetService<LaunchOptions>() ?? options;
    }

    private int Range => Ranges[rangeChoice];

    /// <summary>
    /// Comparing with true turns a missing network into false.
    /// </summary>
    private bool IsMaster => network?.IsMasterClient == true;

    /// <summary>
    /// Matches by actor number. A bot seat has no player, so its side of the comparison is null and
    /// does not equal the local number.
    /// </summary>
    private Seat? LocalSeat => seats.Find(s => s.Player?.ActorNumber == network?.LocalPlayer.ActorNumber);

    protected override void Start()
    {
        // The listeners are added before the network check, so the range, record and autoplay
        // buttons still work without a network; SendStart then returns at once.
        rangeButton.OnClick.AddListener(() => { rangeChoice = (rangeChoice + 1) % Ranges.Length; Refresh(); });
        recordButton.OnClick.AddListener(() => { recordChoice = (recordChoice + 1) % Records.Length; Refresh(); });
        autoplayButton.OnClick.AddListener(() => { autoplay = !autoplay; Refresh(); });
        restartButton.OnClick.AddListener(SendStart);
        if (network is null)
        {
            room = "no network manager in this game";
            Refresh();
            return;
        }

        // The handlers must be in place before EnterRoom, which ends by sending the start that
        // OnStart has to receive.
        new MessageRouter(network, Node)
            .On<StartMatchMessage>(MsgIds.StartMatch, OnStart)
            .On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, OnAnswer)
            .On<SyncQuestionsMessage>(MsgIds.SyncQuestions, OnTopUp)
            .On<SyncPlayerScoresMessage>(MsgIds.SyncScores, OnScores)
            .On<EndBasketBallMessage>(MsgIds.EndMatch, OnEnd)
            .On<BotInternalMessage>(MsgIds.UpdateBotScore, OnBotAnswer);
        // Bot answers travel in one message type by two routes: Update publishes them on the
        // broker for OnBotRecord, and the network delivers them to OnBotAnswer.
        broker.Subscribe<BotInternalMessage>(Node, OnBotRecord);
        // a newcomer missed the start: the master starts again, so every seat plays from one start
        network.PlayerEnterRoomObservable.Subscribe(_ => SendStart()).AddTo(Node);
        // Not awaited: Start goes on and draws "entering a room" while the connection is being
        // made.
        EnterRoom(network).Forget("MatchWire room");
        Refresh();
    }

    protected override void Update()
    {
        // Autoplay can be switched at any time, and the two sends check their own conditions, so
        // these keys come before the playing test.
        if (Input.GetKeyDown(Key.A)) { autoplay = !autoplay; Refresh(); }
        if (Input.GetKeyDown(Key.R)) SendStart();
        if (Input.GetKeyDown(Key.E)) SendEnd();
        if (!playing || network is null) return;

        for (var option = 0; option < 3; option++)
        {
            // Option 0 belongs to key 1, which relies on the digit keys having consecutive values.
            if (Input.GetKeyDown(Key.D1 + option)) Answer(option);
        }
        if (autoplay && Time.GameTime >= nextAutoplay)
        {
            nextAutoplay = Time.GameTime + AutoplayInterval;
            // right three times in four, so the table shows both kinds
            var receipt = localIndex < questionList.Count ? questionList[localIndex] : null;
            // A draw of 0 out of four gives a wrong answer, the option after the right one with
            // wrap-around: if 2 is right, (2 + 1) % 3 picks 0.
            if (receipt != null) Answer(GameRandom.Range(0, 4) == 0 ? (receipt.IndexCorrect() + 1) % 3 : receipt.IndexCorrect());
        }
        // From here on come the bots and the match clock, which the master runs for the whole
        // room.
        if (!IsMaster) return;

        foreach (var seat in seats)
        {
            // Seats of players have no brain and are skipped. A bot whose time has come publishes
            // the answer it settled on earlier, then thinks about the next one.
            if (seat.Brain is null || Time.GameTime < seat.NextAnswerAt) continue;
            broker.Publish(new BotInternalMessage { PlayerIndex = seats.IndexOf(seat), IsCorrect = seat.PendingAnswer });
            Think(seat, BotInterval);
        }
        // A match started at 12.5 s ends on the first frame at or after 72.5 s.
        if (Time.GameTime - startedAt >= MatchSeconds) SendEnd();
    }

    /// <summary>
    /// Enters a room unless the network is already in one, then tries to start a match. On a client
    /// that is not the master SendStart does nothing, and the client waits for the master's start.
    /// </summary>
    private async Task EnterRoom(INetworkManager net)
    {
        if (!net.InRoom)
        {
            // online when the game was given a server, as the start-up flow decides; offline otherwise
            var online = (options.Host || options.ServerUrl != null) && rooms is not null && game is not null;
            // Set before Connect, so the mode is already decided when the connection is made.
            if (game is not null) game.IsOfflineMode = !online;
            var nickName = players?.GetNickName(true) ?? "Player";
            var connected = rooms is not null ? await rooms.Connect(nickName) : await net.SetOfflineMode();
            // online, the network layer takes the client to the lobby after connecting (leaving any room), so the
            // room comes after the lobby, as it does from the home screen
            if (connected && online) await GameTask.WaitUntil(() => net.InLobby || net.OfflineMode, DestroyToken);
            // The connection may have ended in offline mode although online was wanted; the room
            // is then created locally.
            online &= !net.OfflineMode;
            // Online, the fixed room name with join-or-create brings several running games into
            // one room. A failed connection skips both calls.
            var joined = connected && (online
                ? await net.JoinOrCreateRoom(RoomName, new RoomOptions())
                : await net.CreateRoom(RoomName, new RoomOptions()));
            if (!joined)
            {
                room = "could not enter a room";
                Refresh();
                return;
            }
        }
        room = string.Create(CultureInfo.InvariantCulture,
            $"{(net.OfflineMode ? "offline" : "online")} room '{net.CurrentRoom?.Name}', {net.PlayerList.Length} player(s), I am #{net.LocalPlayer.ActorNumber}{(net.IsMasterClient ? ", the master" : "")}");
        Refresh();
        SendStart();
    }

    /// <summary>
    /// Sends the start and changes no match state: seats, questions and clock are set when the
    /// message arrives in OnStart. The range is read now, so a new choice reaches the question list
    /// at the next start or top-up.
    /// </summary>
    private void SendStart()
    {
        if (network is null || !IsMaster) return;
        var sent = network.SendMatchMessage(MsgIds.StartMatch,
            new StartMatchMessage(Utils.UnixTimestampInMilliseconds(), questions.GenerateQuestions(Families, Range, Settings.QuestionCount)));
        if (!sent) Log.Warning("MatchWire: the room service did not take the start");
    }

    /// <summary>
    /// The scores go out in seat order, the order in which OnEnd reads them back. The match keeps
    /// playing until the message arrives.
    /// </summary>
    private void SendEnd()
    {
        // online the end comes back frames later; one is enough
        if (network is null || !IsMaster || !playing || endSent) return;
        endSent = true;
        network.SendMatchMessage(MsgIds.EndMatch, new EndBasketBallMessage(Utils.UnixTimestampInMilliseconds(), seats.Select(s => s.Score).ToArray()));
    }

    /// <summary>
    /// Sends the verdict with the question's index and moves on at once, while the point waits
    /// until OnAnswer gets the message. With 75 questions the indexes run from 0 to 74, and at 75
    /// an answer is ignored until a top-up arrives.
    /// </summary>
    private void Answer(int option)
    {
        if (localIndex >= questionList.Count) return;
        var code = questionList[localIndex].IsCorrect(option) ? 1 : 0;
        network!.SendMatchMessage(MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(code, localIndex));
        localIndex++;
        Refresh();
    }

    /// <summary>
    /// Resets the match on each client that receives the start, also in the middle of a running
    /// match.
    /// </summary>
    private void OnStart(StartMatchMessage start, int sender)
    {
        Show(MsgIds.StartMatch, sender, start);
        // The brain nodes have to go before the list is cleared, since the seats hold the
        // references to them.
        foreach (var seat in seats) Node.Destroy(seat.BrainNode);
        seats.Clear();
        // Players come first, in the network's order, and bots fill the rest. Score messages name
        // seats by this index, so it has to mean the same seat on each client.
        foreach (var player in network!.PlayerList) seats.Add(new Seat(player.NickName.Length > 0 ? player.NickName : "Player", player));
        for (var bot = 1; seats.Count < Settings.MaxPlayersPerRoom; bot++) seats.Add(new Seat(BotNames[bot - 1], null));

        questionList = start.Questions;
        localIndex = 0;
        playing = true;
        ended = false;
        endSent = false;
        startedAt = Time.GameTime;
        if (IsMaster)
        {
            // Arming comes after startedAt and the full seat list are set, because Think measures
            // the elapsed time and looks up the local player's score.
            foreach (var seat in seats.Where(s => s.Player is null)) Arm(seat);
        }
        Refresh();
    }

    // The scene's chosen record stands in for the player's stored one.
    private void Arm(Seat seat)
    {
        seat.BrainNode = new Node("Bot " + seat.Name);
        seat.BrainNode.SetParent(Node);
        seat.Brain = seat.BrainNode.AddComponent<BotBrain>();
        var (wins, losses) = Records[recordChoice];
        seat.Brain.InitBotBrain(Range, wins, losses);
        // No extra pause before the first answer; later ones add BotInterval to the brain's delay.
        Think(seat, 0f);
    }

    /// <summary>
    /// Asks the brain for the seat's next answer and stores it with its due time for Update to
    /// publish. The seat must have been armed. Elapsed time is cut to whole seconds, so 7.9 s
    /// counts as 7.
    /// </summary>
    private void Think(Seat seat, float pause)
    {
        var elapsed = (int)(Time.GameTime - startedAt);
        seat.Brain!.Bot_Thinking(elapsed, LocalSeat?.Score ?? 0, seat.Score, (delay, answer) =>
        {
            seat.NextAnswerAt = Time.GameTime + pause + delay;
            seat.PendingAnswer = answer;
        }, GameModes.Racing);
    }

    /// <summary>
    /// Finds the seat by the sender's actor number. An answer from someone without a seat, or
    /// outside a match, is logged but not counted.
    /// </summary>
    private void OnAnswer(UpdatePlayerScoreMessage answer, int sender)
    {
        Show(MsgIds.UpdatePlayerScore, sender, answer);
        var seat = seats.Find(s => s.Player?.ActorNumber == sender);
        if (!playing || seat is null) return;
        if (answer.IsCorrect != 0) seat.Score++;
        if (IsMaster)
        {
            // Passes the number of questions held and the index just answered. New questions come
            // back as a message through OnTopUp, not from this call.
            QuestionTopUp.SendIfNeeded(network!, questions, Families, Range, questionList.Count, answer.QuestionIndex);
            // Sends totals for the whole table keyed by seat index, bots included, for example 0
            // to 3 and 1 to 5 when the first two seats have 3 and 5 points.
            network!.SendMatchMessage(MsgIds.SyncScores,
                new SyncPlayerScoresMessage(Enumerable.Range(0, seats.Count).ToDictionary(i => i, i => seats[i].Score)));
        }
        Refresh();
    }

    private void OnTopUp(SyncQuestionsMessage topUp, int sender)
    {
        Show(MsgIds.SyncQuestions, sender, topUp);
        questionList.AddRange(topUp.Questions);
        Refresh();
    }

    /// <summary>
    /// Replaces the scores instead of adding to them, so a client that missed a point catches up.
    /// Entries past the last seat are skipped.
    /// </summary>
    private void OnScores(SyncPlayerScoresMessage sync, int sender)
    {
        Show(MsgIds.SyncScores, sender, sync);
        foreach (var (seat, score) in sync.Scores)
        {
            if (seat < seats.Count) seats[seat].Score = score;
        }
        Refresh();
    }

    /// <summary>
    /// The broker's side of a bot answer. The master counts the point here and passes the message
    /// on; the answer is dropped outside a match or when the seat belongs to a player.
    /// </summary>
    private void OnBotRecord(BotInternalMessage bot)
    {
        if (!IsMaster || !playing || bot.PlayerIndex >= seats.Count || seats[bot.PlayerIndex].Player is not null) return;
        if (bot.IsCorrect != 0) seats[bot.PlayerIndex].Score++;
        network!.SendMatchMessage(MsgIds.UpdateBotScore, bot);
        Refresh();
    }

    /// <summary>
    /// The network's side of a bot answer. It is logged first, and counted only for a correct
    /// answer during a match in an existing seat without a player.
    /// </summary>
    private void OnBotAnswer(BotInternalMessage bot, int sender)
    {
        Show(MsgIds.UpdateBotScore, sender, bot);
        if (playing && bot.PlayerIndex < seats.Count && seats[bot.PlayerIndex].Player is null && bot.IsCorrect != 0) seats[bot.PlayerIndex].Score++;
        Refresh();
    }

    private void OnEnd(EndBasketBallMessage end, int sender)
    {
        Show(MsgIds.EndMatch, sender, end);
        if (ended) return;
        ended = true;
        playing = false;
        // Final scores overwrite the running ones. With three scores and four seats, the fourth
        // seat keeps its own.
        for (var i = 0; i < Math.Min(end.Scores.Length, seats.Count); i++) seats[i].Score = end.Scores[i];
        Refresh();
    }

    /// <summary>
    /// Adds one coloured line and drops the oldest beyond 15. The received count goes on across
    /// matches, as a new start does not reset it.
    /// </summary>
    private void Show(MsgIds code, int sender, object message)
    {
        received++;
        lines.Enqueue(string.Create(CultureInfo.InvariantCulture,
            $"<color=#6F6A92FF>{Time.GameTime,5:0.0}s</color>  <color=#2E86DEFF>{(int)code,3} {code}</color> from #{sender}: {message}"));
        while (lines.Count > LogLines) lines.Dequeue();
        logText.Text = string.Join("\n", lines);
    }

    /// <summary>
    /// Redraws the labels from the current state. It runs on changes and not on each frame, so the
    /// seconds shown move on when a key, button or message triggers it.
    /// </summary>
    private void Refresh()
    {
        var (wins, losses) = Records[recordChoice];
        rangeButton.GetComponentInChildren<Label>()!.Text = string.Create(CultureInfo.InvariantCulture, $"Range {Range}");
        recordButton.GetComponentInChildren<Label>()!.Text = string.Create(CultureInfo.InvariantCulture, $"Record {wins}W {losses}L");
        autoplayButton.GetComponentInChildren<Label>()!.Text = autoplay ? "Autoplay on" : "Autoplay off";
        // After 12.4 s of play 47.6 s remain, shown as 48; the lower bound keeps a late end from
        // showing a negative time.
        var clock = playing ? Math.Max(0f, MatchSeconds - (Time.GameTime - startedAt)) : 0f;
        statusText.Text = string.Create(CultureInfo.InvariantCulture,
            $"{room}  ·  {(playing ? $"playing, {clock:0} s left" : ended ? "match over" : "waiting for the start")}  ·  {received} messages");

        for (var i = 0; i < seatRows.Length; i++)
        {
            var seat = i < seats.Count ? seats[i] : null;
            // A row without a seat shows a dash. The bot's type appears on the master alone,
            // because other clients have no brains for their bots.
            seatRows[i].Name.Text = seat is null ? "-" : seat.Player is null ? seat.Name + (seat.Brain is { } brain ? string.Create(CultureInfo.InvariantCulture, $" (bot {brain.currBotType.botType})") : " (bot)") : seat.Name + (seat == LocalSeat ? " (me)" : "");
            seatRows[i].Score.Text = seat?.Score.ToString(CultureInfo.InvariantCulture) ?? "";
        }

        var receipt = playing && localIndex < questionList.Count ? questionList[localIndex] : null;
        questionText.Text = receipt is null
            ? string.Create(CultureInfo.InvariantCulture, $"{questionList.Count} questions held")
            : string.Create(CultureInfo.InvariantCulture,
                $"Question {localIndex + 1} of {questionList.Count}:  {Describe(receipt)}\n1) {receipt.GetAnswer(0)}    2) {receipt.GetAnswer(1)}    3) {receipt.GetAnswer(2)}");
    }

    /// <summary>
    /// Two numbers separated by a comma are written as a sum: "3,4" becomes 3, the sign of the
    /// question type, 4 and "= ?". Other texts are shown as they are.
    /// </summary>
    private static string Describe(QuestionReceipt receipt)
    {
        var numbers = receipt.Question.Split(',');
        return numbers.Length == 2 ? $"{numbers[0]} {QuestionUtils.ConvertQuestionTypeToString(receipt.QuestionType)} {numbers[1]} = ?" : receipt.Question;
    }

    /// <summary>
    /// A seat with no Player is a bot. BrainNode and Brain are set by Arm, on the master, and stay
    /// null elsewhere.
    /// </summary>
    private sealed class Seat(string name, RoomPlayer? player)
    {
        public string Name { get; } = name;

        public RoomPlayer? Player { get; } = player;

        public int Score { get; set; }

        public Node? BrainNode { get; set; }

        public BotBrain? Brain { get; set; }

        /// <summary>
        /// A moment in Time.GameTime, not a remaining delay.
        /// </summary>
        public float NextAnswerAt { get; set; }

        /// <summary>
        /// Becomes IsCorrect in the bot's message; anything but 0 scores a point.
        /// </summary>
        public int PendingAnswer { get; set; }
    }
}
