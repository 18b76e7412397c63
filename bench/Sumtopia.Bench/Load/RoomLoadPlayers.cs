using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using R3;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Bench.Load;

/// <summary>
/// A share of the room load's players (whole rooms of four), driven from one process: log in, connect, fill the rooms,
/// then each sends one event to All every 100 ms: first for a warm-up that is timed apart, then for the measured span.
/// Counts what arrives, in which order, and how late.
/// </summary>
public sealed class RoomLoadPlayers : IDisposable
{
    public const int RoomSize = 4;
    private static readonly TimeSpan SendInterval = TimeSpan.FromMilliseconds(100);

    private readonly Uri server;
    private readonly int first;
    private readonly Player[] players;
    private MeasuredSpan? measured;

    public RoomLoadPlayers(string serverUrl, int first, int count)
    {
        server = new Uri(serverUrl);
        this.first = first;
        players = new Player[count];
    }

    public LatencyHistogram Latencies { get; } = new();

    public async Task ConnectAsync()
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(60) };
        using var gate = new SemaphoreSlim(16);
        await Task.WhenAll(Enumerable.Range(0, players.Length).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var id = (first + i).ToString(CultureInfo.InvariantCulture);
                var response = await http.PostAsJsonAsync("/api/auth/device", new { userId = "bench-" + id, secret = "bench-secret-0123456789" });
                response.EnsureSuccessStatusCode();
                var token = (await response.Content.ReadFromJsonAsync<TokenAnswer>())!.Token;
                players[i] = new Player(new RoomClient(server, _ => Task.FromResult<string?>(token), new InlineContext()), this);
                if (!await players[i].Client.ConnectAsync("b" + id, 300)) throw new InvalidOperationException($"client {id} could not connect");
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    public async Task MakeRoomsAsync()
    {
        await Task.WhenAll(Enumerable.Range(0, players.Length / RoomSize).Select(async room =>
        {
            var name = "bench-" + ((first / RoomSize) + room).ToString(CultureInfo.InvariantCulture);
            if (!await players[room * RoomSize].Client.CreateRoomAsync(name, new RoomOptions())) throw new InvalidOperationException($"room {name} not made");
            for (var k = 1; k < RoomSize; k++)
            {
                if (!await players[room * RoomSize + k].Client.JoinRoomAsync(name)) throw new InvalidOperationException($"join of {name} failed");
            }
        }));
        var settle = Stopwatch.StartNew();
        while (players.Any(p => p.Client.PlayerList.Count != RoomSize) && settle.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(20);
        if (players.Any(p => p.Client.PlayerList.Count != RoomSize)) throw new InvalidOperationException("rooms did not fill");
    }

    /// <summary>
    /// Sends for <paramref name="warmUp"/> and then <paramref name="duration"/>, and waits <paramref name="drain"/> for what is
    /// still on the way. Only events sent after the warm-up are counted and timed in <see cref="Latencies"/>; those of the
    /// warm-up go to <see cref="WarmUpLatencies"/>. Order is checked throughout.
    /// </summary>
    public async Task<RoomTally> RunAsync(TimeSpan duration, TimeSpan warmUp, TimeSpan drain, Action<RoomTally>? progress = null)
    {
        var span = new MeasuredSpan(Stopwatch.GetTimestamp() + (long)(warmUp.TotalSeconds * Stopwatch.Frequency), duration);
        // every receiver knows the span before the first event is sent
        Volatile.Write(ref measured, span);
        using var stop = new CancellationTokenSource(warmUp + duration);
        var random = new Random(first + 7);
        var senders = players.Select(p => p.SendLoopAsync(TimeSpan.FromMilliseconds(random.Next(100)), stop.Token)).ToArray();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(10), stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
            progress?.Invoke(Tally());
        }
        await Task.WhenAll(senders);
        await Task.Delay(drain);
        return Tally();
    }

    /// <summary>The warm-up's send-to-delivery times, apart from the measured ones.</summary>
    public LatencyHistogram WarmUpLatencies { get; } = new();

    /// <summary>Length of the windows of <see cref="RoomLatencies.Windows"/>.</summary>
    public const int WindowSeconds = 10;

    /// <summary>All of this share's times; the windows are those of the last run.</summary>
    public RoomLatencies AllLatencies => new(Latencies, WarmUpLatencies, measured?.Windows ?? []);

    public void Dispose()
    {
        foreach (var player in players) player?.Dispose();
    }

    private RoomTally Tally() => new(
        players.Sum(p => (long)Volatile.Read(ref p.Sent)),
        players.Sum(p => Interlocked.Read(ref p.Delivered)),
        players.Sum(p => Interlocked.Read(ref p.Reordered)),
        players.Sum(p => Interlocked.Read(ref p.Gaps)));

    private sealed record TokenAnswer(string Token);

    /// <summary>Runs callbacks where they arrive: the measure is the service's delivery, not a frame loop's.</summary>
    private sealed class InlineContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => d(state);
    }

    /// <summary>Where the counted span begins, and its windows.</summary>
    private sealed class MeasuredSpan(long from, TimeSpan duration)
    {
        private static readonly TimeSpan WindowLength = TimeSpan.FromSeconds(WindowSeconds);

        public long From { get; } = from;

        public LatencyHistogram[] Windows { get; } =
            Enumerable.Range(0, Math.Max(1, (int)Math.Ceiling(duration / WindowLength))).Select(_ => new LatencyHistogram()).ToArray();

        public void Add(long sent, double ms)
        {
            var window = (int)((sent - From) / (WindowLength.TotalSeconds * Stopwatch.Frequency));
            Windows[Math.Min(window, Windows.Length - 1)].Add(ms);
        }
    }

    private sealed class Player : IDisposable
    {
        private readonly Dictionary<int, int> lastSeq = [];
        private readonly IDisposable subscription;
        private readonly RoomLoadPlayers owner;
        private int sequence;

        public Player(RoomClient client, RoomLoadPlayers owner)
        {
            Client = client;
            this.owner = owner;
            subscription = client.EventReceived.Subscribe(OnEvent);
        }

        public RoomClient Client { get; }

        public int Sent;

        public long Delivered;

        public long Reordered;

        public long Gaps;

        public async Task SendLoopAsync(TimeSpan offset, CancellationToken stop)
        {
            var span = Volatile.Read(ref owner.measured) ?? throw new InvalidOperationException("no measured span");
            try
            {
                await Task.Delay(offset, stop);
                using var timer = new PeriodicTimer(SendInterval);
                do
                {
                    var now = Stopwatch.GetTimestamp();
                    var content = new object?[] { now, sequence++ };
                    if (Client.RaiseEvent(1, content, ReceiverGroup.All, true) && now >= span.From) Interlocked.Increment(ref Sent);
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

        // one connection's messages are handled one after another, so the sequence table needs no lock
        private void OnEvent(RoomEvent e)
        {
            if (e.Content is not object?[] { Length: 2 } items || items[0] is not long sent || items[1] is not int seq) return;
            // the monotonic clock is the machine's, so a sender in another process stamps on the same scale
            var ms = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            // a room's members share a process, so the sender's span is this receiver's too
            var span = Volatile.Read(ref owner.measured);
            if (span is null || sent < span.From) owner.WarmUpLatencies.Add(ms);
            else
            {
                owner.Latencies.Add(ms);
                span.Add(sent, ms);
                Interlocked.Increment(ref Delivered);
            }
            if (lastSeq.TryGetValue(e.Sender, out var last))
            {
                if (seq <= last) Interlocked.Increment(ref Reordered);
                else if (seq != last + 1) Interlocked.Increment(ref Gaps);
            }
            lastSeq[e.Sender] = seq;
        }
    }
}

/// <summary>A run's send-to-delivery times: the measured span, the warm-up apart, and the measured span by window.</summary>
public sealed record RoomLatencies(LatencyHistogram Measured, LatencyHistogram WarmUp, IReadOnlyList<LatencyHistogram> Windows)
{
    /// <summary>In the order a worker's result line carries them.</summary>
    public LatencyHistogram[] ToArray() => [Measured, WarmUp, .. Windows];

    /// <summary>The workers' figures merged, read back in the order of <see cref="ToArray"/>.</summary>
    public static RoomLatencies Merged(IReadOnlyList<WorkerResult> results) => new(
        LoadProcesses.Merged(results, 0),
        LoadProcesses.Merged(results, 1),
        Enumerable.Range(2, results[0].Latencies.Count - 2).Select(i => LoadProcesses.Merged(results, i)).ToList());
}

/// <summary>What a share of the players sent and received.</summary>
public readonly record struct RoomTally(long Sent, long Delivered, long Reordered, long Gaps)
{
    public static RoomTally operator +(RoomTally a, RoomTally b) =>
        new(a.Sent + b.Sent, a.Delivered + b.Delivered, a.Reordered + b.Reordered, a.Gaps + b.Gaps);

    public long Expected => Sent * RoomLoadPlayers.RoomSize;

    public string Write() => string.Create(CultureInfo.InvariantCulture, $"{Sent} {Delivered} {Reordered} {Gaps}");

    public static RoomTally Read(string text)
    {
        var w = text.Split(' ').Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new RoomTally(w[0], w[1], w[2], w[3]);
    }
}
