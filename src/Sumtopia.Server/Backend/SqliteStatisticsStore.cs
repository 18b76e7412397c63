/*
 * Stores statistics per name, period and account, and reads them back as ranked leaderboards.
 * UpdateAsync hands its upserts to database.WriteAsync, where several players' posts can share a
 * transaction, so commands are cached per transaction and reused. Each upsert takes the next
 * number from lastSequence, and GetLeaderboard uses it to put the earlier of two equal values
 * first. The directory statistic is overwritten with a clamped value; the others keep the best of
 * their period. lastSequence has no lock of its own and relies on write callbacks running one at a
 * time.
 */
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Backend;

public sealed class SqliteStatisticsStore(SqliteDatabase database) : IStatisticsStore
{
    /// <summary>
    /// Overwrites without comparing, so the stored value may also fall, and the sequence moves on
    /// even when the value is unchanged.
    /// </summary>
    private const string UpsertLastSql = """
        INSERT INTO statistics (name, period, account_id, value, updated_seq) VALUES ($name, $period, $account, $value, $seq)
        ON CONFLICT (name, period, account_id) DO UPDATE SET value = excluded.value, updated_seq = excluded.updated_seq;
        """;

    // A value that does not beat the period's best keeps the old row and its place among equal values.
    private const string UpsertBestSql = """
        INSERT INTO statistics (name, period, account_id, value, updated_seq) VALUES ($name, $period, $account, $value, $seq)
        ON CONFLICT (name, period, account_id) DO UPDATE SET value = excluded.value, updated_seq = excluded.updated_seq
        WHERE excluded.value > statistics.value;
        """;

    // Posts share a transaction by the hundred: each statement is prepared once per transaction, not once per post.
    // The commands die with their connection, which closes when the transaction is done.
    private readonly ConditionalWeakTable<SqliteTransaction, Dictionary<string, SqliteCommand>> prepared = [];

    // Update sequence for tie order; continues from the stored maximum after a restart.
    private long lastSequence = -1;

    /// <summary>
    /// The period comes from the caller's now, not from the moment the shared transaction runs, so
    /// a post made just before midnight still counts for its own day. An empty list never reaches
    /// the database.
    /// </summary>
    public Task UpdateAsync(long accountId, IReadOnlyList<StatisticUpdate> updates, DateTimeOffset now)
    {
        if (updates.Count == 0) return Task.CompletedTask;
        // the busiest write of the backend: it shares its transaction with the other players' posts
        return database.WriteAsync((connection, transaction) =>
        {
            // -1 means not loaded yet. This must run before the first upsert, which increments the
            // number before using it: with an empty table the first row gets 1. Later numbers come
            // from memory alone, and gaps do no harm because only their order counts.
            if (lastSequence < 0) lastSequence = ReadMaxSequence(connection, transaction);
            foreach (var update in updates)
            {
                var period = StatisticPeriods.For(update.Name, now);
                if (update.Name == BackendStatistics.Directory)
                    UpsertLast(connection, transaction, accountId, period, ClampToDirectory(connection, transaction, update.Value));
                else
                    UpsertBest(connection, transaction, accountId, update.Name, period, update.Value);
            }
            return 0;
        });
    }

    /// <summary>
    /// start is a zero-based offset into the ranking. Of two rows with value 50, the one with
    /// sequence 4 comes before the one with sequence 9.
    /// </summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string statistic, int start, int count, DateTimeOffset now)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT s.account_id, a.display_name, s.value
            FROM statistics s JOIN accounts a ON a.id = s.account_id
            WHERE s.name = $name AND s.period = $period
            ORDER BY s.value DESC, s.updated_seq ASC
            LIMIT $count OFFSET $start;
            """;
        command.Parameters.AddWithValue("$name", statistic);
        command.Parameters.AddWithValue("$period", StatisticPeriods.For(statistic, now));
        command.Parameters.AddWithValue("$count", count);
        command.Parameters.AddWithValue("$start", start);
        using var reader = command.ExecuteReader();
        var entries = new List<LeaderboardEntry>();
        while (reader.Read())
        {
            // entries.Count is the number of rows already read, so with start 20 the first row
            // gets position 20 and the next 21. Equal values still get different positions.
            entries.Add(new LeaderboardEntry(
                start + entries.Count,
                PlayerIds.Format(reader.GetInt64(0)),
                reader.IsDBNull(1) ? "" : reader.GetString(1),
                reader.GetInt32(2)));
        }
        return entries;
    }

    private static long ReadMaxSequence(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Takes the maximum over all names and periods, because they share one sequence; COALESCE
        // covers the empty table, where MAX is NULL.
        command.CommandText = "SELECT COALESCE(MAX(updated_seq), 0) FROM statistics;";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // The directory value may rise by at most one above the current maximum, so nobody can jump to the
    // top with a huge number or push the value towards overflow.
    private static int ClampToDirectory(SqliteConnection connection, SqliteTransaction transaction, int value)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT MAX(value) FROM statistics WHERE name = $name AND period = '';";
        command.Parameters.AddWithValue("$name", BackendStatistics.Directory);
        // With no rows MAX is NULL, the pattern fails and max is 0, so the first value can be at
        // most 1. max is a long, so adding 1 cannot overflow before the cap at int.MaxValue.
        var max = command.ExecuteScalar() is long m ? m : 0;
        // With a maximum of 41, 1000 becomes 42 and 17 stays 17. Rows written earlier in the same
        // transaction count, so a second post of 1000 then gets 43.
        return (int)Math.Min(value, Math.Min(max + 1, int.MaxValue));
    }

    private void UpsertLast(SqliteConnection connection, SqliteTransaction transaction, long accountId, string period, int value) =>
        Run(Prepared(connection, transaction, UpsertLastSql), BackendStatistics.Directory, period, accountId, value, ++lastSequence);

    /// <summary>
    /// Uses up a sequence number even when the value is not better: a post of 70 against a stored
    /// 80 leaves that row as it was, with its old sequence.
    /// </summary>
    private void UpsertBest(SqliteConnection connection, SqliteTransaction transaction, long accountId, string name, string period, int value) =>
        Run(Prepared(connection, transaction, UpsertBestSql), name, period, accountId, value, ++lastSequence);

    /// <summary>
    /// Keyed by transaction first and SQL text second, so a command never runs under a transaction
    /// other than its own. Callers must not dispose the result, since later posts in the
    /// transaction reuse it.
    /// </summary>
    private SqliteCommand Prepared(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var commands = prepared.GetValue(transaction, _ => new Dictionary<string, SqliteCommand>(StringComparer.Ordinal));
        if (commands.TryGetValue(sql, out var command)) return command;
        command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        commands[sql] = command;
        return command;
    }

    private static void Run(SqliteCommand command, string name, string period, long accountId, int value, long sequence)
    {
        // A reused command still holds the previous post's parameters; without this they would be
        // added a second time under the same names.
        command.Parameters.Clear();
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$period", period);
        command.Parameters.AddWithValue("$account", accountId);
        command.Parameters.AddWithValue("$value", value);
        command.Parameters.AddWithValue("$seq", sequence);
        command.ExecuteNonQuery();
    }
}
