namespace Sumtopia.Bench.Load;

/// <summary>The real server as its own process on a free loopback port, with a throw-away database.</summary>
public static class ServerProcess
{
    public static async Task<(ChildProcess Process, string Url)> StartAsync(string folder)
    {
        var server = ChildProcess.StartDotnet("server", "Sumtopia.Server.dll",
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
