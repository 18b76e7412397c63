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
/// Many logged-in players posting statistics and reading a leaderboard page once a second, against the server on
/// loopback: in this process, or with --processes N the real server and N client processes.
/// </summary>
public sealed class BackendLoadBenchmark : IBenchmark
{
    private const int MaxClients = 10_000;
    private const int MaxProcesses = 32;

    public string Name => "backend";

    public string Description =>
        "backend API load: [--clients 500] [--seconds 60] [--processes 0 = server and clients in this process] [--server DLL to load another build]; statistics and a top-10 page every second";

    public Task<int> RunAsync(string[] args)
    {
        var options = new LoadArgs(args);
        var clients = options.Int("--clients", 500, 1, MaxClients);
        var seconds = options.Int("--seconds", 60, 1, 600);
        if (options.Has("--worker")) return RunWorkerAsync(options, seconds);
        var processes = options.Int("--processes", 0, 0, MaxProcesses);
        return processes == 0 ? RunInProcessAsync(clients, seconds) : RunInProcessesAsync(clients, seconds, processes, options.Text("--server"));
    }

    private static async Task<int> RunInProcessAsync(int clients, int seconds)
    {
        var folder = LoadProcesses.TempFolder();
        var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "bench.db")],
            builder => builder.Logging.AddFilter(null, LogLevel.Warning));
        await app.StartAsync();
        try
        {
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var players = new BackendLoadPlayers(url, 0, clients, Path.Combine(folder, "secrets"));
            Console.WriteLine($"logging in {clients} players ...");
            await players.LoginAsync();
            Console.WriteLine($"running {seconds} s ...");
            var before = ProcessFigures.OfThisProcess();
            var clock = Stopwatch.StartNew();
            var tally = await players.RunAsync(TimeSpan.FromSeconds(seconds));
            var cores = ProcessFigures.OfThisProcess().CoresSince(before, clock.Elapsed);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server and clients together: {cores:0.00} cores"));
            return Report(tally, players.Posts, players.Reads);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            LoadProcesses.DeleteFolder(folder);
        }
    }

    private static async Task<int> RunInProcessesAsync(int clients, int seconds, int processes, string? serverAssembly)
    {
        using var run = await LoadProcesses.StartServerAsync(serverAssembly);
        Console.WriteLine($"server {run.Url} (process {run.Server.Id}); {clients} players in {processes} client processes, {seconds} s");
        run.StartWorkers("backend", LoadArgs.Shares(clients, processes, 1), seconds);
        await run.WhenAllSayAsync("connected", TimeSpan.FromMinutes(5));
        Console.WriteLine("logged in; running");
        var before = run.Server.Figures();
        var clock = Stopwatch.StartNew();
        run.Tell("go");
        var running = TimeSpan.FromSeconds(seconds);
        await Task.Delay(running);
        var after = run.Server.Figures();
        var wall = clock.Elapsed;
        var results = await run.ResultsAsync(running + TimeSpan.FromMinutes(1));
        var tally = results.Select(r => BackendTally.Read(r.Tally)).Aggregate((a, b) => a + b);
        run.PrintFigures(before, after, wall, clients, results, tally.Requests, "request");
        return Report(tally, LoadProcesses.Merged(results, 0), LoadProcesses.Merged(results, 1));
    }

    /// <summary>One client process (started in the run's folder): logs its share in, then runs on the coordinator's "go".</summary>
    private static async Task<int> RunWorkerAsync(LoadArgs options, int seconds)
    {
        var url = options.Text("--url") ?? throw new ArgumentException("--url is needed");
        var first = options.Int("--first", 0, 0, MaxClients);
        var count = options.Int("--clients", 1, 1, MaxClients);
        using var players = new BackendLoadPlayers(url, first, count, Path.Combine(Environment.CurrentDirectory, "secrets"));
        await players.LoginAsync();
        Console.WriteLine("connected");
        if (Console.ReadLine() != "go") return 2;
        var tally = await players.RunAsync(TimeSpan.FromSeconds(seconds));
        Console.WriteLine(LoadProcesses.ResultLine(tally.Write(), players.Posts, players.Reads));
        return 0;
    }

    private static int Report(BackendTally tally, LatencyHistogram posts, LatencyHistogram reads)
    {
        var latencies = new LatencyHistogram();
        latencies.Merge(posts);
        latencies.Merge(reads);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"requests {tally.Requests}, refused {tally.Refused}; ms: {latencies.Summary()}"));
        Console.WriteLine($"  statistics posts ms: {posts.Summary()}; top-10 reads ms: {reads.Summary()}");
        var ok = tally.Refused == 0 && latencies.Percentile(0.99) < 50;
        Console.WriteLine(ok ? "target met (nothing refused, p99 < 50 ms)" : "target missed (nothing refused, p99 < 50 ms)");
        return ok ? 0 : 1;
    }
}
