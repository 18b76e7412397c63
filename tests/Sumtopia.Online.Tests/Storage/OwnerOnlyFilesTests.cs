/*
 * Starts a server, makes it write its database, log and analytics file, and compares the Unix mode
 * of each file with read and write for the owner alone.
 */
using System.Text;
using Sumtopia.Online.Backend;
using Sumtopia.Server.Backend;
using Sumtopia.Server.Logging;

namespace Sumtopia.Online.Tests.Storage;

public class OwnerOnlyFilesTests
{
    [Fact]
    public async Task The_database_its_journal_the_log_and_the_analytics_file_are_readable_by_their_owner_only()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test ends at
        // once.
        if (OperatingSystem.IsWindows()) return;
        await using var server = await RunningServer.StartAsync();
        await server.LoginAsync("player-1");
        var analytics = await server.Http.PostAsync(BackendRoutes.Analytics, new StringContent("""{"name":"screen_view"}""", Encoding.UTF8, "application/json"));
        Assert.True(analytics.IsSuccessStatusCode);

        // A reading connection opens the journal files and keeps them while they are looked at (other tests clear the
        // connection pools, and the last connection to close removes them).
        using var open = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(server.Folder, "test.db"));
        open.Open();
        using var read = open.CreateCommand();
        read.CommandText = "SELECT COUNT(*) FROM accounts;";
        Assert.Equal(1L, read.ExecuteScalar());
        // Clearing the pools closes idle connections only; the one held open here is in use, so
        // the journal files stay.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var name in new[] { "test.db", "test.db-wal", "test.db-shm", ServerLogging.FileName, ServerDataFolder.AnalyticsFile })
        {
            var path = Path.Combine(server.Folder, name);
            Assert.True(File.Exists(path), name);
            // The name is part of both tuples so that a failed comparison tells which file it was.
            Assert.Equal((name, UnixFileMode.UserRead | UnixFileMode.UserWrite), (name, File.GetUnixFileMode(path)));
        }
    }
}
