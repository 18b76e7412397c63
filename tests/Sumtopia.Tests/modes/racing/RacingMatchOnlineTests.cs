/*
 * Checks that two clients on one server agree about a race, also when a player drops, the master
 * leaves or a peer sends malformed events. RaceWorld steps both games together; client 0 starts as
 * master and client 1 is the other player or the heir. Most tests take a running race from Racing,
 * bring about their event, step until a condition holds and then compare the results layers with
 * the managers' seats. Waiting goes through StepUntil or Await, so the order of those calls is the
 * order of events each test depends on.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Lobby.Room;
using Sumtopia.Online;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Racing;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Messages;
using Sumtopia.Tests.Support;
using Xunit.Abstractions;

namespace Sumtopia.Tests.Modes.Racing;

/// <summary>
/// Whole online races: two games on the real server, each entered through its lobby screens, two bots, each player
/// tapping its racing layer's buttons from a seeded script, to the end-of-match layer.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class RacingMatchOnlineTests(ITestOutputHelper output)
{
    private const int Seed = 7;

    /// <summary>
    /// Returns once Play has been pressed through the lobby, with the race not necessarily running
    /// yet. The caller owns the world and has to dispose it.
    /// </summary>
    private static RaceWorld Racing(int seed = Seed)
    {
        var w = RaceWorld.Start(seed);
        w.MeetInRacingRoom();
        w.Play();
        return w;
    }

    /// <summary>Steps until both clients play and each player has answered a few questions.</summary>
    private static void UntilMidRace(RaceWorld w) =>
        w.StepUntil(() => w.Clients.All(c => c.Manager?.GameState == GameState.Playing && c.Taps.Count >= 5), "both players are mid-race");

    /// <summary>
    /// Valid only once the client's results layer is open, so the tests wait for that first.
    /// </summary>
    private static EndGameLayerInput Results(RaceClient client) => (EndGameLayerInput)client.Game.Game.Get<EndGameLayer>().BaseInput!;

    /// <summary>
    /// Puts name, time, shown text and right answers of each row into one string, so a single
    /// comparison covers both content and order.
    /// </summary>
    private static string RowsOf(EndGameLayerInput input) =>
        string.Join(" | ", input.PlayerResults.Select(r => $"{r.PlayerName} {r.Score} {r.ScoreDisplayText} {r.CountAnswerTrue}"));

    /// <summary>
    /// The slowest score equals the length of the race, since scores are times in milliseconds.
    /// </summary>
    private void Report(string match, RaceWorld w, int fromRound, EndGameLayerInput input, string extra = "")
    {
        var slowest = input.PlayerResults.Max(r => r.Score);
        output.WriteLine($"{match}: seed {w.Seed}, {w.Rounds - fromRound} rounds (frames per host) from the race's load to the results, " +
            $"race {slowest} ms; rows {RowsOf(input)}{extra}");
    }

    [Fact]
    public void both_clients_reach_the_same_results_with_the_masters_times_and_each_posts_its_own_time_negated()
    {
        using var w = Racing();
        var loaded = w.Rounds;
        // what the other client timed itself, before the master's end message replaces it
        var other = w[1];
        // Waits on the other client's own cars, because its seats hold its own measurements only
        // until the end message arrives.
        w.StepUntil(() => other.Manager is { } m && m.Cars.Count == 4 && m.Cars.All(c => c.IsFinish), "every car crosses on the other client");
        // ToArray reads the durations now; a lazy query would run at the report and give the
        // master's times instead.
        var ownTimes = other.Manager!.Seats.Select(s => s.Duration).ToArray();
        w.StepUntil(() => w.Clients.All(c => c.IsOpened<EndGameLayer>()), "both clients open the results");

        var inputs = w.Clients.Select(Results).ToArray();
        var master = w[0].Manager!;
        // every row the same on both, in the same order, with the times the master's end message carried
        Assert.Equal(RowsOf(inputs[0]), RowsOf(inputs[1]));
        Assert.Equal(4, inputs[1].PlayerResults.Count);
        // Sorted ascending because the shortest time wins, so this checks the ranking as well as
        // the values.
        Assert.Equal(master.Seats.Select(s => s.Duration).Order(), inputs[1].PlayerResults.Select(r => r.Score));
        // Matching by name also catches times that are right as a set but given to the wrong
        // players.
        Assert.All(inputs[1].PlayerResults, r => Assert.Equal(master.Seats.Single(s => s.PlayerName == r.PlayerName).Duration, r.Score));
        // A wide plausibility range of 60 to 200 s, since exact times depend on the answers given.
        Assert.All(inputs[1].PlayerResults, r => Assert.InRange(r.Score, 60_000, 200_000));
        // each client's row is its own, and its count is the right answers it tapped
        for (var i = 0; i < 2; i++)
        {
            var mine = Assert.Single(inputs[i].PlayerResults, r => r.IsMine);
            Assert.Equal(w[i].Name, mine.PlayerName);
            // The expected count comes from the client's own question state, not from the results
            // under test.
            Assert.Equal(w[i].Questions.AnswerCorrectCount, mine.CountAnswerTrue);
            Assert.False(inputs[i].IsOfflineGame);
        }
        // One end message in all: a second would mean the match was ended twice.
        Assert.Equal(1, w[1].Received.GetValueOrDefault((byte)MsgIds.EndMatch));

        // the server keeps each player's own time, negated, under the racing statistic
        var backend = w[0].Game.Get<IBackendClient>();
        foreach (var statistic in new[] { "Racing_Daily", "Racing_Weekly" })
        {
            IReadOnlyList<Sumtopia.Online.Backend.Contracts.LeaderboardEntry> board = [];
            // Posting runs beside the results, so the board is fetched again on each step until
            // both entries are there. Two is the full count, as bots post nothing.
            w.StepUntil(() =>
            {
                board = w.Await(backend.GetLeaderboardAsync(statistic, 0, 10), "the leaderboard").Value ?? [];
                return board.Count == 2;
            }, "both times are posted under " + statistic);
            for (var i = 0; i < 2; i++)
            {
                var own = master.Seats.Single(s => s.PlayerName == w[i].Name).Duration;
                // The time is negated so that the shortest is the highest value: 61230 ms is
                // stored as -61230, above -65000. The comparison uses the master's duration, so a
                // client posting its own measurement would fail when the two differ.
                Assert.Equal(-own, Assert.Single(board, e => e.PlayerId == w[i].Game.Get<IBackendClient>().PlayerId).Value);
            }
        }
        var masterTimes = master.Seats.Select(s => s.Duration).ToArray();
        Report("match 2", w, loaded, inputs[0], $"; the other client's own times {string.Join("/", ownTimes)}, the master's {string.Join("/", masterTimes)}");
    }

    [Fact]
    public void a_player_whose_line_drops_mid_race_cruises_home_on_the_other_client_and_comes_home_through_the_lost_connection_popup()
    {
        using var w = Racing();
        var loaded = w.Rounds;
        UntilMidRace(w);
        var (master, leaver) = (w[0], w[1]);
        // Seats are looked up by name, because seat order need not follow the order of the
        // clients.
        var seat = master.Manager!.Seats.ToList().FindIndex(s => s.PlayerName == leaver.Name);

        leaver.Drop();
        w.StepUntil(() => master.Network.PlayerList.Length == 1, "the master sees the leaver gone");
        // Read only after the master has seen the departure, when no further answer of the leaver
        // can raise it; the final row must show the same number.
        var scoreAtLeave = master.Manager.Seats[seat].Score;

        // the leaver: the lost-connection popup, then home with the race unloaded
        w.StepUntil(() => leaver.Ui.Popup.GetView<InfoPopup>() is { State: ViewState.Ready }, "the leaver sees the lost-connection popup");
        // The popup has to be Ready before its close button is tapped, which is why the wait above
        // tests the state and not mere presence.
        var popup = leaver.Ui.Popup.GetView<InfoPopup>()!;
        Assert.Equal(Sumtopia.Core.Startup.BootloaderManager.LostConnectionTitle, popup.InputData!.Title);
        leaver.Tap(popup._closeBt!);
        // Both conditions are needed: the home layer may be open while the racing scene is still
        // being unloaded.
        w.StepUntil(() => leaver.IsOpened<NewHomeLayer>() && leaver.Game.Game.Scenes.GetSceneByName(RacingInGameScene.Name) is null,
            "the leaver is home with the race unloaded");
        Assert.Null(leaver.Game.Game.Find<PlayerController>(includeInactive: true));
        Assert.Contains(w.LinesOf(1), l => l.StartsWith("HandleInternalDisconnectMessage ", StringComparison.Ordinal));
        Assert.False(leaver.Network.InRoom);

        // the master: once its last answer has worn off, the leaver's car cruises over the line and gets a time
        var car = (PlayerController)master.Manager!.Seats[seat].Car!;
        // The speed change from the leaver's last answer needs time to fade; checking for cruise
        // speed at once could meet a car still boosted or slowed.
        w.StepSeconds(2f);
        w.StepUntil(() =>
        {
            // The assertion sits inside the condition, so it is repeated on each step up to the
            // crossing: a car that sped up or stopped in between fails here at once.
            Assert.Equal((PlayerController.Cruise, car.defaultSpeed), (car.SpeedValue, car.CurrentSpeed));
            return car.IsFinish;
        }, "the leaver's car crosses the line");
        w.StepUntil(() => master.IsOpened<EndGameLayer>(), "the master's results open");
        var input = Results(master);
        var row = Assert.Single(input.PlayerResults, r => r.PlayerName == leaver.Name);
        Assert.Equal(scoreAtLeave, row.CountAnswerTrue);
        Assert.InRange(row.Score, 60_000, 200_000);
        Assert.Equal(4, input.PlayerResults.Count);
        Report("match 3", w, loaded, input, $"; the leaver dropped after {leaver.Taps.Count} taps with {scoreAtLeave} right");
    }

    [Fact]
    public void when_the_master_leaves_mid_race_the_other_client_drives_the_bots_ends_the_race_and_opens_its_results()
    {
        using var w = Racing();
        var loaded = w.Rounds;
        UntilMidRace(w);
        var heir = w[1];
        // Makes the later count meaningful: before the hand-over the master answers for the bots,
        // so whatever the heir counts afterwards comes from its new role.
        Assert.Equal(0, heir.BotAnswers);

        Assert.True(w.Await(w[0].Leave(), "the master leaves"));
        // Leaving and the change of master are separate events, so the test waits for the second
        // before it expects the heir to act.
        w.StepUntil(() => heir.Network.IsMasterClient, "the other client becomes master");
        w.StepUntil(() => heir.IsOpened<EndGameLayer>(), "the new master's results open");

        // the bots answered from the new master, which alone sent the end
        Assert.True(heir.BotAnswers > 0);
        Assert.Equal(1, heir.Received.GetValueOrDefault((byte)MsgIds.EndMatch));
        // The room property under DoneKey names the client that ended the match, here the heir.
        Assert.Equal(heir.Name, heir.Network.CurrentRoom?.CustomProperties[MatchManager<RacingPlayerInfo, RacingInGameLayer, EndRacingMessage>.DoneKey]);
        var input = Results(heir);
        Assert.Equal(4, input.PlayerResults.Count);
        Assert.All(input.PlayerResults, r => Assert.InRange(r.Score, 60_000, 200_000));
        Report("match 4 (mid-race)", w, loaded, input, $"; {heir.BotAnswers} bot answers after the hand-over");
    }

    /// <summary>
    /// Two points before play begins: no start message received yet, or the start received but the
    /// race still in Prepare. The heir has to send the start in the first case and must not send
    /// another in the second.
    /// </summary>
    public static TheoryData<string> HandOverMoments => new() { "ready handshake", "start to playing" };

    [Theory]
    [MemberData(nameof(HandOverMoments))]
    public void when_the_master_leaves_before_the_race_runs_the_other_client_gets_one_start_and_the_race_runs(string moment)
    {
        using var w = RaceWorld.Start(Seed);
        w.MeetInRacingRoom();
        var heir = w[1];
        var room = w[0].Game.Game.Get<NewRoomLayer>();
        // Play is tapped by hand here, not through the world's helper, so that stepping can stop
        // at the exact moment under test.
        w.StepUntil(() => room.countdownState == NewRoomLayer.CountdownState.Ended && room._playBtn!.Interactable, "Play is usable");
        w[0].Tap(room._playBtn!);
        var loaded = w.Rounds;
        // The handshake case asks that both clients have four seats and know their own, with no
        // start received by either. The other case looks at the heir alone: one start counted
        // while its state is still Prepare.
        Func<bool> moment_reached = moment == "ready handshake"
            ? () => w.Clients.All(c => c.Manager is { GameState: GameState.Prepare } m && m.Seats.Count == 4 && m.LocalSeat >= 0)
                && w.Clients.All(c => c.Received.GetValueOrDefault((byte)MsgIds.StartMatch) == 0)
            : () => heir.Received.GetValueOrDefault((byte)MsgIds.StartMatch) == 1 && heir.Manager?.GameState == GameState.Prepare;
        w.StepUntil(moment_reached, "the " + moment);

        Assert.True(w.Await(w[0].Leave(), "the master leaves"));
        w.StepUntil(() => heir.Network.IsMasterClient, "the other client becomes master");
        w.StepUntil(() => heir.Manager?.GameState == GameState.Playing, "the race runs");
        w.StepUntil(() => heir.IsOpened<EndGameLayer>(), "the new master's results open");

        // The count includes a start from the old master, so one is right in both cases: 0 before
        // the hand-over plus 1 from the heir, or 1 before plus none.
        Assert.Equal(1, heir.Received.GetValueOrDefault((byte)MsgIds.StartMatch));
        Assert.DoesNotContain(w.LinesOf(1), l => l.Contains("second start", StringComparison.Ordinal));
        Assert.True(heir.BotAnswers > 0);
        var input = Results(heir);
        Assert.Equal(4, input.PlayerResults.Count);
        Assert.All(input.PlayerResults, r => Assert.InRange(r.Score, 60_000, 200_000));
        Report($"match 4 ({moment})", w, loaded, input, $"; {heir.BotAnswers} bot answers after the hand-over");
    }

    /// <summary>A bad event: who raises it (0 the master, 1 the other player), its code and content, and whether its drop is logged.</summary>
    private static readonly (string Name, int Raiser, byte Code, object? Content, bool Logged)[] BadEvents =
    [
        ("wrong element type", 1, (byte)MsgIds.UpdatePlayerScore, new object[] { "1", 3 }, true),
        ("short array", 1, (byte)MsgIds.UpdatePlayerScore, new object[] { 1 }, true),
        ("answer code 7", 1, (byte)MsgIds.UpdatePlayerScore, new object[] { 7, 0 }, true),
        ("negative question index", 1, (byte)MsgIds.UpdatePlayerScore, new object[] { 1, -1 }, true),
        ("seat 9", 0, (byte)MsgIds.UpdateBotScore, new object[] { 9, 1 }, true),
        ("a count byte that lies", 0, (byte)MsgIds.SyncScores, new object[] { (byte)3, 0, 5 }, true),
        ("score sync from a player who is not master", 1, (byte)MsgIds.SyncScores, new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 50, [1] = 50 }).Write(), true),
        ("an unreadable question list", 0, (byte)MsgIds.SyncQuestions, new object[] { "not a question" }, true),
        ("a short end message", 0, (byte)MsgIds.EndMatch, new EndRacingMessage(5, [1, 2]).Write(), true),
        ("an unknown code", 1, 77, new object[] { 1 }, false),
    ];

    [Fact]
    public void malformed_events_from_peers_mid_race_are_each_logged_once_and_dropped_and_both_races_finish()
    {
        using var w = Racing();
        var loaded = w.Rounds;
        UntilMidRace(w);
        // Counted before any bad event, as the base for the check on the question list at the end.
        var questions = w.Clients.Select(c => c.Questions.QuestionCount).ToArray();

        var drops = new List<string>();
        foreach (var (name, raiser, code, content, logged) in BadEvents)
        {
            // Counts are kept per client and per event code, because several entries share a code:
            // the fourth bad answer must add one line to the three already there.
            var before = w.Clients.Select(c => DropsOf(w, c.Index, code)).ToArray();
            w[raiser].Raise(code, content);
            // An unlogged event gives nothing to wait for, so it relies on the fixed steps below
            // alone.
            if (logged) w.StepUntil(() => w.Clients.All(c => DropsOf(w, c.Index, code) > before[c.Index]), "both clients drop " + name);
            // time for a second delivery or a second line, which must not come
            for (var i = 0; i < 30; i++) w.Step();
            // Both clients are checked, the raiser included, so an event has to be judged the same
            // way where it was sent and where it was received.
            foreach (var client in w.Clients)
                Assert.True(DropsOf(w, client.Index, code) - before[client.Index] == (logged ? 1 : 0), $"{name} on client {client.Index}");
            drops.Add($"{name} {DropsOf(w, 0, code) - before[0]}/{DropsOf(w, 1, code) - before[1]}");
        }
        // Also shows that the short end message did not end the race on either client.
        Assert.All(w.Clients, c => Assert.Equal(GameState.Playing, c.Manager!.GameState));

        w.StepUntil(() => w.Clients.All(c => c.IsOpened<EndGameLayer>()), "both clients open the results");
        var inputs = w.Clients.Select(Results).ToArray();
        Assert.Equal(RowsOf(inputs[0]), RowsOf(inputs[1]));
        // no bad answer or score counted: each player's count is the right answers it tapped
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(w[i].Questions.AnswerCorrectCount, inputs[i].PlayerResults.Single(r => r.IsMine).CountAnswerTrue);
            // The change must be a multiple of ten, so a single stray entry taken from the
            // unreadable list would show: a growth of 11 leaves -1.
            Assert.Equal(0, (questions[i] - w[i].Questions.QuestionCount) % 10);
        }
        Report("match 5", w, loaded, inputs[0], "; drops per client (master/other): " + string.Join(", ", drops));
    }

    /// <summary>
    /// The space after the code is part of the prefix, so a search for code 7 does not count lines
    /// about code 77.
    /// </summary>
    private static int DropsOf(RaceWorld w, int client, byte code) =>
        w.LinesOf(client).Count(l => l.StartsWith($"Match event {code} ", StringComparison.Ordinal));
}
