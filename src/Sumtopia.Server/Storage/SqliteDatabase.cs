using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Sumtopia.Server.Storage;

/// <summary>
/// The server's one SQLite file. Connections are opened per operation (pooled by the provider);
/// schema changes are numbered migrations applied once, in order, at start.
/// </summary>
public sealed class SqliteDatabase
{
    private readonly List<(int Version, string Sql)> migrations = [];
    private readonly Lock writeLock = new();
    private readonly BatchedWriter batched;
    private readonly WalCheckpointer checkpointer;
    private static readonly object Configured = new();
    private readonly ConditionalWeakTable<SQLitePCL.sqlite3, object> configured = [];

    public SqliteDatabase(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
        }.ToString();
        AddMigration(1, """
            CREATE TABLE accounts (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id TEXT NOT NULL UNIQUE,
                secret_salt BLOB NOT NULL,
                secret_hash BLOB NOT NULL,
                display_name TEXT NULL UNIQUE COLLATE NOCASE,
                created_at INTEGER NOT NULL
            );
            """);
        checkpointer = new WalCheckpointer(Open);
        batched = new BatchedWriter(Open, writeLock, checkpointer.Committed);
    }

    public string Path { get; }

    public string ConnectionString { get; }

    /// <summary>Registers a schema step; call before <see cref="Migrate"/>. Versions must be unique.</summary>
    public void AddMigration(int version, string sql)
    {
        if (migrations.Any(m => m.Version == version))
            throw new InvalidOperationException($"Migration {version} is registered twice.");
        migrations.Add((version, sql));
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(ConnectionString);
        connection.Open();
        // The settings stay with the native connection, which the pool hands out again: set them once per handle.
        var handle = connection.Handle!;
        if (configured.TryGetValue(handle, out _)) return connection;
        using var pragma = connection.CreateCommand();
        // WAL with NORMAL sync: commits stay durable against crashes of the process, and only checkpoints fsync;
        // those run apart from the commits (WalCheckpointer).
        pragma.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;";
        pragma.ExecuteNonQuery();
        configured.AddOrUpdate(handle, Configured);
        return connection;
    }

    /// <summary>
    /// Runs one short write transaction. Writers are serialised in the process, so they never wait on
    /// SQLite's busy handler (which sleeps and makes the latency of a loaded server jump).
    /// </summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (writeLock)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            var result = work(connection, transaction);
            transaction.Commit();
            checkpointer.Committed();
            return result;
        }
    }

    /// <summary>
    /// Queues a short write that may share its transaction with others; for the busy paths. It runs on the writer's
    /// loop, so it must not wait on anything itself, and it may run twice (see <see cref="BatchedWriter"/>).
    /// A write that throws is undone alone and its task fails.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work) => batched.WriteAsync(work);

    public void Migrate()
    {
        // SQLite gives the -wal and -shm files the database file's mode, so creating it owner-only covers all three.
        OwnerOnlyFiles.Create(Path);
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode = WAL;");
        Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY);");
        foreach (var (version, sql) in migrations.OrderBy(m => m.Version))
        {
            using var transaction = connection.BeginTransaction();
            using var check = connection.CreateCommand();
            check.Transaction = transaction;
            check.CommandText = "SELECT COUNT(*) FROM schema_version WHERE version = $v;";
            check.Parameters.AddWithValue("$v", version);
            if (Convert.ToInt64(check.ExecuteScalar()) > 0) continue;
            Execute(connection, sql, transaction);
            using var mark = connection.CreateCommand();
            mark.Transaction = transaction;
            mark.CommandText = "INSERT INTO schema_version (version) VALUES ($v);";
            mark.Parameters.AddWithValue("$v", version);
            mark.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
