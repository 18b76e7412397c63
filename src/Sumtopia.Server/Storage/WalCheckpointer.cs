using Microsoft.Data.Sqlite;

namespace Sumtopia.Server.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file off the writers' path. SQLite would otherwise do it inside
/// the commit that crosses its threshold, and that commit's writers (a whole batch of posts) wait for the file sync.
/// A passive checkpoint blocks neither readers nor writers; one runs at a time, at most every <see cref="Interval"/>.
/// </summary>
internal sealed class WalCheckpointer(Func<SqliteConnection> open)
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    private int running;
    private long lastStart = Environment.TickCount64;

    /// <summary>Called after every commit.</summary>
    public void Committed()
    {
        var now = Environment.TickCount64;
        if (now - Interlocked.Read(ref lastStart) < (long)Interval.TotalMilliseconds) return;
        if (Interlocked.CompareExchange(ref running, 1, 0) != 0) return;
        Interlocked.Exchange(ref lastStart, now);
        _ = Task.Run(Checkpoint);
    }

    private void Checkpoint()
    {
        try
        {
            using var connection = open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // the next commit tries again; the log only grows meanwhile
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }
}
