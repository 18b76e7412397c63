/*
 * Loads the room hub with many clients and judges delivery and latency, either inside one process
 * or spread over several. With --processes 0 the server and all players share this process;
 * otherwise this process coordinates a server process and workers that run the same benchmark with
 * --worker. Coordinator and workers keep in step through console lines: "connected", then "rooms",
 * "ready", "go" and a result line. Both ways end in Report, which prints the figures and sets the
 * exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sumtopia.Bench.Load;
using Sumtopia.Server;

namespace Sumtopia.Bench;

/// <summary>
/// Load on the room hub: clients in rooms of four, each sending one event to All every 100 ms. Reports what was
/// delivered out of what should have been, order breaks, send-to-delivery times and, with --processes N, the
/// server's CPU and memory apart from the N client processes'. A warm-up comes first and is reported apart: when every
/// player starts at once on a server that has just started, its first seconds run on code the runtime has not yet
/// optimised, which says nothing of the rooms' steady cost.
/// </summary>
public sealed class RoomLoadBenchmark : IBenchmark
{
    private const int MaxClients = 8000;
    private const int MaxProcesses = 32;
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(2);

    public string Name => "rooms";

    public string Description =>
        "room hub load: [--clients 400] [--seconds 60] [--warmup 10 seconds, timed apart] [--processes 0 = server and clients in this process] " +
        "[--server DLL to load another build] (loopback)";

    public Task<int> RunAsync(string[] args)
    {
        var options = new LoadArgs(args);
        // The pool adds threads only slowly above its minimum, which would show up as delivery
        // delay. The floor is 64, or eight per processor when that is more: 16 processors give
        // 128.
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Math.Max(64, Environment.ProcessorCount * 8));
        // Integer division rounds down to whole rooms, so with rooms of four, 402 clients become
        // 400.
        var clients = options.Int("--clients", 400, RoomLoadPlayers.RoomSize, MaxClients) / RoomLoadPlayers.RoomSize * RoomLoadPlayers.RoomSize;
        var seconds = options.Int("--seconds", 60, 1, 600);
        var warmUp = options.Int("--warmup", 10, 0, 120);
        // Checked before --processes is read, so a worker never becomes a coordinator itself.
        if (options.Has("--worker")) return RunWorkerAsync(options, seconds, warmUp);
        var processes = options.Int("--processes", 0, 0, MaxProcesses);
        return processes == 0 ? RunInProcessAsync(clients, seconds, warmUp) : RunInProcessesAsync(clients, seconds, warmUp, processes, options.Text("--server"));
    }

    private static async Task<int> RunInProcessAsync(int clients, int seconds, int warmUp)
    {
        await using var server = await InProcessServer.StartAsync();
        Console.WriteLine($"server {server.Url} in this process; {clients} clients in {clients / RoomLoadPlayers.RoomSize} rooms for {warmUp} + {seconds} s");
        using var players = new RoomLoadPlayers(server.Url, 0, clients);
        await players.ConnectAsync();
        await players.MakeRoomsAsync();
        Console.WriteLine("rooms full; sending");
        // Starts once the rooms are full, so the progress seconds count from the start of sending
        // and include the warm-up.
        var clock = Stopwatch.StartNew();
        var tally = await InProcessServer.MeasureAsync(() => players.RunAsync(TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(warmUp), Drain, Progress(clock)));
        return Report(tally, players.AllLatencies);
    }

    private static async Task<int> RunInProcessesAsync(int clients, int seconds, int warmUp, int processes, string? serverAssembly)
    {
        using var run = await LoadProcesses.StartServerAsync(serverAssembly);
        Console.WriteLine($"server {run.Url} (process {run.Server.Id}); {clients} clients in {clients / RoomLoadPlayers.RoomSize} rooms, " +
                          $"{processes} client processes, {warmUp} s warm-up + {seconds} s");
        // Taken before any worker starts, as the baseline for the memory that the connected but
        // silent clients add.
        var idle = run.Server.Figures();
        run.StartWorkers("rooms", LoadArgs.Shares(clients, processes, RoomLoadPlayers.RoomSize), seconds, ["--warmup", warmUp.ToString(CultureInfo.InvariantCulture)]);
        await run.WhenAllSayAsync("connected", TimeSpan.FromMinutes(3));
        run.PrintIdleMemory(idle, run.Server.Figures(), clients);

        // Rooms are made only after each worker has connected, and sending waits in turn for each
        // "ready", so no worker's setup overlaps another's measured load.
        run.Tell("rooms");
        await run.WhenAllSayAsync("ready", TimeSpan.FromMinutes(2));
        Console.WriteLine("rooms full; sending");
        var span = await run.GoAsync(seconds, warmUp);
        var tally = span.Results.Select(r => RoomTally.Read(r.Tally)).Aggregate((a, b) => a + b);
        LoadProcesses.PrintFigures(span, clients, tally.Delivered, "delivered event");
        // Latencies are merged before percentiles are taken, because the workers' separate p99
        // values could not be combined into a true one.
        return Report(tally, RoomLatencies.Merged(span.Results));
    }

    /// <summary>One client process: connects its share, then follows the coordinator's "rooms" and "go".</summary>
    private static async Task<int> RunWorkerAsync(LoadArgs options, int seconds, int warmUp)
    {
        var url = options.Text("--url") ?? throw new ArgumentException("--url is needed");
        var first = options.Int("--first", 0, 0, MaxClients);
        var count = options.Int("--clients", RoomLoadPlayers.RoomSize, RoomLoadPlayers.RoomSize, MaxClients);
        using var players = new RoomLoadPlayers(url, first, count);
        await players.ConnectAsync();
        Console.WriteLine("connected");
        // Any other line, or null when the input closes because the coordinator is gone, ends the
        // worker with code 2.
        if (Console.ReadLine() != "rooms") return 2;
        await players.MakeRoomsAsync();
        Console.WriteLine("ready");
        if (Console.ReadLine() != "go") return 2;
        var tally = await players.RunAsync(TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(warmUp), Drain);
        // Standard output is the channel to the coordinator, so tally and latencies travel as one
        // line of text.
        Console.WriteLine(LoadProcesses.ResultLine(tally.Write(), players.AllLatencies.ToArray()));
        return 0;
    }

    /// <summary>
    /// Returns 0 only if the target is met, so a script can use the exit code. The warm-up has its
    /// own line and no part in the verdict.
    /// </summary>
    private static int Report(RoomTally tally, RoomLatencies all)
    {
        var (latencies, warmUp, windows) = all;
        if (warmUp.Total() > 0) Console.WriteLine($"warm-up, not counted below: {warmUp.Total()} events, send-to-delivery ms {warmUp.Summary()}");
        // With 1,000 expected and 998 delivered this is 2, printed as 99.800%, and even one lost
        // event misses the target.
        var lost = tally.Expected - tally.Delivered;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"delivered {tally.Delivered}/{tally.Expected} ({(tally.Expected == 0 ? 0 : 100.0 * tally.Delivered / tally.Expected):0.000}%), " +
            $"lost {lost}, reordered {tally.Reordered}, gaps {tally.Gaps}"));
        Console.WriteLine($"send-to-delivery ms: {latencies.Summary()}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"p99 by {RoomLoadPlayers.WindowSeconds} s of the measured span: {string.Join(", ", windows.Select(w => w.Percentile(0.99).ToString("0.0", CultureInfo.InvariantCulture)))} ms"));
        // The p99 is that of the whole measured span; the windows printed above show where it rose
        // but do not decide.
        var ok = lost == 0 && tally.Reordered == 0 && tally.Gaps == 0 && latencies.Percentile(0.99) < 50;
        Console.WriteLine(ok ? "target met" : "target missed (nothing lost or reordered, p99 under 50 ms)");
        return ok ? 0 : 1;
    }

    private static Action<RoomTally> Progress(Stopwatch clock) =>
        t => Console.WriteLine($"  {clock.Elapsed.TotalSeconds:0} s: sent {t.Sent}, delivered {t.Delivered}");
}
