namespace Sumtopia.Server.Storage;

/// <summary>The tables of the backend API: statistics per period, friend lists, user data and pending friend requests.</summary>
public static class BackendSchema
{
    public static void Register(SqliteDatabase database)
    {
        // One row per player, statistic and period ("" for the all-time directory); the rank index serves
        // every leaderboard page. updated_seq orders ties: the earlier update ranks higher.
        database.AddMigration(10, """
            CREATE TABLE statistics (
                name TEXT NOT NULL,
                period TEXT NOT NULL,
                account_id INTEGER NOT NULL REFERENCES accounts(id),
                value INTEGER NOT NULL,
                updated_seq INTEGER NOT NULL,
                PRIMARY KEY (name, period, account_id)
            ) WITHOUT ROWID;
            CREATE INDEX statistics_rank ON statistics (name, period, value DESC, updated_seq ASC);
            CREATE INDEX statistics_seq ON statistics (updated_seq);
            """);
        database.AddMigration(11, """
            CREATE TABLE friends (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                owner_id INTEGER NOT NULL REFERENCES accounts(id),
                friend_id INTEGER NOT NULL REFERENCES accounts(id),
                UNIQUE (owner_id, friend_id)
            );
            """);
        database.AddMigration(12, """
            CREATE TABLE user_data (
                account_id INTEGER NOT NULL REFERENCES accounts(id),
                key TEXT NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (account_id, key)
            ) WITHOUT ROWID;
            """);
        // The pending friend requests as the server reads them: the record the requester wrote names the other player
        // by display name, but a name can pass to a stranger, so the player it named at that time is kept by id.
        database.AddMigration(13, """
            CREATE TABLE friend_requests (
                requester_id INTEGER NOT NULL REFERENCES accounts(id),
                record_key TEXT NOT NULL,
                target_id INTEGER NOT NULL REFERENCES accounts(id),
                PRIMARY KEY (requester_id, record_key)
            ) WITHOUT ROWID;
            CREATE INDEX friend_requests_pair ON friend_requests (requester_id, target_id);
            INSERT INTO friend_requests (requester_id, record_key, target_id)
                SELECT u.account_id, u.key, a.id FROM user_data u
                JOIN accounts a ON a.display_name = substr(u.key, 1, length(u.key) - 5)
                WHERE u.key LIKE '%.Send' AND u.value = 'reqMkFr' AND a.id <> u.account_id;
            """);
    }
}
