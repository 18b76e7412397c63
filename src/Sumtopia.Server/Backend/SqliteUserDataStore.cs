/*
 * Holds string key-value data per account in SQLite and keeps the friend_requests table in step
 * with those keys that encode a friend request. Update runs its removals, upserts, request sync
 * and key count in one database.Write callback, and an exception thrown there undoes them
 * together. GetAll reads on a connection of its own.
 */
using Microsoft.Data.Sqlite;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Backend;

public sealed class SqliteUserDataStore(SqliteDatabase database) : IUserDataStore
{
    /// <summary>
    /// An account without rows gives an empty dictionary, the same as an id that does not exist.
    /// </summary>
    public IReadOnlyDictionary<string, string> GetAll(long accountId)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM user_data WHERE account_id = $id ORDER BY key;";
        command.Parameters.AddWithValue("$id", accountId);
        using var reader = command.ExecuteReader();
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read()) data[reader.GetString(0)] = reader.GetString(1);
        return data;
    }

    /// <summary>
    /// Removals run before upserts, so a key present in both ends up stored with its new value.
    /// maxKeys limits what the account holds afterwards, not how many keys one call may send.
    /// </summary>
    public UserDataUpdateOutcome Update(long accountId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, int maxKeys)
    {
        try
        {
            return database.Write((connection, transaction) =>
            {
                foreach (var key in remove)
                {
                    using var delete = Command(connection, transaction, "DELETE FROM user_data WHERE account_id = $id AND key = $key;");
                    delete.Parameters.AddWithValue("$id", accountId);
                    delete.Parameters.AddWithValue("$key", key);
                    delete.ExecuteNonQuery();
                }
                foreach (var (key, value) in set)
                {
                    using var upsert = Command(connection, transaction, """
                        INSERT INTO user_data (account_id, key, value) VALUES ($id, $key, $value)
                        ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value;
                        """);
                    upsert.Parameters.AddWithValue("$id", accountId);
                    upsert.Parameters.AddWithValue("$key", key);
                    upsert.Parameters.AddWithValue("$value", value);
                    upsert.ExecuteNonQuery();
                }
                SyncFriendRequests(connection, transaction, accountId, set, remove);
                // Counted after both loops, so removals make room and overwritten keys do not
                // count twice. With maxKeys 100 and 100 keys stored, swapping one key for a new
                // one passes, while adding one gives 101 and fails.
                using var count = Command(connection, transaction, "SELECT COUNT(*) FROM user_data WHERE account_id = $id;");
                count.Parameters.AddWithValue("$id", accountId);
                if (Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > maxKeys)
                    throw new TooManyKeysException();
                return UserDataUpdateOutcome.Ok;
            });
        }
        catch (TooManyKeysException)
        {
            // Thrown inside the transaction so that it is rolled back before the lock is released.
            return UserDataUpdateOutcome.TooManyKeys;
        }
    }

    // A sent-request record pins the player its name belongs to now; changing or removing the record drops it.
    private static void SyncFriendRequests(SqliteConnection connection, SqliteTransaction transaction, long accountId,
        IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove)
    {
        // Rows of every touched record key go first, whatever the new value is. The loop below can
        // then insert afresh, and a value other than PendingValue leaves no request behind.
        foreach (var key in remove.Concat(set.Keys))
        {
            if (!FriendRequestRecords.TryReadTarget(key, out _)) continue;
            using var delete = Command(connection, transaction, "DELETE FROM friend_requests WHERE requester_id = $id AND record_key = $key;");
            delete.Parameters.AddWithValue("$id", accountId);
            delete.Parameters.AddWithValue("$key", key);
            delete.ExecuteNonQuery();
        }
        foreach (var (key, value) in set)
        {
            // Only a pending value under a key that names a target creates a request; other
            // entries are plain user data.
            if (value != FriendRequestRecords.PendingValue || !FriendRequestRecords.TryReadTarget(key, out var name)) continue;
            // Inserting from a SELECT writes nothing when no account has that name or when it is
            // the sender's own. The update still succeeds and the user_data record is kept.
            using var insert = Command(connection, transaction, """
                INSERT INTO friend_requests (requester_id, record_key, target_id)
                SELECT $id, $key, id FROM accounts WHERE display_name = $name AND id <> $id;
                """);
            insert.Parameters.AddWithValue("$id", accountId);
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$name", name);
            insert.ExecuteNonQuery();
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        // The command must carry the transaction, or Microsoft.Data.Sqlite refuses to run it while
        // that transaction is pending.
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// A type of its own lets Update catch just the key limit; database errors still reach the
    /// caller.
    /// </summary>
    private sealed class TooManyKeysException : Exception;
}
