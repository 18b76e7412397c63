using Microsoft.Extensions.Logging;
using Sumtopia.Server;

namespace Sumtopia.Bench.Load;

/// <summary>The server inside this process on a free loopback port, for quick runs; its database goes with it.</summary>
public sealed class InProcessServer : IAsyncDisposable
{
    private readonly StartedServer server;

    private InProcessServer(StartedServer server, string folder)
    {
        this.server = server;
        Folder = folder;
        Url = server.Address;
    }

    public string Folder { get; }

    public string Url { get; }

    public static async Task<InProcessServer> StartAsync()
    {
        var folder = LoadProcesses.TempFolder();
        var server = await StartedServer.StartAsync(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "bench.db")],
            b => b.Logging.AddFilter(null, LogLevel.Warning));
        return new InProcessServer(server, folder);
    }

    /// <summary>Runs <paramref name="load"/> and prints the cores this whole process kept busy meanwhile.</summary>
    public static async Task<T> MeasureAsync<T>(Func<Task<T>> load)
    {
        var before = ProcessFigures.OfThisProcess();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = await load();
        var cores = ProcessFigures.OfThisProcess().CoresSince(before, clock.Elapsed);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"server and clients together: {cores:0.00} cores"));
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        LoadProcesses.DeleteFolder(Folder);
    }
}
