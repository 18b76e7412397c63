/*
 * Keeps player accounts in the SQLite accounts table and answers the lookups that login, token
 * checks and the backend API need. Reads open a connection of their own for each call, while
 * inserts and updates go through the database's Write with its transaction. Login both registers
 * and authenticates, leaving the comparison of secrets to SecretHasher. The one piece of state
 * held in memory is the map from account id to user id.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Auth;

public sealed class SqliteAccountStore(SqliteDatabase database) : IAccountStore
{
    // Accounts are never removed and their user ids never change, so an answer once read holds while this process runs.
    private readonly ConcurrentDictionary<long, string> userIds = new();

    /// <summary>
    /// An unknown user id is registered with the given secret, so WrongSecret can arise just where
    /// a row already exists or another first login won the race.
    /// </summary>
    public DeviceLoginResult Login(string userId, string secret)
    {
        using var connection = database.Open();
        var row = Read(connection, userId);
        if (row is null)
        {
            // Hashed before Write is entered, which keeps the slow derivation out of the write
            // transaction.
            var (salt, hash) = SecretHasher.Hash(secret);
            // Two first logins racing: the second insert is ignored and both read the winner's row below.
            database.Write((writer, transaction) =>
            {
                using var insert = writer.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = """
                    INSERT OR IGNORE INTO accounts (user_id, secret_salt, secret_hash, created_at)
                    VALUES ($user, $salt, $hash, $now);
                    """;
                insert.Parameters.AddWithValue("$user", userId);
                insert.Parameters.AddWithValue("$salt", salt);
                insert.Parameters.AddWithValue("$hash", hash);
                insert.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                return insert.ExecuteNonQuery();
            });
            row = Read(connection, userId) ?? throw new InvalidOperationException("Account row vanished after insert.");
        }
        var (account, rowSalt, rowHash) = row.Value;
        // Also runs after a fresh insert: the loser of a race that sent a different secret fails
        // against the winner's hash.
        return SecretHasher.Verify(secret, rowSalt, rowHash)
            ? new DeviceLoginResult(DeviceLoginOutcome.Ok, account)
            : new DeviceLoginResult(DeviceLoginOutcome.WrongSecret, null);
    }

    public Account? FindById(long accountId) =>
        FindOne("SELECT id, user_id, display_name FROM accounts WHERE id = $value;", accountId);

    public string? UserIdOf(long accountId)
    {
        if (userIds.TryGetValue(accountId, out var known)) return known;
        var account = FindById(accountId);
        // Misses are not cached, so an account created later under that id is still found.
        if (account is not null) userIds.TryAdd(accountId, account.UserId);
        return account?.UserId;
    }

    /// <summary>
    /// The query does nothing about case itself; ignoring it has to come from how the column is
    /// defined.
    /// </summary>
    public Account? FindByDisplayName(string displayName) =>
        FindOne("SELECT id, user_id, display_name FROM accounts WHERE display_name = $value;", displayName);

    public SetDisplayNameOutcome SetDisplayName(long accountId, string displayName)
    {
        try
        {
            return database.Write((connection, transaction) =>
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = "UPDATE accounts SET display_name = $name WHERE id = $id;";
                command.Parameters.AddWithValue("$name", displayName);
                command.Parameters.AddWithValue("$id", accountId);
                // The id matches one row or none, so zero updated rows means the account does not
                // exist.
                return command.ExecuteNonQuery() == 1 ? SetDisplayNameOutcome.Ok : SetDisplayNameOutcome.NoAccount;
            });
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // SQLITE_CONSTRAINT: the name's unique index
        {
            return SetDisplayNameOutcome.Taken;
        }
    }

    private Account? FindOne(string sql, object value)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$value", value);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadAccount(reader) : null;
    }

    /// <summary>
    /// Expects id, user_id and display_name as the first three columns, in that order; a NULL name
    /// becomes null.
    /// </summary>
    private static Account ReadAccount(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));

    /// <summary>
    /// Returns the account with its salt and hash, or null when the user id has no row.
    /// </summary>
    private static (Account, byte[], byte[])? Read(SqliteConnection connection, string userId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, user_id, display_name, secret_salt, secret_hash FROM accounts WHERE user_id = $user;";
        command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return (ReadAccount(reader), (byte[])reader[3], (byte[])reader[4]);
    }
}
