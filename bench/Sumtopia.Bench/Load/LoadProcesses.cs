using System.Globalization;

namespace Sumtopia.Bench.Load;

/// <summary>
/// The server and the client workers of one multi-process load run. Workers are this tool run with
/// "NAME --worker": they say "connected", wait for the coordinator's lines, and end with one "result" line of
/// "tally | cpu-and-memory | latency histogram".
/// </summary>
public sealed class LoadProcesses : IDisposable
{
    private readonly List<ChildProcess> workers = [];

    private LoadProcesses(string folder, ChildProcess server, string url)
    {
        Folder = folder;
        Server = server;
        Url = url;
    }

    public string Folder { get; }

    public ChildProcess Server { get; }

    public string Url { get; }

    public IReadOnlyList<ChildProcess> Workers => workers;

    public static async Task<LoadProcesses> StartServerAsync(string? serverAssembly)
    {
        var folder = TempFolder();
        var (server, url) = await ServerProcess.StartAsync(folder, serverAssembly is null ? null : Path.GetFullPath(serverAssembly));
        return new LoadProcesses(folder, server, url);
    }

    /// <summary>
    /// The client processes share the machine with the server: idle pool threads that spin, background GC and
    /// profile-guided re-compiling cost them about a quarter of their CPU at 4,000 players (6.3 to 4.8 cores), CPU the
    /// server then lacks. Only the workers run so; the server and the other benchmarks keep the runtime's defaults.
    /// </summary>
    private static readonly Dictionary<string, string> WorkerRuntime = new()
    {
        ["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0",
        ["DOTNET_gcConcurrent"] = "0",
        ["DOTNET_TieredPGO"] = "0",
    };

    /// <param name="flags">passed on to every worker as they are</param>
    public void StartWorkers(string tool, IEnumerable<(int First, int Count)> shares, int seconds, IEnumerable<string>? flags = null)
    {
        foreach (var (first, count) in shares)
        {
            workers.Add(ChildProcess.StartDotnet($"clients {first}+{count}", "Sumtopia.Bench.dll",
                [tool, "--worker", "--url", Url, "--first", Text(first), "--clients", Text(count), "--seconds", Text(seconds), .. flags ?? []],
                Folder, WorkerRuntime));
        }
    }

    public Task WhenAllSayAsync(string word, TimeSpan timeout) => Task.WhenAll(workers.Select(w => w.WaitForAsync(word, timeout)));

    public void Tell(string line)
    {
        foreach (var w in workers) w.Send(line);
    }

    /// <summary>
    /// Says "go", lets the workers warm up for <paramref name="warmUp"/> and then load the server for <paramref name="seconds"/>,
    /// and gathers their results. The CPU figures are those of the loaded span alone.
    /// </summary>
    public async Task<LoadedSpan> GoAsync(int seconds, int warmUp = 0)
    {
        Tell("go");
        await Task.Delay(TimeSpan.FromSeconds(warmUp));
        var before = Server.Figures();
        var clientsBefore = ClientCpu();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var loaded = TimeSpan.FromSeconds(seconds);
        await Task.Delay(loaded);
        var after = Server.Figures();
        var clientsLoaded = ClientCpu().Zip(clientsBefore, (a, b) => a - b).ToList();
        var wall = clock.Elapsed;
        return new LoadedSpan(before, after, wall, clientsLoaded, await ResultsAsync(loaded + TimeSpan.FromMinutes(1)));
    }

    // each client process's own cost while loaded, apart from its start-up and connecting
    private List<TimeSpan> ClientCpu() => workers.Select(w => w.Figures().Cpu).ToList();

    public async Task<List<WorkerResult>> ResultsAsync(TimeSpan timeout)
    {
        var lines = await Task.WhenAll(workers.Select(w => w.WaitForAsync("result", timeout)));
        return lines.Select(line => line.Split('|')).Select(p =>
            new WorkerResult(p[0].Trim(), ProcessFigures.Read(p[1].Trim()), p.Skip(2).Select(h => LatencyHistogram.Read(h.Trim())).ToList())).ToList();
    }

    /// <summary>A worker's result line.</summary>
    public static string ResultLine(string tally, params LatencyHistogram[] latencies) =>
        $"result {tally} | {ProcessFigures.OfThisProcess().Write()} | {string.Join(" | ", latencies.Select(l => l.Write()))}";

    public void PrintIdleMemory(ProcessFigures before, ProcessFigures after, int connections) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server resident memory: {before.ResidentMegabytes:0.0} MB before, {after.ResidentMegabytes:0.0} MB with {connections} idle connections " +
            $"({(after.ResidentMegabytes - before.ResidentMegabytes) * 1000 / connections:0.0} MB per 1,000)"));

    /// <param name="work">Messages delivered or requests answered while loaded, to give the server's CPU per piece of work.</param>
    public static void PrintFigures(LoadedSpan span, int players, long work, string unit)
    {
        var (before, after, wall, eachClient, results) = span;
        var clientsLoaded = eachClient.Aggregate(TimeSpan.Zero, (sum, t) => sum + t);
        var cores = after.CoresSince(before, wall);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server: {cores:0.00} cores under load ({cores * 1000 / players:0.00} per 1,000 players), " +
            $"{(after.Cpu - before.Cpu).TotalMicroseconds / Math.Max(1, work):0.0} µs CPU per {unit}, {after.ResidentMegabytes:0.0} MB resident"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"clients: {clientsLoaded.TotalSeconds / wall.TotalSeconds:0.00} cores under load, {clientsLoaded.TotalMicroseconds / Math.Max(1, work):0.0} µs CPU per {unit}; " +
            $"{results.Sum(r => r.Figures.Cpu.TotalSeconds):0.0} s CPU in all (start-up included), " +
            $"{results.Sum(r => r.Figures.ResidentBytes) / (1024.0 * 1024.0):0} MB resident in {results.Count} processes"));
        for (var i = 0; i < results.Count; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  client process {i + 1}: {eachClient[i].TotalSeconds / wall.TotalSeconds:0.00} cores under load, {results[i].Figures.ResidentMegabytes:0} MB resident"));
        }
    }

    /// <summary>The workers' histograms number <paramref name="index"/>, merged.</summary>
    public static LatencyHistogram Merged(IEnumerable<WorkerResult> results, int index = 0)
    {
        var all = new LatencyHistogram();
        foreach (var r in results) all.Merge(r.Latencies[index]);
        return all;
    }

    public void Dispose()
    {
        foreach (var w in workers) w.Dispose();
        Server.Dispose();
        DeleteFolder(Folder);
    }

    public static string TempFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sumtopia-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void DeleteFolder(string folder)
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

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The server's figures at the start and the end of the loaded span, its length, each client process's CPU in it, and the workers' results.</summary>
public sealed record LoadedSpan(ProcessFigures Before, ProcessFigures After, TimeSpan Wall, IReadOnlyList<TimeSpan> ClientsCpu, List<WorkerResult> Results);

/// <summary>One worker's figures: its tally (tool-specific words), its CPU and memory, its latency histograms.</summary>
public sealed record WorkerResult(string Tally, ProcessFigures Figures, IReadOnlyList<LatencyHistogram> Latencies);
