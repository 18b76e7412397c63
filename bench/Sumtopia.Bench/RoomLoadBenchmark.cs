using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using R3;
using Sumtopia.Online.Rooms;
using Sumtopia.Server;

namespace Sumtopia.Bench;

/// <summary>
/// Load on the room hub: the server in this process on loopback, clients in rooms of four, each sending one event to All
/// every 100 ms. Reports what was delivered out of what should have been, order breaks and send-to-delivery times.
/// </summary>
public sealed class RoomLoadBenchmark : IBenchmark
{
    private const int RoomSize = 4;
    private static readonly TimeSpan SendInterval = TimeSpan.FromMilliseconds(100);

    public string Name => "rooms";

    public string Description => "room hub load: [clients=400] [seconds=60] (loopback, in-process server)";

    public async Task<int> RunAsync(string[] args)
    {
        var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        var seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        clients = Math.Clamp(clients / RoomSize * RoomSize, RoomSize, 2000);
        seconds = Math.Clamp(seconds, 1, 600);
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Math.Max(64, Environment.ProcessorCount * 8));

        var folder = Path.Combine(Path.GetTempPath(), "sumtopia-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "bench.db")],
            b => b.Logging.AddFilter(null, LogLevel.Warning));
        await app.StartAsync();
        var baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine($"server {baseUrl}; {clients} clients in {clients / RoomSize} rooms for {seconds} s");

        var players = new Player[clients];
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
            using var gate = new SemaphoreSlim(16);
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var response = await http.PostAsJsonAsync("/api/auth/device", new { userId = "bench-" + i, secret = "bench-secret-0123456789" });
                    response.EnsureSuccessStatusCode();
                    var token = (await response.Content.ReadFromJsonAsync<TokenAnswer>())!.Token;
                    players[i] = new Player(new RoomClient(new Uri(baseUrl), _ => Task.FromResult<string?>(token), new InlineContext()));
                    if (!await players[i].Client.ConnectAsync("b" + i, 300)) throw new InvalidOperationException($"client {i} could not connect");
                }
                finally
                {
                    gate.Release();
                }
            }));

            await Task.WhenAll(Enumerable.Range(0, clients / RoomSize).Select(async room =>
            {
                var name = "bench-" + room;
                if (!await players[room * RoomSize].Client.CreateRoomAsync(name, new RoomOptions())) throw new InvalidOperationException($"room {name} not made");
                for (var k = 1; k < RoomSize; k++)
                {
                    if (!await players[room * RoomSize + k].Client.JoinRoomAsync(name)) throw new InvalidOperationException($"join of {name} failed");
                }
            }));
            var settle = Stopwatch.StartNew();
            while (players.Any(p => p.Client.PlayerList.Count != RoomSize) && settle.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
            Console.WriteLine("rooms full; sending");

            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var random = new Random(7);
            var senders = players.Select(p => p.SendLoopAsync(TimeSpan.FromMilliseconds(random.Next(100)), stop.Token)).ToArray();
            var clock = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(10), stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
                Console.WriteLine($"  {clock.Elapsed.TotalSeconds:0} s: sent {players.Sum(p => p.Sent)}, delivered {players.Sum(p => p.Delivered)}");
            }
            await Task.WhenAll(senders);
            // what is still on the way arrives
            await Task.Delay(TimeSpan.FromSeconds(2));

            long expected = players.Sum(p => (long)p.Sent) * RoomSize;
            long delivered = players.Sum(p => p.Delivered);
            long reordered = players.Sum(p => p.Reordered);
            long gaps = players.Sum(p => p.Gaps);
            var latencies = players.SelectMany(p => p.Latencies).ToArray();
            Array.Sort(latencies);
            double Percentile(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
            var p99 = Percentile(0.99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"delivered {delivered}/{expected} ({(expected == 0 ? 0 : 100.0 * delivered / expected):0.000}%), lost {expected - delivered}, reordered {reordered}, gaps {gaps}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"send-to-delivery ms: p50 {Percentile(0.5):0.00}, p99 {p99:0.00}, max {(latencies.Length == 0 ? double.NaN : latencies[^1]):0.00}"));
            var ok = delivered == expected && reordered == 0 && gaps == 0 && p99 < 50;
            Console.WriteLine(ok ? "target met" : "target missed (nothing lost or reordered, p99 under 50 ms)");
            return ok ? 0 : 1;
        }
        finally
        {
            foreach (var player in players) player?.Dispose();
            await app.StopAsync();
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed record TokenAnswer(string Token);

    /// <summary>Runs callbacks where they arrive: the measure is the service's delivery, not a frame loop's.</summary>
    private sealed class InlineContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => d(state);
    }

    private sealed class Player : IDisposable
    {
        private readonly Dictionary<int, int> lastSeq = [];
        private readonly IDisposable subscription;
        private int sequence;

        public Player(RoomClient client)
        {
            Client = client;
            subscription = client.EventReceived.Subscribe(OnEvent);
        }

        public RoomClient Client { get; }

        public int Sent;

        public long Delivered;

        public long Reordered;

        public long Gaps;

        public List<float> Latencies { get; } = new(800);

        public async Task SendLoopAsync(TimeSpan offset, CancellationToken stop)
        {
            try
            {
                await Task.Delay(offset, stop);
                using var timer = new PeriodicTimer(SendInterval);
                do
                {
                    var content = new object?[] { Stopwatch.GetTimestamp(), sequence++ };
                    if (Client.RaiseEvent(1, content, ReceiverGroup.All, true)) Interlocked.Increment(ref Sent);
                } while (await timer.WaitForNextTickAsync(stop));
            }
            catch (OperationCanceledException)
            {
            }
        }

        public void Dispose()
        {
            subscription.Dispose();
            Client.Dispose();
        }

        // one connection's messages are handled one after another, so this needs no lock
        private void OnEvent(RoomEvent e)
        {
            if (e.Content is not object?[] { Length: 2 } items || items[0] is not long sent || items[1] is not int seq) return;
            Latencies.Add((float)Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
            Interlocked.Increment(ref Delivered);
            if (lastSeq.TryGetValue(e.Sender, out var last))
            {
                if (seq <= last) Reordered++;
                else if (seq != last + 1) Gaps++;
            }
            lastSeq[e.Sender] = seq;
        }
    }
}
