namespace Sumtopia.Server.Storage;

/// <summary>The tables of the backend API: statistics per period, friend lists and user data.</summary>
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
    }
}
