/*
 * Simulates a range of players over one shared HTTP client. LoginAsync must finish first, as it
 * fills the player list that RunAsync starts one loop per entry from. The loops add to common
 * histograms and counters, which is safe from many threads, and RunAsync returns the totals once
 * they have all ended. The small tally type turns those totals into text and back, so a worker
 * process can hand them to its coordinator.
 */
using System.Diagnostics;
using System.Globalization;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Bench.Load;

/// <summary>
/// A share of the backend load's players, driven from one process: each logs in with its device secret, names itself,
/// then once a second posts a daily and a weekly statistic and reads that day's top-10 page.
/// </summary>
public sealed class BackendLoadPlayers(string serverUrl, int first, int count, string secretsFolder) : IDisposable
{
    /// <summary>
    /// Up to 1024 connections are open at once, and further requests queue for one. With no
    /// timeout, a slow answer is recorded as a long latency and not cut off as an error.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
    {
        BaseAddress = new Uri(serverUrl),
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Empty until login, so a run before it would start no loops and add no requests.
    /// </summary>
    private BackendClient[] players = [];
    private long requests;
    private long refused;

    public LatencyHistogram Posts { get; } = new();

    public LatencyHistogram Reads { get; } = new();

    public async Task LoginAsync()
    {
        // At most 64 logins are in progress at a time, so that thousands of players do not all
        // arrive together.
        using var gate = new SemaphoreSlim(64);
        players = await Task.WhenAll(Enumerable.Range(first, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                // Numbers start at first: with first 250 and count 250 they run from 250 to 499,
                // and the secrets lie in p250 to p499. Processes with separate ranges therefore
                // share no account.
                var id = i.ToString(CultureInfo.InvariantCulture);
                var auth = new DeviceLoginClient(http, new DeviceSecretStore(Path.Combine(secretsFolder, "p" + id)));
                var client = new BackendClient(http, auth);
                var login = await client.LoginAsync("bench-" + id);
                // One failed login or naming fails the whole LoginAsync call, so a load never runs
                // with fewer players than asked for.
                if (!login.IsSuccess) throw new InvalidOperationException($"login of {id} failed: {login}");
                var named = await client.UpdateDisplayNameAsync("P" + id);
                if (!named.IsSuccess) throw new InvalidOperationException($"naming {id} failed: {named}");
                return client;
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    public async Task<BackendTally> RunAsync(TimeSpan duration)
    {
        // All players share this one end time in stopwatch ticks: at 10,000,000 ticks a second, 60
        // s is 600,000,000. It is checked only between rounds, so a round already begun is
        // completed.
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        // The seed is the player's own number, so players differ from one another and each draws
        // the same sequence in a repeated run.
        await Task.WhenAll(players.Select((client, i) => Task.Run(() => PlayAsync(client, new Random(first + i), end))));
        return new BackendTally(Interlocked.Read(ref requests), Interlocked.Read(ref refused));
    }

    public void Dispose() => http.Dispose();

    private async Task PlayAsync(BackendClient client, Random random, long end)
    {
        await Task.Delay(random.Next(1000)); // spread the players over the second
        var next = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() < end)
        {
            var mode = BackendStatistics.ModeWords[random.Next(BackendStatistics.ModeWords.Count)];
            var score = random.Next(0, 1000);
            var t0 = Stopwatch.GetTimestamp();
            var write = await client.UpdateStatisticsAsync(
                [new StatisticUpdate(mode + BackendStatistics.WeeklySuffix, score), new StatisticUpdate(mode + BackendStatistics.DailySuffix, score)]);
            // This stamp ends the post and starts the read, so each gets its own latency. Refused
            // requests are timed and counted as well.
            var t1 = Stopwatch.GetTimestamp();
            var read = await client.GetLeaderboardAsync(mode + BackendStatistics.DailySuffix, 0, 10);
            var t2 = Stopwatch.GetTimestamp();
            Posts.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            Reads.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            Interlocked.Add(ref requests, 2);
            if (!write.IsSuccess) Interlocked.Increment(ref refused);
            if (!read.IsSuccess) Interlocked.Increment(ref refused);
            // The schedule moves by exactly one second and not from the present time, so delays do
            // not add up. After a round of 1.3 s the wait is -0.3 s and the next round starts at
            // once; if that one takes 0.2 s, the wait is 0.5 s and the player is back on time.
            next += Stopwatch.Frequency;
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
        }
    }
}

/// <summary>Requests made and refused by a share of the players.</summary>
public readonly record struct BackendTally(long Requests, long Refused)
{
    public static BackendTally operator +(BackendTally a, BackendTally b) => new(a.Requests + b.Requests, a.Refused + b.Refused);

    public string Write() => string.Create(CultureInfo.InvariantCulture, $"{Requests} {Refused}");

    /// <summary>
    /// Reverses Write: "1200 3" gives 1200 requests and 3 refused. Text with fewer than two numbers
    /// throws.
    /// </summary>
    public static BackendTally Read(string text)
    {
        var w = text.Split(' ').Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new BackendTally(w[0], w[1]);
    }
}
