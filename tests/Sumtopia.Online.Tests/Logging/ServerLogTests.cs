/*
 * Checks how much the server writes to its log and how log files rotate. Two tests measure the
 * real log file of a running server before and after a load, so lines from startup do not count.
 * The third drives RotatingFileLoggerProvider directly in a temporary folder, with limits small
 * enough to be passed quickly.
 */
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;
using Sumtopia.Online.Rooms;
using Sumtopia.Online.Tests.Rooms;
using Sumtopia.Server.Logging;

namespace Sumtopia.Online.Tests.Logging;

public class ServerLogTests
{
    [Fact]
    public async Task A_flood_of_refused_events_writes_a_few_lines_and_tells_the_count_when_the_client_leaves()
    {
        await using var f = await RoomFixture.StartAsync();
        var log = Path.Combine(f.Server.Folder, ServerLogging.FileName);
        var raw = await f.RawConnectionAsync("flooder");
        // Taken after connecting, so that only what the flood adds is measured.
        var before = new FileInfo(log).Length;

        // Not in a room and without content: every one of them is refused, most by the rate limit.
        for (var i = 0; i < 100_000; i++) await raw.SendAsync(RoomHubProtocol.RaiseEvent, (byte)1, null, (byte)1, true);
        // One connection's calls run in order: once this answers, every event above has been handled.
        await raw.InvokeAsync<HubResult>(RoomHubProtocol.JoinLobby);
        var written = new FileInfo(log).Length - before;

        // At least one byte, because refusals must leave a trace, yet no more than 4096 for
        // 100,000 events.
        Assert.InRange(written, 1, 4096);
        await raw.StopAsync();
        // The closing count is written after the connection ends, at a moment the test cannot
        // know, so it polls the file.
        await f.UntilAsync(() => File.ReadAllText(log).Contains("more refused requests since the last report"), "the closing count");
    }

    [Fact]
    public async Task Requests_add_no_framework_lines_to_the_log_by_default()
    {
        await using var server = await RunningServer.StartAsync();
        var log = Path.Combine(server.Folder, ServerLogging.FileName);
        var before = File.ReadAllText(log);

        for (var i = 0; i < 20; i++)
        {
            await server.Http.GetAsync("/health");
            await server.Http.GetAsync("/api/remote-config");
            await server.Http.PostAsJsonAsync("/api/auth/device", new { userId = "player-" + i, secret = "0123456789abcdef-secret" });
        }

        // Compares the full text, so a single line from any of the 60 requests fails the test, the
        // 20 first logins included.
        Assert.Equal(before, File.ReadAllText(log));
    }

    [Fact]
    public void A_full_log_file_moves_aside_and_the_oldest_beyond_the_kept_ones_is_deleted()
    {
        var folder = Directory.CreateTempSubdirectory("sumtopia-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "server.log");
            // The inner block disposes the provider before the files are examined.
            using (var provider = new RotatingFileLoggerProvider(path, maxBytes: 1024, keep: 2))
            {
                var logger = provider.CreateLogger("Test");
                // Each message has 36 characters, so 200 of them exceed 7,200 bytes. Three files
                // of 1,024 bytes cannot hold that, which forces deletion of the oldest.
                for (var i = 0; i < 200; i++) logger.LogWarning("line {Number:000} of a log that keeps growing", i);
            }

            // Keeping 2 means two older files besides the current one, so three in all.
            Assert.Equal(["server.log", "server.log.1", "server.log.2"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            Assert.All(Directory.GetFiles(folder), file => Assert.InRange(new FileInfo(file).Length, 1, 1024));
            Assert.Contains("line 199 of", File.ReadAllText(path));
            Assert.DoesNotContain("line 000 of", string.Concat(Directory.GetFiles(folder).Select(File.ReadAllText)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
