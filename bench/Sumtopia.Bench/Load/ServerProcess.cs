namespace Sumtopia.Bench.Load;

/// <summary>The real server as its own process on a free loopback port, with a throw-away database.</summary>
public static class ServerProcess
{
    /// <param name="assembly">The server to run: this tool's own copy, or another build to compare with.</param>
    public static async Task<(ChildProcess Process, string Url)> StartAsync(string folder, string? assembly)
    {
        var server = ChildProcess.StartDotnet("server", assembly ?? "Sumtopia.Server.dll",
        [
            "--urls", "http://127.0.0.1:0",
            "--db", Path.Combine(folder, "bench.db"),
            "--Logging:LogLevel:Default", "Warning",
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime", "Information",
        ], folder);
        try
        {
            var url = await server.WaitForAsync("Now listening on:", TimeSpan.FromSeconds(30));
            return (server, url.TrimEnd('/'));
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }
}
