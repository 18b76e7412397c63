/*
 * Checks the key-value store against a real temporary folder: typed values that survive reopening,
 * recovery from damaged or half-written files, parallel saves and a write that fails. Open makes a
 * new store over the same folder on each call, so reading through a second store shows what
 * reached the disk and not what the first one holds in memory. A log listener gathers messages for
 * the tests that expect an error, or expect none. The last test covers DataFolder.Resolve, which
 * chooses the folder for the data.
 */
namespace Sumtopia.Engine.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<(LogLevel Level, string Message)> logged = [];
    private readonly IDisposable listening;

    public KeyValueStoreTests() => listening = Log.Listen((level, message) => logged.Add((level, message)));

    public void Dispose()
    {
        // The listener is registered with the static Log, so it has to be removed or it would go
        // on collecting messages after the test.
        listening.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The clock is fixed so that the time stamp in the name of a corrupt file moved aside is known
    /// in advance.
    /// </summary>
    private KeyValueStore Open() => KeyValueStore.Open(folder.Path, new Testing.ManualClock(new DateTime(2026, 3, 1, 12, 30, 0, DateTimeKind.Utc)));

    [Fact]
    public void Values_survive_a_save_and_reopen_with_their_types()
    {
        var store = Open();
        store.SetInt("coins", 120);
        store.SetFloat("volume", 0.35f);
        // JSON has no number for NaN, so this value shows that the store's format can carry it all
        // the same.
        store.SetFloat("odd", float.NaN);
        store.SetString("name", "Mai \"ö\" ");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var reopened = Open();
        Assert.Equal(120, reopened.GetInt("coins"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("odd")));
        Assert.Equal("Mai \"ö\" ", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        // A key read as another type gives the default, as the value has one type.
        Assert.Equal(7, reopened.GetInt("volume", 7));
        Assert.Equal("", reopened.GetString("coins"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    /// <summary>
    /// The rows cover broken syntax, a root that is no object, a value of the wrong type, a section
    /// that is no object, an empty file, and keys repeated inside a section and at the top. Each is
    /// treated as corrupt as a whole; no part of it is kept.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"coins\": \"many\"}}")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"coins\": 1, \"coins\": 2}}")]
    [InlineData("{\"ints\": {}, \"ints\": {}}")]
    public void Corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        var path = folder.File(KeyValueStore.DefaultFileName);
        File.WriteAllText(path, content);

        var store = Open();
        Assert.False(store.HasKey("coins"));
        var aside = path + ".corrupt-20260301-123000";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        // The file was moved and not copied, so the bad content is not met again on the next
        // start.
        Assert.False(File.Exists(path));
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Message.Contains(aside, StringComparison.Ordinal));

        store.SetInt("coins", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void Crash_between_write_and_rename_keeps_the_old_values_and_clears_the_temp_file()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.Save();
        // The next save died after writing part of its temp file.
        File.WriteAllText(store.FilePath + ".tmp", "{\"ints\": {\"level\": 4");

        var reopened = Open();
        // The cut temp file held level 4, but the main file is whole and wins with 3.
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void First_save_cut_before_its_rename_is_recovered_when_the_temp_file_is_whole()
    {
        var path = folder.File(KeyValueStore.DefaultFileName);
        var writer = Open();
        writer.SetString("lang", "vi");
        writer.Save();
        // Gives the state just before a first rename: a whole temp file and no main file. The temp
        // file is then the single copy of the data, so it is used instead of being deleted.
        File.Move(path, path + ".tmp");

        Assert.Equal("vi", Open().GetString("lang"));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Saves_from_several_threads_at_once_all_land_and_leave_a_whole_file()
    {
        var store = Open();
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // The threads share eight keys with 25 writes each, so the final value of a key
            // depends on timing. That is why the check below compares against the store in memory
            // and not against fixed numbers.
            store.SetInt($"key{i % 8}", i);
            store.Save();
        });
        store.SetInt("last", 1);
        store.Save();

        Assert.DoesNotContain(logged, l => l.Level != LogLevel.Info);
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("last"));
        // The default of -1 is never written by the loop, so a missing key cannot pass as a match.
        for (var k = 0; k < 8; k++) Assert.Equal(store.GetInt($"key{k}"), reopened.GetInt($"key{k}", -1));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void Save_that_cannot_write_is_logged_and_keeps_values_in_memory()
    {
        var blocked = folder.File("blocked");
        // A plain file stands where the folder would have to be, so the save cannot create its
        // file.
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new KeyValueStore(Path.Combine(blocked, "settings.json"));
        store.SetInt("coins", 5);
        store.Save();
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Message.Contains("could not save", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag is used as given, while the XDG and home paths get a Sumtopia folder added. A
    /// relative XDG path is passed over and the choice falls to home.
    /// </summary>
    [Theory]
    [InlineData("/games/data", "/xdg", "/games/data")]
    [InlineData(null, "/xdg", "/xdg/Sumtopia")]
    [InlineData(null, "relative/xdg", "/home/kid/.local/share/Sumtopia")]
    [InlineData(null, null, "/home/kid/.local/share/Sumtopia")]
    public void Data_folder_prefers_the_flag_then_xdg_then_home(string? dataDir, string? xdg, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(dataDir, xdg, "/home/kid"));
    }
}
