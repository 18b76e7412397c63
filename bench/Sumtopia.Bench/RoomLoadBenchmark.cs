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
/// server's CPU and memory apart from the N client processes'.
/// </summary>
public sealed class RoomLoadBenchmark : IBenchmark
{
    private const int MaxClients = 8000;
    private const int MaxProcesses = 32;
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(2);

    public string Name => "rooms";

    public string Description =>
        "room hub load: [--clients 400] [--seconds 60] [--processes 0 = server and clients in this process] (loopback)";

    public Task<int> RunAsync(string[] args)
    {
        var options = new LoadArgs(args);
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Math.Max(64, Environment.ProcessorCount * 8));
        var clients = options.Int("--clients", 400, RoomLoadPlayers.RoomSize, MaxClients) / RoomLoadPlayers.RoomSize * RoomLoadPlayers.RoomSize;
        var seconds = options.Int("--seconds", 60, 1, 600);
        if (options.Has("--worker")) return RunWorkerAsync(options, seconds);
        var processes = options.Int("--processes", 0, 0, MaxProcesses);
        return processes == 0 ? RunInProcessAsync(clients, seconds) : RunInProcessesAsync(clients, seconds, processes);
    }

    private static async Task<int> RunInProcessAsync(int clients, int seconds)
    {
        var folder = TempFolder();
        var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "bench.db")],
            b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine($"server {url} in this process; {clients} clients in {clients / RoomLoadPlayers.RoomSize} rooms for {seconds} s");
        var players = new RoomLoadPlayers(url, 0, clients);
        try
        {
            await players.ConnectAsync();
            await players.MakeRoomsAsync();
            Console.WriteLine("rooms full; sending");
            var before = ProcessFigures.OfThisProcess();
            var clock = Stopwatch.StartNew();
            var tally = await players.RunAsync(TimeSpan.FromSeconds(seconds), Drain, Progress(clock));
            var cores = ProcessFigures.OfThisProcess().CoresSince(before, clock.Elapsed);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server and clients together: {cores:0.00} cores"));
            return Report(tally, players.Latencies);
        }
        finally
        {
            players.Dispose();
            await app.StopAsync();
            await app.DisposeAsync();
            DeleteFolder(folder);
        }
    }

    private static async Task<int> RunInProcessesAsync(int clients, int seconds, int processes)
    {
        var folder = TempFolder();
        var workers = new List<ChildProcess>();
        var (server, url) = await ServerProcess.StartAsync(folder);
        try
        {
            Console.WriteLine($"server {url} (process {server.Id}); {clients} clients in {clients / RoomLoadPlayers.RoomSize} rooms, " +
                              $"{processes} client processes, {seconds} s");
            foreach (var (first, count) in LoadArgs.Shares(clients, processes, RoomLoadPlayers.RoomSize))
            {
                workers.Add(ChildProcess.StartDotnet($"clients {first}+{count}", "Sumtopia.Bench.dll",
                    ["rooms", "--worker", "--url", url, "--first", Text(first), "--clients", Text(count), "--seconds", Text(seconds)], folder));
            }
            var idle = server.Figures();
            await Task.WhenAll(workers.Select(w => w.WaitForAsync("connected", TimeSpan.FromMinutes(3))));
            var connected = server.Figures();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server resident memory: {idle.ResidentMegabytes:0.0} MB before, {connected.ResidentMegabytes:0.0} MB with {clients} idle connections " +
                $"({(connected.ResidentMegabytes - idle.ResidentMegabytes) * 1000 / clients:0.0} MB per 1,000)"));

            foreach (var w in workers) w.Send("rooms");
            await Task.WhenAll(workers.Select(w => w.WaitForAsync("ready", TimeSpan.FromMinutes(2))));
            Console.WriteLine("rooms full; sending");
            var before = server.Figures();
            var clock = Stopwatch.StartNew();
            foreach (var w in workers) w.Send("go");
            var sending = TimeSpan.FromSeconds(seconds);
            await Task.Delay(sending);
            var after = server.Figures();
            var results = await Task.WhenAll(workers.Select(w => w.WaitForAsync("result", sending + TimeSpan.FromMinutes(1))));

            var tally = new RoomTally();
            var latencies = new LatencyHistogram();
            var clientCpu = TimeSpan.Zero;
            long clientMemory = 0;
            foreach (var parts in results.Select(r => r.Split('|')))
            {
                tally += RoomTally.Read(parts[0].Trim());
                var figures = ProcessFigures.Read(parts[1].Trim());
                clientCpu += figures.Cpu;
                clientMemory += figures.ResidentBytes;
                latencies.Merge(LatencyHistogram.Read(parts[2].Trim()));
            }
            var serverCores = after.CoresSince(before, clock.Elapsed);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server: {serverCores:0.00} cores while sending ({serverCores * 1000 / clients:0.00} per 1,000 players), " +
                $"{after.ResidentMegabytes:0.0} MB resident"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"clients: {clientCpu.TotalSeconds:0.0} s CPU in all (start-up included), {clientMemory / (1024.0 * 1024.0):0} MB resident in {workers.Count} processes"));
            return Report(tally, latencies);
        }
        finally
        {
            foreach (var w in workers) w.Dispose();
            server.Dispose();
            DeleteFolder(folder);
        }
    }

    /// <summary>One client process: connects its share, then follows the coordinator's "rooms" and "go".</summary>
    private static async Task<int> RunWorkerAsync(LoadArgs options, int seconds)
    {
        var url = options.Text("--url") ?? throw new ArgumentException("--url is needed");
        var first = options.Int("--first", 0, 0, MaxClients);
        var count = options.Int("--clients", RoomLoadPlayers.RoomSize, RoomLoadPlayers.RoomSize, MaxClients);
        using var players = new RoomLoadPlayers(url, first, count);
        await players.ConnectAsync();
        Console.WriteLine("connected");
        if (Console.ReadLine() != "rooms") return 2;
        await players.MakeRoomsAsync();
        Console.WriteLine("ready");
        if (Console.ReadLine() != "go") return 2;
        var tally = await players.RunAsync(TimeSpan.FromSeconds(seconds), Drain);
        Console.WriteLine($"result {tally.Write()} | {ProcessFigures.OfThisProcess().Write()} | {players.Latencies.Write()}");
        return 0;
    }

    private static int Report(RoomTally tally, LatencyHistogram latencies)
    {
        var lost = tally.Expected - tally.Delivered;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"delivered {tally.Delivered}/{tally.Expected} ({(tally.Expected == 0 ? 0 : 100.0 * tally.Delivered / tally.Expected):0.000}%), " +
            $"lost {lost}, reordered {tally.Reordered}, gaps {tally.Gaps}"));
        Console.WriteLine($"send-to-delivery ms: {latencies.Summary()}");
        var ok = lost == 0 && tally.Reordered == 0 && tally.Gaps == 0 && latencies.Percentile(0.99) < 50;
        Console.WriteLine(ok ? "target met" : "target missed (nothing lost or reordered, p99 under 50 ms)");
        return ok ? 0 : 1;
    }

    private static Action<RoomTally> Progress(Stopwatch clock) =>
        t => Console.WriteLine($"  {clock.Elapsed.TotalSeconds:0} s: sent {t.Sent}, delivered {t.Delivered}");

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string TempFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sumtopia-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void DeleteFolder(string folder)
    {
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
