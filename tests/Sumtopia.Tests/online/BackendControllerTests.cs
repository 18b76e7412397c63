/*
 * Checks how the backend controller logs in, retries, probes the connection, and posts scores and
 * statistics. The controller is created on first use and attempts a login at once, so a test sets
 * up the store, the clock and the backend's answers before touching it. After that, StepSeconds
 * advances the game to drive retries and probes, while the calendar clock is set by hand to decide
 * which day and week a score belongs to. Results are read from the fake backend's recorded logins
 * and statistics and from the captured log.
 */
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Online;
using Sumtopia.Online.Backend;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

/// <summary>The backend controller on the headless host's manual clock, over a scripted backend and probe.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class BackendControllerTests : IDisposable
{
    private readonly HeadlessGame game = new(new LaunchOptions { Headless = true });
    private readonly MemoryKeyValueStore store = new();
    private readonly FakeBackendClient backend = new();
    private readonly FakeProbes probes = new();
    private readonly ManualClock clock = new(new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc));
    private readonly List<(LogLevel Level, string Message)> log = [];
    private readonly IDisposable listening;
    /// <summary>
    /// Captured before the constructor installs the game's context, so that Dispose can put it back
    /// for the tests that follow on this thread.
    /// </summary>
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private BackendController? controller;

    public BackendControllerTests()
    {
        listening = Log.Listen((level, message) => log.Add((level, message)));
        // the game's awaits resume on its main thread, as they do in the running game
        SynchronizationContext.SetSynchronizationContext(game.Host.MainThreadContext);
        store.SetString(PlayerManager.UserIdKey, "user-1");
    }

    public void Dispose()
    {
        game.Dispose();
        listening.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }

    /// <summary>
    /// Created lazily, because construction already starts a login and a probe with whatever
    /// answers are set at that moment.
    /// </summary>
    private BackendController Controller => controller ??= GameBinding.Create<BackendController>(c => c.Construct(store, probes.Start, backend, clock));

    /// <summary>
    /// One string per post, with its statistics in the order they were sent, so both grouping and
    /// order can be compared.
    /// </summary>
    private string[] Posted => backend.Statistics.Select(s => string.Join(" ", s.Select(e => e.Name + "=" + e.Value))).ToArray();

    [Theory]
    [InlineData("Racing", 65000, "Racing_Weekly=-65000 Racing_Daily=-65000")]
    [InlineData("Climbing", 1200, "Climbing_Weekly=-1200 Climbing_Daily=-1200")]
    [InlineData("Basketball", 7, "Basketball_Weekly=7 Basketball_Daily=7")]
    [InlineData("ZombieWar", 3, "ZombieWar_Weekly=3 ZombieWar_Daily=3")]
    public void a_score_goes_to_the_weekly_then_the_daily_statistic_with_durations_negated(string mode, int score, string expected)
    {
        // Reading the property creates the controller, whose login succeeds, so the score is
        // posted directly and not queued. A duration of 65000 goes out as -65000, which makes the
        // shorter time the larger number.
        Assert.True(Controller.Backend!.IsLoggedIn);

        Controller.SubmitScore(score, mode);

        Assert.Equal([expected], Posted);
        Assert.Contains((LogLevel.Info, "Successfully submitted high score"), log);
    }

    [Fact]
    public void scores_made_while_logged_out_go_in_order_after_the_next_login_without_the_periods_that_ended()
    {
        // Has to be set before the first use of Controller, or its opening login would succeed and
        // nothing would be queued.
        backend.LoginAnswer = BackendError.Network;
        clock.UtcNow = new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc); // a Sunday, the last day of its ISO week
        Controller.SubmitScore(1, "Fishing");
        clock.UtcNow = new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc);
        Controller.SubmitScore(2, "Fishing");
        clock.UtcNow = new DateTime(2026, 12, 28, 23, 0, 0, DateTimeKind.Utc);
        Controller.SubmitScore(3, "Racing");
        Assert.Empty(backend.Statistics);
        // The Sunday score still counts here. Ended periods are left out when the queue is sent,
        // not while it waits.
        Assert.Equal(3, Controller.QueuedScoreCount);

        clock.UtcNow = new DateTime(2026, 12, 29, 1, 0, 0, DateTimeKind.Utc);
        backend.LoginAnswer = BackendError.None;
        game.StepSeconds(BackendController.RetrySeconds + 0.1f);

        // By 01:00 on the 29th, the Sunday score has lost both its day and its week, so it posts
        // nothing. The two scores from Monday the 28th have lost only their day and keep the
        // weekly statistic.
        Assert.Equal(["Fishing_Weekly=2", "Racing_Weekly=-3"], Posted);
        Assert.Equal(0, Controller.QueuedScoreCount);
    }

    [Fact]
    public void at_most_the_newest_scores_wait_for_a_login()
    {
        backend.LoginAnswer = BackendError.Network;
        // Submits three more than the queue holds, which pushes out the oldest scores 1, 2 and 3.
        for (var score = 1; score <= BackendController.MaxQueuedScores + 3; score++) Controller.SubmitScore(score, "Fishing");
        Assert.Equal(BackendController.MaxQueuedScores, Controller.QueuedScoreCount);

        backend.LoginAnswer = BackendError.None;
        game.StepSeconds(BackendController.RetrySeconds + 0.1f);

        // The second argument of Range is a count, so the expected scores run from 4 to the
        // maximum plus 3, oldest first.
        Assert.Equal(Enumerable.Range(4, BackendController.MaxQueuedScores).Select(s => $"Fishing_Weekly={s} Fishing_Daily={s}"), Posted);
    }

    [Fact]
    public void a_logged_out_client_retries_every_three_seconds_while_the_server_answers_its_probe()
    {
        backend.LoginAnswer = BackendError.Network;
        _ = Controller;
        Assert.Single(backend.Logins); // on enable

        // Slightly over three seconds, so that one retry falls inside each step.
        game.StepSeconds(3.05f);
        Assert.Equal(2, backend.Logins.Count);
        game.StepSeconds(3.05f);
        Assert.Equal(3, backend.Logins.Count);

        probes.Answering = false;
        game.StepSeconds(3.05f);
        Assert.False(Controller.isConnected);
        // Counted only after the probe has failed, since a login may still go out while the
        // connection counts as up. From here ten seconds, enough for three retries, must add none.
        var attempts = backend.Logins.Count;
        game.StepSeconds(10);
        Assert.Equal(attempts, backend.Logins.Count);
        Assert.All(backend.Logins, id => Assert.Equal("user-1", id));
    }

    [Fact]
    public void the_connectivity_flag_follows_the_last_probe_answered_within_its_time()
    {
        Assert.True(Controller.isConnected);
        probes.Answering = false;
        game.StepSeconds(BackendController.ProbeSeconds + 0.05f);
        Assert.False(Controller.isConnected);
        probes.Answering = true;
        game.StepSeconds(BackendController.ProbeSeconds);
        Assert.True(Controller.isConnected);
        // The count shows that the flag came from repeated probes and not from a single one at the
        // start.
        Assert.True(probes.Started >= 3);
    }

    [Fact]
    public void each_login_reads_the_stored_user_id_and_an_empty_one_is_not_sent()
    {
        store.DeleteKey(PlayerManager.UserIdKey);
        backend.LoginAnswer = BackendError.Network;
        _ = Controller;
        // Covers the login on enable and one retry, both of which find no stored id and send
        // nothing.
        game.StepSeconds(3.05f);
        Assert.Empty(backend.Logins);

        store.SetString(PlayerManager.UserIdKey, "user-new");
        var logins = new List<string>();
        // Subscribed while logins still fail, so the first successful one is heard. The event
        // carries \"17\", not the stored user id.
        Controller.HandleOnLoginComplete += logins.Add;
        backend.LoginAnswer = BackendError.None;
        game.StepSeconds(3.05f);

        Assert.Equal(["user-new"], backend.Logins);
        Assert.Equal(["17"], logins);
    }

    [Fact]
    public void a_refused_device_secret_is_logged_once_and_not_retried()
    {
        backend.LoginAnswer = BackendError.WrongSecret;
        _ = Controller;
        // Long enough for about four retries, so a single login shows that this error ends
        // retrying, unlike a network error.
        game.StepSeconds(12);

        Assert.Single(backend.Logins);
        Assert.Single(log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void a_statistic_runs_its_callback_only_after_it_was_stored()
    {
        var done = 0;
        Controller.SetStats("Sumtopia", 12, () => done++);
        Assert.Equal(1, done);
        Assert.Contains(log, l => l.Message.Contains("Sumtopia updated to 12", StringComparison.Ordinal));

        // The server refuses the value although the client is logged in: the post is recorded, but
        // the callback does not run.
        backend.StatisticsAnswer = BackendError.Server;
        Controller.SetStats("Sumtopia", 13, () => done++);
        Assert.Equal(1, done);

        backend.IsLoggedIn = false;
        backend.LoginAnswer = BackendError.Network;
        var logins = backend.Logins.Count;
        // While logged out, nothing is posted. The call makes one login attempt instead, and as
        // that fails too, the callback stays unrun.
        Controller.SetStats("Sumtopia", 14, () => done++);
        Assert.Equal(1, done);
        Assert.Equal(["Sumtopia=12", "Sumtopia=13"], Posted);
        Assert.Equal(logins + 1, backend.Logins.Count);
    }

    [Fact]
    public void every_backend_data_kind_reads_as_ready_and_the_display_name_is_the_stored_nickname()
    {
        Assert.All(Enum.GetValues<BackendDataReadyEnum>(), kind => Assert.True(Controller.IsBackendDataReady(kind)));
        // With no nickname stored, the name is an empty string and not null.
        Assert.Equal("", Controller.MyDisplayName);
        store.SetString(PlayerManager.NickNameKey, "Ann");
        Assert.Equal("Ann", Controller.MyDisplayName);
    }
}
