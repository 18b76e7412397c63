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
                }
            }
            if (round == 1) SqliteConnection.ClearAllPools();
        }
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
        return (long)command.ExecuteScalar()!;
    }
}
