/*
 * Drives many simulated players from one thread and judges whether their messages all arrive, and
 * in one common order. Run starts the server and host, has each SoakRoom fill its room through
 * Meet, then alternates Send and host steps until time is up, stops the sending and drains what is
 * still in flight. The bookkeeping hangs on a packed key: Send and the master's answer register
 * it, and Received looks it up again from the event's content. Received and Send change the same
 * unlocked dictionaries and arrays, so both must run on the stepping thread. Report merges the
 * rooms' histograms, and the exit code comes from losses and order differences.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using R3;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Online.Rooms;
using Sumtopia.Server;

namespace Sumtopia.Bench;

/// <summary>
/// Soak of the game-side online layer: rooms of four complete room stacks (login, room client, wrapper, room service) on
/// one headless host paced at 60 frames a second, against the server in this process on loopback. Every player sends a
/// score-shaped event to All five times a second; the master answers each one received with a four-seat sync-shaped
/// event to All. Reports delivery, order agreement, send-to-subscriber times, heap growth and the main thread's work.
/// </summary>
public sealed class OnlineSoakBenchmark : IBenchmark
{
    private const int Seats = 4;
    private const float SendInterval = 0.2f;
    private const double FrameSeconds = 1.0 / 60;
    /// <summary>
    /// How many recent positions of a room's event order are remembered; a seat further behind than
    /// this can't be compared any more.
    /// </summary>
    private const int OrderRing = 8192;

    public string Name => "online-soak";

    public string Description => "online layer soak: [--rooms 1] [--seconds 600] (loopback, in-process server)";

    public Task<int> RunAsync(string[] args)
    {
        var rooms = Option(args, "--rooms", 1, 1, 50);
        var seconds = Option(args, "--seconds", 600, 5, 3600);
        // Run blocks for the whole soak, installs a synchronization context on its thread and
        // reads that thread's allocation counter, so it gets a thread of its own and must not hop
        // to another.
        return Task.Factory.StartNew(() => Run(rooms, seconds), TaskCreationOptions.LongRunning);
    }

    private static int Option(string[] args, string name, int fallback, int min, int max)
    {
        // The fallback is used when the name is absent or is the last argument with no value after
        // it. A given value is clamped, so "--rooms 80" runs 50 rooms, while text that is not a
        // whole number throws.
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? Math.Clamp(int.Parse(args[at + 1], CultureInfo.InvariantCulture), min, max) : fallback;
    }

    private static int Run(int roomCount, int seconds)
    {
        Log.WriteToConsole = false;
        var folder = Directory.CreateTempSubdirectory("sumtopia-soak-").FullName;
        // Port 0 lets the system pick a free port, which is why the address is read back from the
        // server once it has started.
        var server = StartedServer.StartAsync(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "soak.db")],
            b => b.Logging.AddFilter(null, Microsoft.Extensions.Logging.LogLevel.Warning)).GetAwaiter().GetResult();
        var url = new Uri(server.Address);
        using var host = new HeadlessHost(new LaunchOptions { Headless = true });
        // Set before the rooms are built, so that awaits started on this thread resume through the
        // host's context. From here on, waiting means stepping the host, not blocking.
        SynchronizationContext.SetSynchronizationContext(host.MainThreadContext);
        var rooms = Enumerable.Range(0, roomCount).Select(r => new SoakRoom(r, host, url, folder)).ToArray();
        try
        {
            Console.WriteLine($"server {url}; {roomCount} room(s) of {Seats} for {seconds} s");
            foreach (var room in rooms) room.Meet(host);
            Console.WriteLine("every room is full; sending");
            var frames = new Histogram(10_000); // microseconds
            long largestFrameAllocation = 0;
            var clock = Stopwatch.StartNew();
            var nextFrame = 0.0;
            long heapAtStart = 0;
            // A fifth of the run, at most 30 s: 600 s gives 30, 60 s gives 12 and the shortest run
            // of 5 s gives 1.
            var warmUp = Math.Min(30, seconds / 5);
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // The schedule advances by a fixed step from the start, not from the current time,
                // so late frames are caught up by skipping the sleep. Sleeping stops 1 ms early
                // because a sleep can overrun: a wait of 10 ms sleeps 9, and one of 2 ms or less
                // doesn't sleep at all.
                nextFrame += FrameSeconds;
                var wait = nextFrame - clock.Elapsed.TotalSeconds;
                if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                foreach (var room in rooms) room.Send(Time.GameTime);
                host.Step();
                // the first seconds compile code and fill pools; the figures are of the steady state after them
                if (heapAtStart == 0 && clock.Elapsed.TotalSeconds >= warmUp) heapAtStart = GC.GetTotalMemory(forceFullCollection: true);
                // Zero doubles as "no baseline yet", which keeps warm-up frames out of the
                // histogram and the allocation maximum.
                if (heapAtStart == 0) continue;
                frames.Add((int)Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                largestFrameAllocation = Math.Max(largestFrameAllocation, GC.GetAllocatedBytesForCurrentThread() - allocated);
            }
            Console.WriteLine("sent; waiting for the last deliveries");
            // This also silences the master's answers, so nothing new is tracked during the drain
            // and Pending can only fall. What is still missing after 5 s counts as lost.
            foreach (var room in rooms) room.StopSending();
            var drain = Stopwatch.StartNew();
            while (drain.Elapsed.TotalSeconds < 5 && rooms.Any(r => r.Pending > 0))
            {
                host.Step();
                Thread.Sleep(1);
            }
            var heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
            Report(rooms, frames, largestFrameAllocation, heapAtEnd - heapAtStart, warmUp);
            // Positions that could not be compared are reported but don't fail the run; a single
            // missing delivery or order difference does.
            return rooms.Sum(r => r.Expected - r.Delivered) == 0 && rooms.Sum(r => r.OrderDifferences) == 0 ? 0 : 1;
        }
        finally
        {
            // The rooms go while the server and host still exist. The context is cleared before
            // this thread blocks on the server's disposal, and Task.Run starts that disposal on
            // the pool, so none of its continuations wait for the blocked thread.
            foreach (var room in rooms) room.Dispose();
            host.Step();
            SynchronizationContext.SetSynchronizationContext(null);
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            // A file still held open leaves the temporary folder behind instead of replacing the
            // run's result with an exception.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Report(SoakRoom[] rooms, Histogram frames, long largestFrameAllocation, long heapGrowth, int warmUp)
    {
        // The cap must equal that of SoakRoom.Latency for Merge to work; in tenths of a
        // millisecond it stands for 10 s.
        var latency = new Histogram(100_000); // tenths of a millisecond
        foreach (var room in rooms) latency.Merge(room.Latency);
        var expected = rooms.Sum(r => r.Expected);
        var delivered = rooms.Sum(r => r.Delivered);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"delivered {delivered} of {expected} ({(expected == 0 ? 0 : 100.0 * delivered / expected):0.000} %)"));
        Console.WriteLine($"order differences between clients: {rooms.Sum(r => r.OrderDifferences)} (unchecked for lag: {rooms.Sum(r => r.OrderUnchecked)})");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"send to subscriber: p50 {latency.Percentile(0.50) / 10.0:0.0} ms, p99 {latency.Percentile(0.99) / 10.0:0.0} ms, max {latency.Max / 10.0:0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed heap growth after {warmUp} s warm-up: {heapGrowth / (1024.0 * 1024.0):0.00} MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main-thread work per frame after the warm-up (sends + wrapper + subscribers): p50 {frames.Percentile(0.50) / 1000.0:0.000} ms, p99 {frames.Percentile(0.99) / 1000.0:0.000} ms, max {frames.Max / 1000.0:0.000} ms over {frames.Count} frames"));
        Console.WriteLine($"largest allocation in one frame after the warm-up: {largestFrameAllocation} bytes");
    }

    /// <summary>Counts in whole units up to a cap; the cap's bucket holds everything above.</summary>
    private sealed class Histogram(int cap)
    {
        /// <summary>
        /// One bucket more than the cap, since both 0 and the cap are valid values.
        /// </summary>
        private readonly long[] buckets = new long[cap + 1];

        public long Count { get; private set; }

        public int Max { get; private set; }

        public void Add(int value)
        {
            // Clamping comes before the maximum is updated, so Max is capped as well: 12,000 added
            // under a cap of 10,000 shows as 10,000.
            value = Math.Clamp(value, 0, cap);
            buckets[value]++;
            Count++;
            Max = Math.Max(Max, value);
        }

        public void Merge(Histogram other)
        {
            // Both histograms need the same cap and unit, because buckets are added index by
            // index.
            for (var i = 0; i < buckets.Length; i++) buckets[i] += other.buckets[i];
            Count += other.Count;
            Max = Math.Max(Max, other.Max);
        }

        public int Percentile(double p)
        {
            // Finds the smallest value that covers the wanted share: with 5 entries and p 0.5 the
            // target is 3, so the third smallest is returned. The check on seen keeps p 0 from
            // stopping at an empty bucket, and an empty histogram falls through to the cap.
            var target = (long)Math.Ceiling(Count * p);
            long seen = 0;
            for (var i = 0; i < buckets.Length; i++)
            {
                seen += buckets[i];
                if (seen >= target && seen > 0) return i;
            }
            return cap;
        }
    }

    /// <summary>Four stacks in one room, with the bookkeeping of what was sent and what each one received.</summary>
    private sealed class SoakRoom : IDisposable
    {
        private readonly Stack[] stacks;
        /// <summary>
        /// For each message key, when it was sent and how many of the four receipts are still due;
        /// the entry goes with the last one.
        /// </summary>
        private readonly Dictionary<long, (long Ticks, int Remaining)> inFlight = [];
        /// <summary>
        /// Ring of the room's agreed event order, indexed by position modulo its size.
        /// </summary>
        private readonly long[] order = new long[OrderRing];
        /// <summary>
        /// The next position of each seat, which is the number of events it has received so far.
        /// </summary>
        private readonly long[] positions = new long[Seats];
        private readonly float[] nextSend = new float[Seats];
        private readonly int[] sequence = new int[Seats];
        private readonly List<IDisposable> subscriptions = [];
        /// <summary>
        /// The number of positions filled by whichever seat was ahead, and so the next free one.
        /// </summary>
        private long written;
        private bool sending = true;
        private bool started;

        public SoakRoom(int index, HeadlessHost host, Uri url, string folder)
        {
            stacks = Enumerable.Range(0, Seats).Select(s => new Stack(host, url, Path.Combine(folder, $"r{index}s{s}"), $"soak-{index}-{s}")).ToArray();
            for (var s = 0; s < Seats; s++)
            {
                // A for loop's variable is shared by all closures, so without this copy each
                // callback would later see 4, which is outside the per-seat arrays.
                var seat = s;
                subscriptions.Add(stacks[s].Network.MessageObservable.Subscribe(e => Received(seat, e)));
            }
        }

        public Histogram Latency { get; } = new(100_000);

        public long Expected { get; private set; }

        public long Delivered { get; private set; }

        public long OrderDifferences { get; private set; }

        public long OrderUnchecked { get; private set; }

        /// <summary>
        /// Counts messages, not receipts: one that still misses three seats counts once.
        /// </summary>
        public int Pending => inFlight.Count;

        /// <summary>
        /// The steps depend on each other: the room's name exists only after the creation, and the
        /// joins need it. The last wait makes each client see all four players, because Track
        /// expects four receipts from the very first message.
        /// </summary>
        public void Meet(HeadlessHost host)
        {
            foreach (var stack in stacks) Wait(host, stack.Connect(), "connect");
            Wait(host, () => stacks.All(s => s.Network.InLobby), "the lobby");
            Wait(host, stacks[0].Rooms.CreateRoom(), "create");
            var name = stacks[0].Network.CurrentRoom!.Name;
            foreach (var stack in stacks.Skip(1)) Wait(host, stack.Network.JoinRoom(name), "join");
            Wait(host, () => stacks.All(s => s.Network.PlayerList.Length == Seats), "a full room");
        }

        public void Send(float now)
        {
            if (!sending) return;
            if (!started)
            {
                // the players' sends are spread over the interval, starting now
                started = true;
                // With four seats and 0.2 s, the first sends fall at 0, 0.05, 0.10 and 0.15 s from
                // now.
                for (var s = 0; s < Seats; s++) nextSend[s] = now + s * SendInterval / Seats;
            }
            for (var s = 0; s < Seats; s++)
            {
                if (now < nextSend[s]) continue;
                // Moving on from the planned time instead of now keeps the average rate when
                // frames are late; a backlog is worked off at one send per seat and call.
                nextSend[s] += SendInterval;
                var seq = ++sequence[s];
                var network = stacks[s].Network;
                // Tracked before sending, so that a receipt can't come before its entry, and the
                // measured time includes the send call itself.
                Track(Key(MsgIds.UpdatePlayerScore, network.LocalPlayer.ActorNumber, seq, 0));
                network.SendMessage(MsgIds.UpdatePlayerScore, new object[] { 1, seq }, ReceiverGroup.All, true);
            }
        }

        public void StopSending() => sending = false;

        private void Received(int seat, RoomEvent e)
        {
            var content = (object[])e.Content!;
            // Any code other than the score's is read as a sync event, whose elements 4 and 6 hold
            // the answered player and sequence number.
            var key = e.Code == (byte)MsgIds.UpdatePlayerScore
                ? Key(MsgIds.UpdatePlayerScore, e.Sender, (int)content[1], 0)
                : Key(MsgIds.SyncScores, e.Sender, (int)content[4], (int)content[6]);
            // Runs for untracked keys too, since each received event has to advance the seat's
            // position.
            CheckOrder(seat, key);
            if (inFlight.TryGetValue(key, out var entry))
            {
                Delivered++;
                // Whole tenths of a millisecond, rounded down: 3.27 ms is stored as 32.
                Latency.Add((int)(Stopwatch.GetElapsedTime(entry.Ticks).TotalMilliseconds * 10));
                if (entry.Remaining == 1) inFlight.Remove(key);
                else inFlight[key] = (entry.Ticks, entry.Remaining - 1);
            }
            var network = stacks[seat].Network;
            // Only the master's own receipt triggers an answer, so a score is answered once, not
            // four times. At 20 scores a second per room this makes 40 messages and 160 expected
            // receipts a second.
            if (e.Code != (byte)MsgIds.UpdatePlayerScore || !network.IsMasterClient || !sending) return;
            // the master's answer names the score event it answers, so every copy can be matched
            Track(Key(MsgIds.SyncScores, network.LocalPlayer.ActorNumber, e.Sender, (int)content[1]));
            // The positions of the sender and sequence number must match what Received reads back,
            // or the answer's receipts find no entry.
            network.SendMessage(MsgIds.SyncScores, new object[] { (byte)4, 0, 1, 1, e.Sender, 2, (int)content[1], 3, 0 }, ReceiverGroup.All, true);
        }

        private void Track(long key)
        {
            // Seats is the right count because the messages go to All, the sender included.
            inFlight[key] = (Stopwatch.GetTimestamp(), Seats);
            Expected += Seats;
        }

        // The first client to reach a position writes the key there; the others compare with it.
        private void CheckOrder(int seat, long key)
        {
            // With written at 10, the first seat at position 10 stores its key and the others
            // compare with it. A slot survives until written is more than 8192 past it, hence the
            // lag test. A missed event shifts the seat's later positions, so one loss can show as
            // many differences.
            var position = positions[seat]++;
            if (position >= written)
            {
                order[position % OrderRing] = key;
                written = position + 1;
            }
            else if (written - position > OrderRing) OrderUnchecked++;
            else if (order[position % OrderRing] != key) OrderDifferences++;
        }

        /// <summary>
        /// Packs code, sender, a and b into 8, 8, 24 and 24 bits. Sequence numbers fit easily, with
        /// about 18,000 per player in the longest run, but a sender above 255 would spill into the
        /// code's bits.
        /// </summary>
        private static long Key(MsgIds code, int sender, int a, int b) => ((long)code << 56) | ((long)sender << 48) | ((long)(a & 0xFFFFFF) << 24) | (uint)(b & 0xFFFFFF);

        public void Dispose()
        {
            // Unsubscribing first keeps events raised during the teardown out of the books.
            foreach (var subscription in subscriptions) subscription.Dispose();
            foreach (var stack in stacks) stack.Dispose();
        }
    }

    /// <summary>One game's room side, wired as the game's installer does.</summary>
    private sealed class Stack : IDisposable
    {
        private readonly OnlineServices services;
        private readonly GameService game;

        public Stack(HeadlessHost host, Uri url, string folder, string userId)
        {
            // A store per stack lets several players with different ids live in one process.
            var store = new MemoryKeyValueStore();
            store.SetString(PlayerManager.UserIdKey, userId);
            var node = new Node("NetworkManager " + userId);
            host.Scenes.PersistentScene.Add(node);
            Network = node.AddComponent<NetworkManager3>();
            game = new GameService(Network);
            var players = new PlayerManager(game, store, folder);
            services = new OnlineServices(url, folder, host.MainThreadContext, () => store.GetString(PlayerManager.UserIdKey));
            // The network component and the game service need each other: the service takes the
            // component in its constructor, and the component gets the service here through a
            // delegate. Construct has to come before Initialize.
            Network.Construct(() => game, () => null, () => null, services, host.MainThreadContext, []);
            Network.Initialize();
            Rooms = new RoomService(Network, players, game, new SeededRandomSource(1));
            NickName = userId;
        }

        public NetworkManager3 Network { get; }

        public RoomService Rooms { get; }

        public string NickName { get; }

        public Task<bool> Connect()
        {
            game.IsOfflineMode = false;
            return Rooms.Connect(NickName);
        }

        public void Dispose()
        {
            Node.Destroy(Network.Node);
            services.Dispose();
        }
    }

    private static void Wait(HeadlessHost host, Task<bool> task, string what)
    {
        // Stepping the host until the task ends lets work queued for this thread go on. Result
        // then doesn't block; a faulted task throws from it, and a plain false becomes an
        // exception naming the step.
        Wait(host, () => task.IsCompleted, what);
        if (!task.Result) throw new InvalidOperationException(what + " failed");
    }

    private static void Wait(HeadlessHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame;
        // after 30 s the wait gives up.
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("waiting for " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }
}
