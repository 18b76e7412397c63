/*
 * Checks that many writes queued at once on a SqliteDatabase all commit, and that one which throws
 * is rolled back without taking its neighbours along. The constructor makes a new database with
 * one table in a temporary folder, the test writes through WriteAsync and reads back through a
 * separate connection, and Dispose removes the folder.
 */
using Microsoft.Data.Sqlite;
using Sumtopia.Server.Storage;

namespace Sumtopia.Online.Tests.Storage;

public sealed class BatchedWriterTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sumtopia-writer-" + Guid.NewGuid().ToString("N"));
    private readonly SqliteDatabase database;

    public BatchedWriterTests()
    {
        Directory.CreateDirectory(folder);
        database = new SqliteDatabase(Path.Combine(folder, "test.db"));
        database.AddMigration(100, "CREATE TABLE rows (id INTEGER PRIMARY KEY, owner INTEGER NOT NULL);");
        database.Migrate();
    }

    [Fact]
    public async Task concurrent_writes_all_commit_and_one_that_throws_is_undone_alone()
    {
        const int writers = 600; // more than one batch
        const int failing = 317;
        var writes = Enumerable.Range(0, writers).Select(i => Task.Run(() => database.WriteAsync((connection, transaction) =>
        {
            // Each write inserts its owner twice, so a write applied by half would show as a count
            // of 1. The failing one throws after both inserts, when there is something to undo.
            Insert(connection, transaction, i);
            Insert(connection, transaction, i);
            if (i == failing) throw new InvalidOperationException("refused half-way");
            return i;
        }))).ToArray();

        // The exception comes back on the task of the write that threw; the loop below awaits the
        // others, and each must return its own number.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => writes[failing]);
        Assert.Equal("refused half-way", failure.Message);
        foreach (var (write, i) in writes.Select((w, i) => (w, i)).Where(p => p.i != failing)) Assert.Equal(i, await write);

        // every finished write is already committed: a fresh connection sees it
        using var reader = database.Open();
        using var count = reader.CreateCommand();
        count.CommandText = "SELECT owner, COUNT(*) FROM rows GROUP BY owner;";
        var rows = new Dictionary<long, long>();
        using (var result = count.ExecuteReader())
        {
            while (result.Read()) rows[result.GetInt64(0)] = result.GetInt64(1);
        }
        // Of 600 owners 599 remain, each with two rows, and 317 is absent.
        Assert.Equal(writers - 1, rows.Count);
        Assert.DoesNotContain(failing, rows.Keys);
        Assert.All(rows.Values, n => Assert.Equal(2, n));
    }

    public void Dispose()
    {
        // Pooled connections keep the file open, which can stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static int Insert(SqliteConnection connection, SqliteTransaction transaction, int owner)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO rows (owner) VALUES ($owner);";
        command.Parameters.AddWithValue("$owner", owner);
        return command.ExecuteNonQuery();
    }
}
