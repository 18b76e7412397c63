/*
 * Feeds ready-made room events into a message router on one thread and compares speed and
 * allocation with fixed targets. Events are encoded and decoded once, up front, so the timed part
 * starts at the network's message stream and ends in the match state's handlers. Small codes are
 * measured in bulk, the start and the top-up one delivery at a time, and then a whole match's
 * sequence is repeated for the requested time. The match state must be listening before the first
 * delivery, and all phases share it. Missed targets are collected, not thrown, so the full report
 * is printed before the exit code is given.
 */
using System.Diagnostics;
using System.Globalization;
using R3;
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;

namespace Sumtopia.Bench;

/// <summary>
/// Received match events through the network manager's message stream, the router and the readers, on one thread:
/// each small code alone, a 75-question start, and a match's mix for a while. Contents arrive decoded, as the room
/// client hands them over after decoding off the main thread.
/// </summary>
public sealed class MatchMessagesBenchmark : IBenchmark
{
    /// <summary>
    /// Lowest accepted rate in messages per second, for each small code alone and for the small
    /// messages within the match mix.
    /// </summary>
    private const int SmallTarget = 100_000;
    /// <summary>
    /// Most bytes allocated per message, checked for the small codes alone; the mix's bytes per
    /// event are only printed.
    /// </summary>
    private const long BytesTarget = 256;
    private const double StartTargetMs = 0.5;
    /// <summary>
    /// Actor numbers, which start at 1: the handlers turn them into seats by taking one off, so
    /// Master scores in seat 0 and Other in seat 1.
    /// </summary>
    private const int Master = 1, Other = 2;

    public string Name => "match-messages";

    public string Description => "match events through the router and readers: per code, a 75-question start, a match mix [seconds, default 60]";

    public Task<int> RunAsync(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        var previous = GameRandom.Source;
        // The random source is shared by the whole process, so the old one is put back in the
        // finally block. The fixed seed makes whatever draws from it repeat from run to run.
        GameRandom.Source = new SeededRandomSource(17);
        Log.WriteToConsole = false;
        try
        {
            // The run completes on the calling thread before this returns. That keeps the
            // per-thread allocation counters meaningful and lets the finally block act only after
            // the last delivery.
            return Task.FromResult(Run(seconds));
        }
        finally
        {
            GameRandom.Source = previous;
            Log.WriteToConsole = true;
        }
    }

    private static int Run(double seconds)
    {
        using var network = BenchNetwork.InOfflineRoom();
        var match = new MatchState();
        // A subject does not replay, so an event delivered before this call would reach no
        // handler.
        match.Listen(network);
        var questions = new QuestionService();
        var families = Enum.GetValues<QuestionTypes>();

        var small = new (string Name, RoomEvent Event)[]
        {
            ("1 UpdatePlayerScore", Received(MsgIds.UpdatePlayerScore, Other, new UpdatePlayerScoreMessage(1, 40))),
            ("3 SyncScores", Received(MsgIds.SyncScores, Master, new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 12, [1] = 9, [2] = 14, [3] = 3 }))),
            ("6 UpdateBotScore", Received(MsgIds.UpdateBotScore, Master, new BotInternalMessage(3, 2))),
            ("4 EndMatch", Received(MsgIds.EndMatch, Master, new EndBasketBallMessage(1_767_000_000_000, [12, 9, 14, 3]))),
        };
        var ok = true;
        Console.WriteLine("per code (one thread, 1,000,000 events each):");
        foreach (var (name, e) in small)
        {
            var (perSecond, bytes) = Measure(network, [e], 1_000_000);
            // A failed check only clears the flag; the remaining codes are still measured and
            // printed.
            ok &= perSecond >= SmallTarget && bytes <= BytesTarget;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-20} {perSecond,12:N0} msg/s {bytes,6} B/msg"));
        }

        // The decoded event is built once and delivered again and again, so the figures cover
        // routing and reading 75 questions, not generating or decoding them.
        var start = Received(MsgIds.StartMatch, Master, new StartMatchMessage(1_767_000_000_000, questions.GenerateQuestions(families, 100, 75)));
        var topUp = Received(MsgIds.SyncQuestions, Master, new SyncQuestionsMessage(questions.GenerateQuestions(families, 100, 10)));
        var (startMedian, startMax, startBytes) = Timed(network, start, 2_000);
        var (topUpMedian, topUpMax, topUpBytes) = Timed(network, topUp, 2_000);
        // Only the start's median decides; its maximum and the top-up's times are printed for
        // information, so one slow delivery does not fail the run.
        ok &= startMedian < StartTargetMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  0 StartMatch (75 of all families, range 100): median {startMedian:0.000} ms, max {startMax:0.000} ms, {startBytes:N0} B"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  2 SyncQuestions (10): median {topUpMedian:0.000} ms, max {topUpMax:0.000} ms, {topUpBytes:N0} B"));

        var mix = MatchMix(start, topUp);
        // The mix holds 614 events, of which 600 are small: 240 answers, 240 score syncs and 120
        // bot scores.
        var smallPerMatch = mix.Count(e => e.Code is 1 or 3 or 6);
        // Start clean, so that what the earlier phases left is not what the mix run collects.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Read after the forced collections, which would otherwise count as gen-2 collections of
        // the mix.
        var gen2 = GC.CollectionCount(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        long matches = 0;
        // The clock is looked at between matches only, so the count is of whole matches and the
        // run may last slightly longer than asked. With zero seconds no match is played, and the
        // rate of 0 misses the target.
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var e in mix) network.Deliver(e);
            matches++;
        }
        watch.Stop();
        // Averaged over all 614 events of a match, so the start and the top-ups raise it above the
        // cost of a small message.
        var mixBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)(matches * mix.Length);
        var gen2During = GC.CollectionCount(2) - gen2;
        // The time includes the large events while the count leaves them out: 1,000 matches in 2 s
        // would give 300,000 small messages per second.
        var mixSmallPerSecond = matches * smallPerMatch / watch.Elapsed.TotalSeconds;
        // A positive answer count shows that events really reached the handlers; a router that
        // dropped them would otherwise look fast.
        ok &= gen2During == 0 && mixSmallPerSecond >= SmallTarget && match.Answers > 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match mix ({mix.Length} events a match: {smallPerMatch} small, 12 top-ups, a start and an end) for {watch.Elapsed.TotalSeconds:0.0} s: " +
            $"{matches:N0} matches, {mixSmallPerSecond:N0} small msg/s, {mixBytes:0} B/event over every event, gen-2 collections {gen2During}"));
        // Both texts spell out the targets, so they have to be changed together with the constants
        // above.
        Console.WriteLine(ok
            ? "within targets (100,000 small msg/s, 256 B/small msg, start < 0.5 ms, no gen-2)"
            : "OVER TARGET (100,000 small msg/s, 256 B/small msg, start < 0.5 ms, no gen-2)");
        return ok ? 0 : 1;
    }

    /// <summary>A content as it arrives: encoded by the sender, decoded by the room client.</summary>
    private static RoomEvent Received(MsgIds code, int sender, IMatchMessage message) =>
        new((byte)code, sender, ValueCodec.Decode(ValueCodec.Encode(message.Write())));

    /// <summary>One 120 s match: two players answering, a score sync after each answer, two bots, a top-up every twenty answers.</summary>
    private static RoomEvent[] MatchMix(RoomEvent start, RoomEvent topUp)
    {
        var events = new List<RoomEvent> { start };
        for (var i = 0; i < 240; i++)
        {
            // The players take turns and share a question index, i / 2, which runs from 0 to 119.
            // Every third answer is wrong, starting with the first.
            events.Add(Received(MsgIds.UpdatePlayerScore, i % 2 == 0 ? Master : Other, new UpdatePlayerScoreMessage(i % 3 == 0 ? 0 : 1, i / 2)));
            events.Add(Received(MsgIds.SyncScores, Master, new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = i / 2, [1] = i / 3, [2] = i / 4, [3] = i / 5 })));
            // Bots score on odd steps and alternate between seats 2 and 3: i = 1 gives 2 + 1 / 2 =
            // 2, and i = 3 gives 2 + 3 / 2 = 3. Each multiple of 7 among them is a miss.
            if (i % 2 == 1) events.Add(Received(MsgIds.UpdateBotScore, Master, new BotInternalMessage(2 + i % 4 / 2, i % 7 == 0 ? 0 : 1)));
            // True at 19, 39 and so on up to 239, which makes 12 top-ups, all the same event
            // instance.
            if (i % 20 == 19) events.Add(topUp);
        }
        events.Add(Received(MsgIds.EndMatch, Master, new EndBasketBallMessage(1_767_000_120_000, [60, 40, 55, 30])));
        return [.. events];
    }

    private static (double PerSecond, long BytesPerMessage) Measure(BenchNetwork network, RoomEvent[] events, int count)
    {
        // Unmeasured deliveries first, so that first-call compilation and one-time allocations
        // weigh less on the figures.
        for (var i = 0; i < 10_000; i++) network.Deliver(events[i % events.Length]);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) network.Deliver(events[i % events.Length]);
        watch.Stop();
        // Bytes are divided as whole numbers, so a fraction of a byte per message is cut off.
        return (count / watch.Elapsed.TotalSeconds, (GC.GetAllocatedBytesForCurrentThread() - allocated) / count);
    }

    private static (double Median, double Max, long Bytes) Timed(BenchNetwork network, RoomEvent e, int count)
    {
        for (var i = 0; i < 100; i++) network.Deliver(e);
        // Allocated before the counter is read, so the 16,000 bytes that 2,000 samples take are
        // not charged to the messages.
        var times = new double[count];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            watch.Restart();
            network.Deliver(e);
            // Each delivery is timed alone, as an average would hide both the median and the worst
            // case.
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / count;
        Array.Sort(times);
        // After sorting, the middle element is the median, the upper of the two middle ones for an
        // even count: index 1,000 of 2,000. The last element is the maximum.
        return (times[count / 2], times[^1], bytes);
    }

    /// <summary>What a match manager keeps of the events: seats' scores, the question count, the end.</summary>
    private sealed class MatchState
    {
        /// <summary>
        /// One entry per seat, so seats from 0 to 3 are the only ones the handlers accept; another
        /// number throws.
        /// </summary>
        private readonly int[] scores = new int[4];
        private readonly Node owner = new("match manager");
        /// <summary>
        /// Set by a start and raised by each top-up, so it grows within a match and drops back when
        /// the next one starts.
        /// </summary>
        private int questionCount;

        /// <summary>
        /// Counts player answers over all phases and is not reset by a start; the final check only
        /// needs it to be above zero.
        /// </summary>
        public long Answers { get; private set; }

        /// <summary>
        /// Registers one handler per message code. They update plain fields without locks, which
        /// holds as long as events are delivered from a single thread.
        /// </summary>
        public void Listen(INetworkManager network) => new MessageRouter(network, owner)
            .On<StartMatchMessage>(MsgIds.StartMatch, (m, _) => questionCount = m.Questions.Count)
            .On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, (m, sender) =>
            {
                Answers++;
                if (m.IsCorrect != 0) scores[sender - 1]++;
                // The result is dropped: the call puts the check's cost into the measurement,
                // while the top-ups come from the prepared mix.
                QuestionTopUp.IsNeeded(questionCount, m.QuestionIndex);
            })
            .On<SyncQuestionsMessage>(MsgIds.SyncQuestions, (m, _) => questionCount += m.Questions.Count)
            .On<SyncPlayerScoresMessage>(MsgIds.SyncScores, (m, _) =>
            {
                // Overwrites the seats named in the message, so a sync replaces what single
                // answers and bot scores had added up.
                foreach (var (seat, score) in m.Scores) scores[seat] = score;
            })
            .On<BotInternalMessage>(MsgIds.UpdateBotScore, (m, _) => scores[m.PlayerIndex] += m.IsCorrect == 0 ? 0 : 1)
            .On<EndBasketBallMessage>(MsgIds.EndMatch, (m, _) => m.Scores.CopyTo(scores, 0));
    }

    /// <summary>The network manager surface the router reads: the message stream and the room's master.</summary>
    private sealed class BenchNetwork : INetworkManager, IDisposable
    {
        /// <summary>
        /// Calls its subscribers on the thread that delivers, which is why timing a delivery takes
        /// in the work they do there.
        /// </summary>
        private readonly Subject<RoomEvent> messages = new();
        private readonly OfflineRoomClient client;

        /// <summary>
        /// Private, so that an instance comes only from the factory below, which has checked that
        /// the room exists.
        /// </summary>
        private BenchNetwork(OfflineRoomClient client) => this.client = client;

        /// <summary>A real room from the offline client, with the local player (actor 1) as its master.</summary>
        public static BenchNetwork InOfflineRoom()
        {
            var mainThread = new QueueSynchronizationContext();
            var client = new OfflineRoomClient(mainThread, "bench");
            var connected = client.ConnectAsync("Bench", 60);
            // The client's callbacks wait in the queue until this thread drains it. Each request
            // is drained before the next step, and both before their results are read: reading the
            // result of an unfinished task would block the very thread that has to drain.
            mainThread.Drain();
            var created = client.CreateRoomAsync("bench", new RoomOptions());
            mainThread.Drain();
            if (!connected.Result || !created.Result || client.CurrentRoom is null) throw new InvalidOperationException("offline room not made");
            return new BenchNetwork(client);
        }

        public void Deliver(RoomEvent e) => messages.OnNext(e);

        public void Dispose() => client.Dispose();

        public Observable<RoomEvent> MessageObservable => messages;

        /// <summary>
        /// Room, local player and player list come from the offline client, so a reader of the
        /// room's master sees a real room.
        /// </summary>
        public Room? CurrentRoom => client.CurrentRoom;

        public RoomPlayer LocalPlayer => client.LocalPlayer;

        /// <summary>
        /// The connection state is fixed to match the room made by the factory: connected, in a
        /// room, master and offline.
        /// </summary>
        public bool IsConnected => true;

        public bool InLobby => false;

        public bool InRoom => true;

        public RoomPlayer[] PlayerList => [.. client.PlayerList];

        public bool IsMasterClient => true;

        public string NickName { get => client.NickName; set => client.NickName = value; }

        public bool OfflineMode { get => true; set { } }

        /// <summary>
        /// These streams never emit, so the message stream is the only source of events during a
        /// measurement.
        /// </summary>
        public Observable<RoomPlayer> PlayerEnterRoomObservable => Observable.Never<RoomPlayer>();

        public Observable<RoomPlayer> PlayerLeaveRoomObservable => Observable.Never<RoomPlayer>();

        public Observable<PropertyTable> RoomPropertiesUpdateObservable => Observable.Never<PropertyTable>();

        public Observable<PlayerPropertiesUpdate> PlayerPropertiesUpdateObservable => Observable.Never<PlayerPropertiesUpdate>();

        public Observable<RoomPlayer> MasterClientSwitchedObservable => Observable.Never<RoomPlayer>();

        public Observable<Unit> PlayerListChangedObservable => Observable.Never<Unit>();

        public Observable<IReadOnlyList<RoomInfo>> RoomListUpdateObservable => Observable.Never<IReadOnlyList<RoomInfo>>();


        public IReadOnlyList<RoomInfo> LobbyRooms => [];

        public Observable<DisconnectCause> DisconnectObservable => Observable.Never<DisconnectCause>();

        /// <summary>
        /// Nothing is sent and false is returned; events enter through Deliver alone. The requests
        /// below likewise complete at once without changing the room.
        /// </summary>
        public bool SendMessage(MsgIds msgId, object? content, ReceiverGroup receiverGroup, bool isReliability) => false;

        public Task<bool> Connect(string userId, string nickName, float timeout) => Task.FromResult(false);

        public void Disconnect() { }

        public void SetPlayerProperties(PropertyTable properties) { }

        public RoomPlayer? GetPlayer(string userId) => null;

        public RoomPlayer? GetPlayer(int actorNumber) => null;

        public T? GetPlayerProperty<T>(string userId, string propertyName) => default;

        public Task<bool> JoinLobby(TypedLobby? lobby = null) => Task.FromResult(false);

        public Task<bool> JoinLobby(string lobbyName) => Task.FromResult(false);

        public Task<bool> LeaveLobby() => Task.FromResult(false);

        public Task<bool> JoinOrCreateRoom(string roomName, RoomOptions options) => Task.FromResult(false);

        public Task<bool> CreateRoom(string roomName, RoomOptions options) => Task.FromResult(false);

        public Task<bool> JoinRoom(string roomName) => Task.FromResult(false);

        public Task<bool> JoinRandomRoom(PropertyTable? expectedCustomRoomProperties, byte expectedMaxPlayers) => Task.FromResult(false);

        public Task<bool> LeaveRoom() => Task.FromResult(false);

        public Task<bool> LeaveRoomUntilConnectedMaster() => Task.FromResult(false);

        public void SetRoomProperties(PropertyTable properties) { }

        public T? GetRoomProperty<T>(string propertyName) => default;

        public int GetPlayerIndex(string userId) => -1;

        public int GetPlayerIndex(int actorNumber) => -1;

        /// <summary>
        /// Succeeds without doing anything, in line with OfflineMode, which is true whatever is
        /// assigned to it.
        /// </summary>
        public Task<bool> SetOfflineMode() => Task.FromResult(true);

        public void SetTimeOut(float timeOut) { }

        public bool SetRoomOpen(bool isOpen) => false;

        public void DestroyAll() { }
    }
}
