/*
 * Fills a temporary database with one account per player, then sends rounds of simultaneous
 * updates straight to SqliteStatisticsStore and prints the rate. The schema must be registered and
 * migrated before the accounts go in, and the clock starts only after that setup. The folder is
 * removed even when a round fails.
 */
using System.Diagnostics;
using System.Globalization;
using Sumtopia.Bench.Load;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server.Backend;
using Sumtopia.Server.Storage;

namespace Sumtopia.Bench;

/// <summary>
/// The statistics store's writer alone, without HTTP: how many posts a second it commits when thousands wait at once.
/// The backend's posts queue behind this one writer, so its rate is the backend's ceiling for them.
/// </summary>
public sealed class StatisticsWriterBenchmark : IBenchmark
{
    public string Name => "stats-writer";

    public string Description => "statistics writer throughput: [--players 5000] [--rounds 10], each round every player posts once";

    public async Task<int> RunAsync(string[] args)
    {
        var options = new LoadArgs(args);
        var players = options.Int("--players", 5000, 1, 100_000);
        var rounds = options.Int("--rounds", 10, 1, 100);
        var folder = LoadProcesses.TempFolder();
        try
        {
            var database = new SqliteDatabase(Path.Combine(folder, "bench.db"));
            BackendSchema.Register(database);
            database.Migrate();
            // A single transaction holds all the inserts, and one command is reused with only its
            // parameter changing, which keeps the setup short for up to 100,000 players.
            database.Write((connection, transaction) =>
            {
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO accounts (user_id, secret_salt, secret_hash, created_at) VALUES ($user, x'00', x'00', 0);";
                var user = insert.Parameters.Add("$user", Microsoft.Data.Sqlite.SqliteType.Text);
                for (var i = 0; i < players; i++)
                {
                    user.Value = "bench-" + i.ToString(CultureInfo.InvariantCulture);
                    insert.ExecuteNonQuery();
                }
                return 0;
            });
            var store = new SqliteStatisticsStore(database);
            // The fixed seed gives the same sequence of modes and scores on each run, so results
            // can be compared.
            var random = new Random(7);
            var now = DateTimeOffset.UtcNow;
            var clock = Stopwatch.StartNew();
            for (var round = 0; round < rounds; round++)
            {
                // WhenAll runs through the whole Select before it waits, so a round's updates are
                // all started first and the next round begins only when the last has finished. The
                // lambda is called for one account after another, so the shared Random is never
                // used by two calls at once.
                await Task.WhenAll(Enumerable.Range(1, players).Select(account =>
                {
                    var mode = BackendStatistics.ModeWords[random.Next(BackendStatistics.ModeWords.Count)];
                    var score = random.Next(0, 1000);
                    return store.UpdateAsync(account,
                        [new StatisticUpdate(mode + BackendStatistics.WeeklySuffix, score), new StatisticUpdate(mode + BackendStatistics.DailySuffix, score)], now);
                }));
            }
            // A post counts once although it carries a weekly and a daily value. With the defaults
            // that is 50,000 posts; 2.5 s would print 20,000 posts/s and 50 µs each.
            var posts = (double)players * rounds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{posts:0} posts in {clock.Elapsed.TotalSeconds:0.00} s: {posts / clock.Elapsed.TotalSeconds:0} posts/s, {clock.Elapsed.TotalMicroseconds / posts:0.0} µs each"));
            return 0;
        }
        finally
        {
            LoadProcesses.DeleteFolder(folder);
        }
    }
}
