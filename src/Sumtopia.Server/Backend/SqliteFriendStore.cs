/*
 * Keeps friend lists in SQLite as directed rows from owner to friend and returns them as account
 * details. Add runs its name lookup, request check and one or two inserts in a single
 * database.Write callback, so they share one transaction, while List reads on a connection of its
 * own. The private helpers work on the connection and transaction handed to that callback. Ids are
 * numbers in the tables and leave through PlayerIds.Format.
 */
using Microsoft.Data.Sqlite;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Backend;

/// <summary>
/// One-way rows: each side of a friendship adds the other to its own list. When the player being added has a
/// pending request to the adder (by id, see the friend_requests table), the row back is written too: that player
/// asked for the friendship, and it would otherwise never learn of the acceptance if it was offline at that moment.
/// </summary>
public sealed class SqliteFriendStore(SqliteDatabase database) : IFriendStore
{
    /// <summary>
    /// NotFound and Self return before any row is written. On Ok, the returned name is the one
    /// stored in accounts, not the caller's text.
    /// </summary>
    public (AddFriendOutcome Outcome, AccountInfo? Friend) Add(long ownerId, string friendDisplayName)
    {
        return database.Write<(AddFriendOutcome, AccountInfo?)>((connection, transaction) =>
        {
            var friend = FindByName(connection, transaction, friendDisplayName);
            if (friend is null) return (AddFriendOutcome.NotFound, null);
            var (friendId, friendName) = friend.Value;
            if (friendId == ownerId) return (AddFriendOutcome.Self, null);
            Insert(connection, transaction, ownerId, friendId);
            // The ids are swapped on purpose: this asks whether the friend has requested the
            // owner. If player 7 adds player 3 while a request from 3 to 7 is stored, the rows 7
            // to 3 and 3 to 7 are both written; otherwise only 7 to 3.
            if (HasPendingRequest(connection, transaction, friendId, ownerId))
                Insert(connection, transaction, friendId, ownerId);
            return (AddFriendOutcome.Ok, new AccountInfo(PlayerIds.Format(friendId), friendName));
        });
    }

    /// <summary>
    /// Deletes only the owner's row; a row in the other direction stays. If there is no such row,
    /// nothing is deleted and no error is raised.
    /// </summary>
    public void Remove(long ownerId, long friendId)
    {
        database.Write((connection, transaction) =>
        {
            using var command = Command(connection, transaction, "DELETE FROM friends WHERE owner_id = $owner AND friend_id = $friend;");
            command.Parameters.AddWithValue("$owner", ownerId);
            command.Parameters.AddWithValue("$friend", friendId);
            return command.ExecuteNonQuery();
        });
    }

    public IReadOnlyList<AccountInfo> List(long ownerId)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        // The inner join leaves out rows whose account does not exist, and the order follows the
        // friend row's id, not the name.
        command.CommandText = """
            SELECT a.id, a.display_name FROM friends f JOIN accounts a ON a.id = f.friend_id
            WHERE f.owner_id = $owner ORDER BY f.id;
            """;
        command.Parameters.AddWithValue("$owner", ownerId);
        using var reader = command.ExecuteReader();
        var friends = new List<AccountInfo>();
        while (reader.Read())
            friends.Add(new AccountInfo(PlayerIds.Format(reader.GetInt64(0)), reader.IsDBNull(1) ? "" : reader.GetString(1)));
        return friends;
    }

    private static (long Id, string Name)? FindByName(SqliteConnection connection, SqliteTransaction transaction, string name)
    {
        using var command = Command(connection, transaction, "SELECT id, display_name FROM accounts WHERE display_name = $name;");
        command.Parameters.AddWithValue("$name", name);
        using var reader = command.ExecuteReader();
        // Column 1 needs no null check here, unlike in List: a NULL display_name can never satisfy
        // "= $name".
        return reader.Read() ? (reader.GetInt64(0), reader.GetString(1)) : null;
    }

    private static bool HasPendingRequest(SqliteConnection connection, SqliteTransaction transaction, long requesterId, long targetId)
    {
        using var command = Command(connection, transaction,
            "SELECT COUNT(*) FROM friend_requests WHERE requester_id = $requester AND target_id = $target;");
        command.Parameters.AddWithValue("$requester", requesterId);
        command.Parameters.AddWithValue("$target", targetId);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static void Insert(SqliteConnection connection, SqliteTransaction transaction, long ownerId, long friendId)
    {
        // OR IGNORE skips a row that would break a uniqueness constraint instead of failing the
        // whole transaction.
        using var command = Command(connection, transaction, "INSERT OR IGNORE INTO friends (owner_id, friend_id) VALUES ($owner, $friend);");
        command.Parameters.AddWithValue("$owner", ownerId);
        command.Parameters.AddWithValue("$friend", friendId);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        // The transaction has to be set: Microsoft.Data.Sqlite refuses to execute a command
        // without it while the connection has a transaction pending.
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
