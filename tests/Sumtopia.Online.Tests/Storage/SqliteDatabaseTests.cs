/*
 * Tests two properties of SqliteDatabase on a real file in a temporary folder: the settings each
 * opened connection must have, and the copying of the write-ahead log into the database file. The
 * two belong together, since the first test requires SQLite's automatic checkpoint to be off and
 * the second shows that the log is taken in all the same. Each test creates the folder and
 * migrates before it uses the database.
 */
using Microsoft.Data.Sqlite;
using Sumtopia.Server.Storage;

namespace Sumtopia.Online.Tests.Storage;

public sealed class SqliteDatabaseTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sumtopia-db-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void every_connection_has_its_settings_whether_new_from_the_file_or_again_from_the_pool()
    {
        Directory.CreateDirectory(folder);
        var database = new SqliteDatabase(Path.Combine(folder, "test.db"));
        database.Migrate();
        // The first round opens new connections and the second can take them from the pool. The
        // pools are cleared after the second, so the third starts from the file again.
        for (var round = 0; round < 3; round++)
        {
            // two at once: the second is a new native connection while the first is out of the pool
            using (var first = database.Open())
            using (var second = database.Open())
            {
                foreach (var connection in new[] { first, second })
                {
                    Assert.Equal(1L, Pragma(connection, "foreign_keys"));
                    Assert.Equal(5000L, Pragma(connection, "busy_timeout"));
                    Assert.Equal(1L, Pragma(connection, "synchronous"));
                    // Zero turns off the checkpoint SQLite would otherwise run as part of a
                    // commit.
                    Assert.Equal(0L, Pragma(connection, "wal_autocheckpoint"));
                }
            }
            if (round == 1) SqliteConnection.ClearAllPools();
        }
    }

    [Fact]
    public async Task the_log_is_copied_back_into_the_database_file_though_no_commit_does_it()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "test.db");
        var database = new SqliteDatabase(path);
        database.AddMigration(100, "CREATE TABLE rows (id INTEGER PRIMARY KEY, payload BLOB NOT NULL);");
        database.Migrate();
        // Measured after the migration, so that only growth caused by the writes below counts.
        var before = new FileInfo(path).Length;

        // about 2 MB, spread over commits of both kinds of write
        for (var i = 0; i < 40; i++)
        {
            // Each turn writes 10 times 4 KB through WriteAsync and 8 KB through Write, so 40
            // turns give 1920 KB, well above the 1024 KB of growth awaited below.
            var batch = Enumerable.Range(0, 10).Select(_ => database.WriteAsync((c, t) => InsertKilobytes(c, t, 4)));
            await Task.WhenAll(batch);
            database.Write((c, t) => InsertKilobytes(c, t, 8));
        }

        // The file grows at a moment the test does not control, so it is polled for up to ten
        // seconds; the assertion after the loop decides.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (new FileInfo(path).Length < before + 1024 * 1024 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
            database.Write((c, t) => InsertKilobytes(c, t, 1)); // a later commit gives the checkpointer its turn
        }
        Assert.True(new FileInfo(path).Length >= before + 1024 * 1024, "the database file did not take in the log");
    }

    private static int InsertKilobytes(SqliteConnection connection, SqliteTransaction transaction, int kilobytes)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO rows (payload) VALUES (zeroblob($size));";
        command.Parameters.AddWithValue("$size", kilobytes * 1024);
        return command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static long Pragma(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + name + ";";
        // SQLite integers come back as long, and a cast to int would fail on the boxed value.
        return (long)command.ExecuteScalar()!;
    }
}
