using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server;

namespace Sumtopia.Bench;

/// <summary>
/// Many logged-in players writing statistics and reading a leaderboard page once a second against an
/// in-process server on loopback. Args: --clients N (500), --seconds S (60).
/// </summary>
public sealed class BackendLoadBenchmark : IBenchmark
{
    public string Name => "backend";

    public string Description => "backend API under load: N players post statistics and read a leaderboard every second";

    public async Task<int> RunAsync(string[] args)
    {
        var clients = Option(args, "--clients", 500);
        var seconds = Option(args, "--seconds", 60);
        var folder = Path.Combine(Path.GetTempPath(), "sumtopia-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "bench.db")],
            builder => builder.Logging.AddFilter(null, LogLevel.Warning));
        await app.StartAsync();
        try
        {
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
            {
                BaseAddress = new Uri(url),
                Timeout = Timeout.InfiniteTimeSpan,
            };

            Console.WriteLine($"logging in {clients} players ...");
            var players = await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
            {
                var auth = new DeviceLoginClient(http, new DeviceSecretStore(Path.Combine(folder, "secrets", "p" + i)));
                var client = new BackendClient(http, auth);
                var login = await client.LoginAsync("bench-" + i.ToString(CultureInfo.InvariantCulture));
                if (!login.IsSuccess) throw new InvalidOperationException("login failed: " + login);
                await client.UpdateDisplayNameAsync("P" + i.ToString(CultureInfo.InvariantCulture));
                return client;
            }));

            Console.WriteLine($"running {seconds} s ...");
            var latencies = new List<double>[clients];
            var refused = 0;
            var end = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
            await Task.WhenAll(players.Select((client, i) => Task.Run(async () =>
            {
                var mine = latencies[i] = new List<double>(seconds * 2 + 2);
                var random = new Random(i);
                await Task.Delay(random.Next(1000)); // spread the players over the second
                var next = Stopwatch.GetTimestamp();
                while (Stopwatch.GetTimestamp() < end)
                {
                    var mode = BackendStatistics.ModeWords[random.Next(BackendStatistics.ModeWords.Count)];
                    var score = random.Next(0, 1000);
                    var t0 = Stopwatch.GetTimestamp();
                    var write = await client.UpdateStatisticsAsync(
                        [new StatisticUpdate(mode + BackendStatistics.WeeklySuffix, score), new StatisticUpdate(mode + BackendStatistics.DailySuffix, score)]);
                    var t1 = Stopwatch.GetTimestamp();
                    var read = await client.GetLeaderboardAsync(mode + BackendStatistics.DailySuffix, 0, 10);
                    var t2 = Stopwatch.GetTimestamp();
                    mine.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    mine.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                    if (!write.IsSuccess) Interlocked.Increment(ref refused);
                    if (!read.IsSuccess) Interlocked.Increment(ref refused);
                    next += Stopwatch.Frequency;
                    var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                    if (wait > TimeSpan.Zero) await Task.Delay(wait);
                }
            })));

            var all = latencies.SelectMany(l => l).Order().ToArray();
            double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"requests {all.Length}  refused {refused}  p50 {P(0.50):0.00} ms  p99 {P(0.99):0.00} ms  max {all.LastOrDefault():0.00} ms"));
            var ok = refused == 0 && P(0.99) < 50;
            Console.WriteLine(ok ? "target met (nothing refused, p99 < 50 ms)" : "target missed (nothing refused, p99 < 50 ms)");
            return ok ? 0 : 1;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : fallback;
    }
}
