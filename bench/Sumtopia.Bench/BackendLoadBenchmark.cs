/*
 * Runs the backend load in one of three roles picked from the arguments: server and players
 * together in this process, a coordinator that starts a server and several client processes, or
 * one of those client processes. The coordinator and its workers talk over standard input and
 * output: a worker logs in and prints "connected", waits for "go", runs, then prints one result
 * line. All logins finish before the measured time begins. Both measuring roles end in the same
 * report, whose verdict becomes the exit code.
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
        // Checked before --processes, so a worker goes straight to its client role and cannot
        // start a server or workers of its own.
        if (options.Has("--worker")) return RunWorkerAsync(options, seconds);
        var processes = options.Int("--processes", 0, 0, MaxProcesses);
        return processes == 0 ? RunInProcessAsync(clients, seconds) : RunInProcessesAsync(clients, seconds, processes, options.Text("--server"));
    }

    private static async Task<int> RunInProcessAsync(int clients, int seconds)
    {
        await using var server = await InProcessServer.StartAsync();
        using var players = new BackendLoadPlayers(server.Url, 0, clients, Path.Combine(server.Folder, "secrets"));
        Console.WriteLine($"logging in {clients} players ...");
        await players.LoginAsync();
        Console.WriteLine($"running {seconds} s ...");
        // Only the run is wrapped, so the cores figure leaves the logins out.
        var tally = await InProcessServer.MeasureAsync(() => players.RunAsync(TimeSpan.FromSeconds(seconds)));
        return Report(tally, players.Posts, players.Reads);
    }

    private static async Task<int> RunInProcessesAsync(int clients, int seconds, int processes, string? serverAssembly)
    {
        using var run = await LoadProcesses.StartServerAsync(serverAssembly);
        Console.WriteLine($"server {run.Url} (process {run.Server.Id}); {clients} players in {processes} client processes, {seconds} s");
        run.StartWorkers("backend", LoadArgs.Shares(clients, processes, 1), seconds);
        // Waits for all workers before "go", so that no login traffic falls into the measured
        // span. Five minutes is the limit for slow logins.
        await run.WhenAllSayAsync("connected", TimeSpan.FromMinutes(5));
        Console.WriteLine("logged in; running");
        var span = await run.GoAsync(seconds);
        // At least one process is guaranteed here, because zero takes the in-process path;
        // Aggregate would throw on an empty list.
        var tally = span.Results.Select(r => BackendTally.Read(r.Tally)).Aggregate((a, b) => a + b);
        LoadProcesses.PrintFigures(span, clients, tally.Requests, "request");
        // The numbers 0 and 1 pick the posts and the reads by their place in the worker's result
        // line, so the order here and in RunWorkerAsync must change together.
        return Report(tally, LoadProcesses.Merged(span.Results, 0), LoadProcesses.Merged(span.Results, 1));
    }

    /// <summary>One client process (started in the run's folder): logs its share in, then runs on the coordinator's "go".</summary>
    private static async Task<int> RunWorkerAsync(LoadArgs options, int seconds)
    {
        var url = options.Text("--url") ?? throw new ArgumentException("--url is needed");
        // The first player's number keeps the shares apart: with 500 players in two processes, one
        // could start at 0 and the other at 250, so no player is driven twice.
        var first = options.Int("--first", 0, 0, MaxClients);
        var count = options.Int("--clients", 1, 1, MaxClients);
        using var players = new BackendLoadPlayers(url, first, count, Path.Combine(Environment.CurrentDirectory, "secrets"));
        await players.LoginAsync();
        Console.WriteLine("connected");
        // Any other line, or a closed input, which reads as null, ends the worker with code 2 and
        // no result line.
        if (Console.ReadLine() != "go") return 2;
        var tally = await players.RunAsync(TimeSpan.FromSeconds(seconds));
        Console.WriteLine(LoadProcesses.ResultLine(tally.Write(), players.Posts, players.Reads));
        return 0;
    }

    private static int Report(BackendTally tally, LatencyHistogram posts, LatencyHistogram reads)
    {
        // Merging into a new histogram leaves the two sources untouched for their own summaries
        // below.
        var latencies = new LatencyHistogram();
        latencies.Merge(posts);
        latencies.Merge(reads);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"requests {tally.Requests}, refused {tally.Refused}; ms: {latencies.Summary()}"));
        Console.WriteLine($"  statistics posts ms: {posts.Summary()}; top-10 reads ms: {reads.Summary()}");
        // One refused request is enough to miss the target. With no samples the percentile is NaN,
        // which is not below 50, so an empty run misses it too.
        var ok = tally.Refused == 0 && latencies.Percentile(0.99) < 50;
        Console.WriteLine(ok ? "target met (nothing refused, p99 < 50 ms)" : "target missed (nothing refused, p99 < 50 ms)");
        return ok ? 0 : 1;
    }
}
