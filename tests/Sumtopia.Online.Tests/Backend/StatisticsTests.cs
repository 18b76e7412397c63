/*
 * Tests how posted statistics are assigned to periods, merged, ranked, paged and refused. Names
 * ending in _Daily or _Weekly get a new board each UTC day or ISO week and keep a player's highest
 * value, while the directory statistic keeps the last value up to a moving cap. Tests that depend
 * on the date start the server with a ManualClock and set Now between calls. Values are mostly
 * posted by logged-in clients and read back through GetLeaderboardAsync; raw requests serve where
 * the exact JSON matters.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server.Backend;

namespace Sumtopia.Online.Tests.Backend;

public class StatisticsTests
{
    /// <summary>
    /// In the middle of ISO week 52, so adding one day changes the daily period but not the weekly
    /// one.
    /// </summary>
    private static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// An ISO week belongs to the year that contains its Thursday. Friday 2027-01-01 has its
    /// Thursday on 2026-12-31 and so counts as 2026-W53; Monday 2024-12-30 has its Thursday on
    /// 2025-01-02 and so counts as 2025-W01.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27", "2026-W52")] // a Sunday ends its week
    [InlineData("2026-12-28", "2026-W53")]
    [InlineData("2027-01-01", "2026-W53")] // ISO week-based year
    [InlineData("2027-01-04", "2027-W01")]
    [InlineData("2024-12-30", "2025-W01")]
    public void Period_keys_follow_the_utc_day_and_the_iso_week(string day, string week)
    {
        // Half an hour before midnight UTC, a conversion to a zone ahead of UTC would already give
        // the next day. ToOffset below keeps the instant and only shows it as 18:30, so the key
        // must stay the same.
        var now = DateTimeOffset.Parse(day + "T23:30:00+00:00", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(day, StatisticPeriods.For("Racing_Daily", now));
        Assert.Equal(week, StatisticPeriods.For("Fishing_Weekly", now));
        Assert.Equal("", StatisticPeriods.For(BackendStatistics.Directory, now));
        // A local evening that is already the next UTC day.
        Assert.Equal(day, StatisticPeriods.For("Racing_Daily", now.ToOffset(TimeSpan.FromHours(-5))));
    }

    [Fact]
    public async Task Leaderboards_rank_highest_first_ties_by_earlier_update_and_page()
    {
        // The clock is not moved in this test, so server time cannot separate the tied players;
        // the order of their updates has to.
        var clock = new ManualClock(Wednesday);
        await using var server = await TestPlayers.StartAsync(clock);
        // Two pairs tie, Bob with Eve at 50 and Ann with Cid at 30, and in each pair the first one
        // listed posts first.
        var scores = new[] { ("Ann", 30), ("Bob", 50), ("Cid", 30), ("Dee", 10), ("Eve", 50) };
        var players = new Dictionary<string, BackendClient>();
        foreach (var (name, score) in scores)
        {
            players[name] = await TestPlayers.LoggedInAsync(server, "device-" + name, name);
            Assert.True((await players[name].UpdateStatisticsAsync([new StatisticUpdate("Basketball_Daily", score)])).IsSuccess);
        }
        // Reaching the same value again later does not move Ann behind Cid.
        await players["Ann"].UpdateStatisticsAsync([new StatisticUpdate("Basketball_Daily", 30)]);

        var reader = players["Dee"];
        // 100 is the largest count accepted; the test of refused ranges shows that 101 is not.
        var all = (await reader.GetLeaderboardAsync("Basketball_Daily", 0, 100)).Value!;
        Assert.Equal(["Bob", "Eve", "Ann", "Cid", "Dee"], all.Select(e => e.DisplayName));
        Assert.Equal([0, 1, 2, 3, 4], all.Select(e => e.Position));
        Assert.Equal([50, 50, 30, 30, 10], all.Select(e => e.Value));
        Assert.Equal(players["Bob"].PlayerId, all[0].PlayerId);

        // The start is a zero-based rank. Two entries from rank 2 are Ann and Cid, and they report
        // 2 and 3, their places on the whole board rather than within the page.
        var page = (await reader.GetLeaderboardAsync("Basketball_Daily", 2, 2)).Value!;
        Assert.Equal([("Ann", 2), ("Cid", 3)], page.Select(e => (e.DisplayName, e.Position)));
        // Five players hold ranks 0 to 4, so starting at 5 lies just past the end and gives an
        // empty page, not an error.
        Assert.Empty((await reader.GetLeaderboardAsync("Basketball_Daily", 5, 10)).Value!);
        // Posting a daily value does not feed the weekly board; a client has to send both.
        Assert.Empty((await reader.GetLeaderboardAsync("Basketball_Weekly", 0, 10)).Value!);
    }

    /// <summary>
    /// Each row breaks one rule: count above 100, count below 1, negative start, a name without a
    /// period, and an unknown name with a valid period.
    /// </summary>
    [Theory]
    [InlineData("Basketball_Daily", 0, 101)]
    [InlineData("Basketball_Daily", 0, 0)]
    [InlineData("Basketball_Daily", -1, 10)]
    [InlineData("Basketball", 0, 10)]
    [InlineData("Secret_Daily", 0, 10)]
    public async Task Leaderboard_requests_out_of_range_are_refused(string name, int start, int count)
    {
        await using var server = await TestPlayers.StartAsync();
        // Logged in first, so that the refusal comes from the arguments and not from a missing
        // session.
        var player = await TestPlayers.LoggedInAsync(server, "reader");
        Assert.Equal(BackendError.InvalidRequest, (await player.GetLeaderboardAsync(name, start, count)).Error);
    }

    [Fact]
    public async Task Leaderboard_entries_carry_exactly_position_player_id_name_and_value()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        await ann.UpdateStatisticsAsync([new StatisticUpdate("Fishing_Weekly", 12)]);

        // Read as raw text because a typed client result would not reveal additional fields in the
        // JSON.
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Leaderboards + "/Fishing_Weekly?start=0&count=10");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await server.LoginAsync("raw"));
        var text = await (await server.Http.SendAsync(request)).Content.ReadAsStringAsync();
        using var json = JsonDocument.Parse(text);
        var entry = json.RootElement.GetProperty("entries")[0];
        // Names are sorted first, since the order of JSON properties carries no meaning; an extra
        // or missing field still fails.
        Assert.Equal(["displayName", "playerId", "position", "value"], entry.EnumerateObject().Select(p => p.Name).Order());
        // The device id is what Ann logs in with, so it must not reach other players through a
        // board.
        Assert.DoesNotContain("ann-device", text);
    }

    [Fact]
    public async Task Mode_statistics_keep_the_best_of_the_day_and_of_the_week()
    {
        var clock = new ManualClock(Wednesday);
        await using var server = await TestPlayers.StartAsync(clock);
        var racer = await TestPlayers.LoggedInAsync(server, "racer", "Racer");

        async Task Post(int value) => Assert.True((await racer.UpdateStatisticsAsync(
            [new StatisticUpdate("Racing_Weekly", value), new StatisticUpdate("Racing_Daily", value)])).IsSuccess);
        // An empty board gives null, which sets "no value yet" apart from a score. SingleOrDefault
        // also throws if the one player ever appears twice.
        async Task<(int? Daily, int? Weekly)> Read() => (
            (await racer.GetLeaderboardAsync("Racing_Daily", 0, 10)).Value!.SingleOrDefault()?.Value,
            (await racer.GetLeaderboardAsync("Racing_Weekly", 0, 10)).Value!.SingleOrDefault()?.Value);

        // Racing values are negative, so a slower run is a lower number and "highest wins" still
        // holds: -65000 beats -70000.
        await Post(-65000);
        await Post(-70000);            // slower: not kept
        Assert.Equal((-65000, -65000), await Read());

        clock.Now = Wednesday.AddDays(1); // Thursday: a new day, the same week
        Assert.Equal((null, -65000), await Read());
        // Worse than the week's -65000 but the first value of Thursday, so only the daily board
        // takes it.
        await Post(-68000);
        Assert.Equal((-68000, -65000), await Read());
        // Better than Thursday's -68000 and the week's -65000, so this one replaces both.
        await Post(-60000);
        Assert.Equal((-60000, -60000), await Read());
    }

    [Theory]
    [InlineData("2026-12-27T23:59:59", "2026-12-28T00:00:00", false, false)] // Sunday to Monday
    [InlineData("2026-12-28T23:59:59", "2026-12-29T00:00:00", false, true)]  // Monday to Tuesday
    [InlineData("2026-12-31T23:59:59", "2027-01-01T00:00:00", false, true)]  // the year turns inside week 53
    [InlineData("2027-01-03T23:59:59", "2027-01-04T00:00:00", false, false)] // week 53 of 2026 to week 1 of 2027
    [InlineData("2026-12-29T00:00:00", "2026-12-29T23:59:59", true, true)]
    public async Task Daily_and_weekly_boards_reset_at_their_utc_boundaries(string before, string after, bool sameDay, bool sameWeek)
    {
        // The test data has no offset; adding +00:00 keeps the parse from using the time zone of
        // the machine.
        var clock = new ManualClock(DateTimeOffset.Parse(before + "+00:00", System.Globalization.CultureInfo.InvariantCulture));
        await using var server = await TestPlayers.StartAsync(clock);
        var player = await TestPlayers.LoggedInAsync(server, "player", "Player");
        await player.UpdateStatisticsAsync([new StatisticUpdate("ZombieWar_Daily", 40), new StatisticUpdate("ZombieWar_Weekly", 40)]);

        clock.Now = DateTimeOffset.Parse(after + "+00:00", System.Globalization.CultureInfo.InvariantCulture);
        // 7 is lower than the earlier 40, so it can only show where a new period has begun. From
        // Monday to Tuesday the daily board gives 7 and the weekly one still 40.
        await player.UpdateStatisticsAsync([new StatisticUpdate("ZombieWar_Daily", 7), new StatisticUpdate("ZombieWar_Weekly", 7)]);

        Assert.Equal(sameDay ? 40 : 7, (await player.GetLeaderboardAsync("ZombieWar_Daily", 0, 10)).Value!.Single().Value);
        Assert.Equal(sameWeek ? 40 : 7, (await player.GetLeaderboardAsync("ZombieWar_Weekly", 0, 10)).Value!.Single().Value);
    }

    [Fact]
    public async Task The_directory_keeps_the_last_value_capped_at_the_maximum_plus_one()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");
        async Task<IEnumerable<(string, int)>> Board() =>
            (await ann.GetLeaderboardAsync(BackendStatistics.Directory, 0, 30)).Value!.Select(e => (e.DisplayName, e.Value));

        await ann.UpdateStatisticsAsync([new StatisticUpdate(BackendStatistics.Directory, 1)]);
        // The highest value on the board is Ann's 1, so even int.MaxValue is stored as 2. A single
        // post can therefore lead by no more than one.
        await bob.UpdateStatisticsAsync([new StatisticUpdate(BackendStatistics.Directory, int.MaxValue)]);
        Assert.Equal([("Bob", 2), ("Ann", 1)], await Board());

        // Bob's 2 is now the highest, which makes 3 exactly the limit, and it is stored unchanged.
        await ann.UpdateStatisticsAsync([new StatisticUpdate(BackendStatistics.Directory, 3)]);
        Assert.Equal([("Ann", 3), ("Bob", 2)], await Board());
        await bob.UpdateStatisticsAsync([new StatisticUpdate(BackendStatistics.Directory, 0)]); // lower is kept too
        Assert.Equal([("Ann", 3), ("Bob", 0)], await Board());
    }

    [Fact]
    public async Task Unknown_statistics_are_refused_and_nothing_of_that_request_is_kept()
    {
        await using var server = await TestPlayers.StartAsync();
        var player = await TestPlayers.LoggedInAsync(server, "player", "Player");
        // The valid entry comes first on purpose: a server that stored entries one by one would
        // already have kept the 5 when it reached the unknown name.
        var result = await player.UpdateStatisticsAsync([new StatisticUpdate("Fishing_Daily", 5), new StatisticUpdate("Coins", 999)]);
        Assert.Equal(BackendError.InvalidRequest, result.Error);
        Assert.Empty((await player.GetLeaderboardAsync("Fishing_Daily", 0, 10)).Value!);
    }

    [Fact]
    public async Task Statistics_are_always_the_callers_own_whatever_the_payload_names()
    {
        await using var server = await TestPlayers.StartAsync();
        var victim = await TestPlayers.LoggedInAsync(server, "victim", "Victim");

        // Sent by hand so that the body can name the victim as playerId while the token belongs to
        // another player.
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.Statistics)
        {
            Content = JsonContent.Create(new { playerId = victim.PlayerId, statistics = new[] { new { name = "Climbing_Daily", value = -1 } } }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await server.LoginAsync("cheat"));
        // The additional field is ignored rather than refused, so the request succeeds and counts
        // for the token's player.
        Assert.Equal(HttpStatusCode.NoContent, (await server.Http.SendAsync(request)).StatusCode);

        var board = (await victim.GetLeaderboardAsync("Climbing_Daily", 0, 10)).Value!;
        Assert.DoesNotContain(board, e => e.PlayerId == victim.PlayerId);
        // Exactly one row, and not the victim's, shows that the value was stored once, under the
        // caller.
        Assert.Single(board);
    }
}
