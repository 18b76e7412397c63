/*
 * Checks how a MessageRouter turns room events into typed handler calls: which senders a code
 * accepts, which contents are dropped and logged, and how delivery goes on after a failure. A
 * recording network with three players injects events through Receive. The router built in the
 * constructor notes each handled message in one list, while a log listener collects entries above
 * or beside Info in another, and the tests compare those two lists. xUnit makes a new instance for
 * each test, so both lists start empty, and Dispose ends the log listening.
 */
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

public sealed class MessageRouterTests : IDisposable
{
    /// <summary>
    /// Actor numbers in the three-player network. The tests count on actor 1 being master until
    /// SwitchMaster is called; actor 3 is written as a plain number where it is needed.
    /// </summary>
    private const int Master = 1, Other = 2;

    private readonly RecordingNetworkManager network = new(players: 3);
    private readonly Node owner = new("manager");
    private readonly MessageRouter router;
    private readonly List<string> handled = [];
    private readonly List<(LogLevel Level, string Text)> log = [];
    private readonly IDisposable listening;

    public MessageRouterTests()
    {
        // Listening starts before the router is built, so a warning raised while registering would
        // count too. Info entries are left out because AssertLogged demands exactly one entry and
        // other tests demand none.
        listening = Log.Listen((level, text) => { if (level != LogLevel.Info) log.Add((level, text)); });
        // Each code is tied to the message type its content is read as, and Record takes its type
        // argument from that. Kicked carries plain text, so it goes through OnText and has no
        // message class.
        router = new MessageRouter(network, owner)
            .On<StartMatchMessage>(MsgIds.StartMatch, Record)
            .On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, Record)
            .On<SyncQuestionsMessage>(MsgIds.SyncQuestions, Record)
            .On<SyncPlayerScoresMessage>(MsgIds.SyncScores, Record)
            .On<EndClimbingMessage>(MsgIds.EndMatch, Record)
            .On<KeepAliveMessage>(MsgIds.KeepAlive, Record)
            .On<BotInternalMessage>(MsgIds.UpdateBotScore, Record)
            .OnText(MsgIds.Kicked, Record)
            .On<FishingStartMatchMessage>(MsgIds.FishingStartMatch, Record)
            .On<FishingStartChooseAnswerMessage>(MsgIds.FishingStartChooseAnswer, Record)
            .On<FishingEndChooseAnswerMessage>(MsgIds.FishingEndChooseAnswer, Record)
            .On<EndFishingMessage>(MsgIds.FishingEndMatch, Record)
            .On<FishingDoneChooseAnswerMessage>(MsgIds.FishingDoneChooseAnswer, Record);
    }

    public void Dispose() => listening.Dispose();

    /// <summary>
    /// Holds one valid content for each code registered in the constructor, in the form Write
    /// produces for sending. Receive looks codes up here, so a new code in a theory needs an entry
    /// or the lookup throws KeyNotFoundException. The dictionary is static and shared by the tests,
    /// so its arrays must not be changed.
    /// </summary>
    private static readonly Dictionary<MsgIds, object> Contents = new()
    {
        [MsgIds.StartMatch] = new StartMatchMessage(1, MatchSamples.Questions(3)).Write(),
        [MsgIds.UpdatePlayerScore] = new UpdatePlayerScoreMessage(1, 0).Write(),
        [MsgIds.SyncQuestions] = new SyncQuestionsMessage(MatchSamples.Questions(2)).Write(),
        [MsgIds.SyncScores] = new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 1, [1] = 2 }).Write(),
        [MsgIds.EndMatch] = new EndClimbingMessage(1, [5, 6], [1, 2]).Write(),
        [MsgIds.KeepAlive] = new KeepAliveMessage(1).Write(),
        [MsgIds.UpdateBotScore] = new BotInternalMessage(3, 1).Write(),
        [MsgIds.Kicked] = "Player3",
        [MsgIds.FishingStartMatch] = new FishingStartMatchMessage(1, MatchSamples.Questions(4), MatchSamples.Pond()).Write(),
        [MsgIds.FishingStartChooseAnswer] = new FishingStartChooseAnswerMessage(1, 5, false).Write(),
        [MsgIds.FishingEndChooseAnswer] = new FishingEndChooseAnswerMessage(1, 5, ChooseStates.Correct, 3, new FishAnswerModel(), 5, 5).Write(),
        [MsgIds.FishingEndMatch] = new EndFishingMessage(1, [1, 2, 3, 4]).Write(),
        [MsgIds.FishingDoneChooseAnswer] = new FishingDoneChooseAnswerMessage(1, 5).Write(),
    };

    /// <summary>
    /// Being generic, this one method fits every registration. The text names the registered type
    /// and the sender, for example "KeepAliveMessage from 2".
    /// </summary>
    private void Record<T>(T message, int sender) => handled.Add($"{typeof(T).Name} from {sender}");

    private void Receive(MsgIds code, int sender) => network.Receive(code, sender, Contents[code]);

    private void AssertHandled(params string[] expected) => Assert.Equal(expected, handled);

    /// <summary>
    /// Requires exactly one collected entry, so a second warning fails the test even when the first
    /// one matches. Fragments are matched as substrings, which lets callers give only the stable
    /// start of a message.
    /// </summary>
    private void AssertLogged(LogLevel level, params string[] fragments)
    {
        var (logged, text) = Assert.Single(log);
        Assert.Equal(level, logged);
        foreach (var fragment in fragments) Assert.Contains(fragment, text);
    }

    /// <summary>
    /// Runs each code across a change of master. Actor 2 is dropped while 1 is master and 1 is
    /// handled; after the switch 1 is dropped and 2 is handled. This shows that the master is
    /// looked up when an event arrives, not when the handler is registered.
    /// </summary>
    [Theory]
    [InlineData(MsgIds.StartMatch)]
    [InlineData(MsgIds.SyncQuestions)]
    [InlineData(MsgIds.SyncScores)]
    [InlineData(MsgIds.EndMatch)]
    [InlineData(MsgIds.UpdateBotScore)]
    [InlineData(MsgIds.Kicked)]
    [InlineData(MsgIds.FishingStartMatch)]
    [InlineData(MsgIds.FishingEndChooseAnswer)]
    [InlineData(MsgIds.FishingEndMatch)]
    [InlineData(MsgIds.FishingDoneChooseAnswer)]
    public void A_master_only_code_counts_only_from_the_current_master(MsgIds code)
    {
        Receive(code, Other);
        // Must be checked before the later events, because the old master's event after the switch
        // is dropped as well and adds a second warning, which Assert.Single would refuse.
        AssertLogged(LogLevel.Warning, $"Match event {(int)code} ({code}) from actor {Other} dropped: only the master client sends it");
        Assert.Empty(handled);

        Receive(code, Master);
        network.SwitchMaster(Other);
        Receive(code, Master);
        Receive(code, Other);

        Assert.Equal(2, handled.Count);
        Assert.EndsWith($"from {Master}", handled[0]);
        Assert.EndsWith($"from {Other}", handled[1]);
    }

    /// <summary>
    /// Neither actor 2 nor actor 3 is master, so two handled messages and an empty log prove that
    /// these codes skip the master check.
    /// </summary>
    [Theory]
    [InlineData(MsgIds.UpdatePlayerScore)]
    [InlineData(MsgIds.KeepAlive)]
    [InlineData(MsgIds.FishingStartChooseAnswer)]
    public void Every_player_may_send_answers_keep_alives_and_catch_requests(MsgIds code)
    {
        Receive(code, Other);
        Receive(code, 3);

        Assert.Equal(2, handled.Count);
        Assert.Empty(log);
    }

    /// <summary>
    /// Two routers hear the same events. fromAnyone lifts the master check for the one registration
    /// that asks for it, so the extra handler sees 2 and then 1, while the main router still
    /// records only the event from 1.
    /// </summary>
    [Fact]
    public void A_score_sync_handler_that_checks_the_sender_itself_hears_every_client()
    {
        var zombie = new List<int>();
        var zombieOwner = new Node("zombie");
        new MessageRouter(network, zombieOwner).On<SyncPlayerScoresMessage>(MsgIds.SyncScores, (_, sender) => zombie.Add(sender), fromAnyone: true);

        Receive(MsgIds.SyncScores, Other);
        Receive(MsgIds.SyncScores, Master);

        Assert.Equal([Other, Master], zombie);
        AssertHandled($"{nameof(SyncPlayerScoresMessage)} from {Master}");
    }

    /// <summary>
    /// The extra router knows a single code, so StartMatch passes it by, and 99 is sent as a code
    /// nobody registered. The empty log shows that a missing handler is not reported as a malformed
    /// or refused message.
    /// </summary>
    [Fact]
    public void A_code_without_a_handler_is_ignored_and_the_next_event_is_delivered()
    {
        var bare = new List<string>();
        new MessageRouter(network, new Node("bare")).On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, (_, s) => bare.Add("answer"));

        network.Receive(99, Master, new object[] { 1 });
        Receive(MsgIds.StartMatch, Master);
        Receive(MsgIds.UpdatePlayerScore, Other);

        Assert.Equal(["answer"], bare);
        Assert.Empty(log);
    }

    /// <summary>
    /// Contents with the right shape but one bad value, each with the start of the expected
    /// complaint. In the SyncScores rows the leading byte is the entry count, followed by seat and
    /// score pairs: 1, 4, 9 is one entry giving seat 4 a score of 9, and the row starting with 5
    /// carries five pairs where four seats exist.
    /// </summary>
    public static TheoryData<MsgIds, object, string> OutOfRange => new()
    {
        { MsgIds.UpdatePlayerScore, new object[] { 3, 0 }, "IsCorrect 3 is not an answer code 0 to 2" },
        { MsgIds.UpdatePlayerScore, new object[] { -1, 0 }, "IsCorrect -1 is not an answer code" },
        { MsgIds.UpdatePlayerScore, new object[] { 1, -1 }, "QuestionIndex -1 is below 0" },
        { MsgIds.UpdateBotScore, new object[] { 4, 1 }, "PlayerIndex 4 is not a seat 0 to 3" },
        { MsgIds.UpdateBotScore, new object[] { -1, 1 }, "PlayerIndex -1 is not a seat" },
        { MsgIds.UpdateBotScore, new object[] { 2, 5 }, "IsCorrect 5 is not an answer code" },
        { MsgIds.SyncScores, new object[] { (byte)1, 4, 9 }, "Seat 4 is not a seat 0 to 3" },
        { MsgIds.SyncScores, new object[] { (byte)5, 0, 1, 1, 1, 2, 1, 3, 1, 4, 1 }, "5 entries for at most 4 seats" },
        { MsgIds.EndMatch, new object[] { 1L, -5, 6, 1, 2 }, "Durations[0] -5 is below 0" },
        { MsgIds.FishingStartChooseAnswer, new object[] { 7, 0, false }, "PlayerIndex 7 is not a seat" },
        { MsgIds.FishingStartChooseAnswer, new object[] { 0, 6, false }, "AnswerIndex 6 is not a fish answer 0 to 5" },
        { MsgIds.FishingEndChooseAnswer, new object[] { 0, 1, 1, 3, "4:1:0:1", -1, 4 }, "CorrectAnswerIndex -1 is not a fish answer" },
        { MsgIds.FishingDoneChooseAnswer, new object[] { 4, 0 }, "PlayerIndex 4 is not a seat" },
        { MsgIds.FishingStartMatch, new object[] { 1L, "0:7,5:12:12,9,15:", "1:2:0:0" }, "1 fish answers instead of 6" },
    };

    /// <summary>
    /// The bad event comes from the master, so it passes the sender check and reaches the range
    /// check even for master-only codes. The valid event sent after it must be the only one
    /// handled, which proves that the drop does not stop delivery.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_seat_answer_code_or_index_out_of_range_is_dropped_and_logged(MsgIds code, object content, string problem)
    {
        network.Receive(code, Master, content);
        Receive(MsgIds.UpdatePlayerScore, Other);

        AssertLogged(LogLevel.Warning, $"Match event {(int)code} ({code}) from actor {Master} dropped: {problem}");
        AssertHandled($"{nameof(UpdatePlayerScoreMessage)} from {Other}");
    }

    [Theory]
    [InlineData(MsgIds.UpdatePlayerScore, "not an array")]
    [InlineData(MsgIds.SyncScores, "not an array")]
    [InlineData(MsgIds.Kicked, "content is an Int32[], not a text")]
    public void A_malformed_content_is_logged_with_code_and_sender_and_the_next_event_is_delivered(MsgIds code, string problem)
    {
        // Each code gets the kind of content it cannot read: Kicked expects text and gets an int
        // array, the others expect an array and get text.
        network.Receive(code, Master, code == MsgIds.Kicked ? new[] { 1 } : "1,2");
        Receive(MsgIds.UpdatePlayerScore, Other);

        AssertLogged(LogLevel.Warning, $"Match event {(int)code} ({code}) from actor {Master} dropped as malformed", problem);
        AssertHandled($"{nameof(UpdatePlayerScoreMessage)} from {Other}");
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_stream_goes_on()
    {
        var calls = 0;
        new MessageRouter(network, new Node("fragile")).On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, (_, _) =>
        {
            // Only the first call throws, so a second call can happen only if the failing handler
            // stays registered. The main router must still handle both events, giving two entries
            // in handled.
            if (++calls == 1) throw new InvalidOperationException("seat vanished");
        });

        Receive(MsgIds.UpdatePlayerScore, Other);
        Receive(MsgIds.UpdatePlayerScore, Other);

        Assert.Equal(2, calls);
        AssertLogged(LogLevel.Error, "Match event 1 (UpdatePlayerScore) from actor 2 failed in its handler", "seat vanished");
        Assert.Equal(2, handled.Count);
    }

    /// <summary>
    /// FormatException is also what parsing bad text commonly raises. The Error entry shows that
    /// the router tells a throw inside the handler apart from content it could not read, which is
    /// logged as a Warning.
    /// </summary>
    [Fact]
    public void A_format_error_thrown_by_the_handler_is_its_failure_not_a_malformed_message()
    {
        new MessageRouter(network, new Node("parser")).On<KeepAliveMessage>(MsgIds.KeepAlive, (_, _) => throw new FormatException("own parse"));

        Receive(MsgIds.KeepAlive, Other);

        Assert.Contains(log, entry => entry.Level == LogLevel.Error && entry.Text.Contains("failed in its handler", StringComparison.Ordinal));
    }

    [Fact]
    public void Routing_ends_with_the_owner_node()
    {
        Receive(MsgIds.UpdatePlayerScore, Other);
        // No time is stepped between this call and the next events, so routing has to end at once.
        // The single handled entry is the one received before it.
        Node.Destroy(owner);
        Receive(MsgIds.UpdatePlayerScore, Other);
        Receive(MsgIds.StartMatch, Master);

        AssertHandled($"{nameof(UpdatePlayerScoreMessage)} from {Other}");
    }

    /// <summary>
    /// The constructor has already registered this code, so a repeat on the same router must throw
    /// and neither replace nor add a handler. Separate routers may share a code, as other tests
    /// here do.
    /// </summary>
    [Fact]
    public void A_second_handler_for_one_code_is_refused()
    {
        Assert.Throws<InvalidOperationException>(() => router.On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, Record));
    }
}
