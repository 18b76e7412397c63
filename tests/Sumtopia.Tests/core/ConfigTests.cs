/*
 * Tests the static Config class: coins, sound and music, unlocked characters, win and loss counts,
 * coin rates and device rating. ConfigTests works on the Store it gets from FreshConfig and checks
 * both the raw keys and the number of saves, so renaming a key or dropping a flush fails here.
 * StoredSettingsFileTests uses a store in a real folder instead, and reads it back through a
 * second store while the first is still in use.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Engine.Testing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core;

[Collection(HeadlessHostCollection.Name)]
public sealed class ConfigTests : FreshConfig
{
    [Fact]
    public void Fresh_installation_has_thirty_coins_sound_music_and_nothing_else()
    {
        // Both flags start false, so the true values asserted below can only come from the
        // getters' defaults.
        Config.isSound = false;
        Config.isMusic = false;
        Config.GetSound();
        Config.GetMusic();
        Config.GetGold();

        Assert.True(Config.isSound);
        Assert.True(Config.isMusic);
        Assert.Equal(30, Config.currGold);
        Assert.False(Config.GetUnlockCharacter("BasketBall", 4));
        Assert.False(Config.Get_IsFirstSetName());
        foreach (var range in new[] { 10, 20, 50, 100 })
        {
            Assert.Equal(0, Config.Get_WinCount_Range(range));
            Assert.Equal(0, Config.Get_LoseCount_Range(range));
        }
        // Reading defaults must not write: no save has happened.
        Assert.Equal(0, Store.SaveCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Sound_and_music_flags_are_stored_as_one_or_zero_and_flushed(bool value, int stored)
    {
        Config.SetSound(value);
        Config.SetMusic(value);
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, Store.GetInt("sound", -1));
        Assert.Equal(stored, Store.GetInt("music", -1));
        Assert.Equal(2, Store.SaveCount);

        // The flags in memory are set to the opposite value, so the getters pass only if they
        // reload from the store.
        Config.isSound = !value;
        Config.isMusic = !value;
        Config.GetSound();
        Config.GetMusic();
        Assert.Equal(value, Config.isSound);
        Assert.Equal(value, Config.isMusic);
    }

    [Fact]
    public void Set_gold_raises_the_event_before_storing_even_for_the_same_balance()
    {
        var seen = new List<(int Memory, int Stored)>();
        // Each call notes the balance in memory and the one in the store at the moment of the
        // event; -1 means nothing is stored yet.
        Config.ChangeGold listener = () => seen.Add((Config.currGold, Store.GetInt("gold", -1)));
        Config.OnChangeGold += listener;
        try
        {
            Config.SetGold(55);
            Config.SetGold(55);
            Config.SetGold(-5);
        }
        finally
        {
            // The event belongs to the static Config, so a listener left on it would outlive this
            // test.
            Config.OnChangeGold -= listener;
        }

        // In each pair memory is already new while the store is still old: the first 55 finds no
        // key, and -5 finds 55. The second 55 shows that an unchanged balance raises the event
        // too.
        Assert.Equal([(55, -1), (55, 55), (-5, 55)], seen);
        Assert.Equal(-5, Store.GetInt("gold", 0));
        Assert.Equal(3, Store.SaveCount);
        Config.currGold = 0;
        Config.GetGold();
        Assert.Equal(-5, Config.currGold);
    }

    [Fact]
    public void Unlocked_character_key_names_mode_and_id()
    {
        Config.SetUnlockCharacter(nameof(GameModes.BasketBall), 4);

        Assert.Equal(1, Store.GetInt("character_BasketBall_4"));
        Assert.True(Config.GetUnlockCharacter("BasketBall", 4));
        Assert.False(Config.GetUnlockCharacter("BasketBall", 5));
        Assert.False(Config.GetUnlockCharacter("Racing", 4));
        Assert.Equal(1, Store.SaveCount);
    }

    [Fact]
    public void Win_and_loss_counts_are_per_range_and_flushed()
    {
        Config.Add_WinCount_Range(20);
        Config.Add_WinCount_Range(20);
        Config.Add_LoseCount_Range(20);
        Config.Add_LoseCount_Range(100);

        Assert.Equal(2, Store.GetInt("wincount_range_20"));
        Assert.Equal(1, Store.GetInt("losecount_range_20"));
        Assert.Equal(1, Config.Get_LoseCount_Range(100));
        Assert.Equal(0, Config.Get_WinCount_Range(10));
        // Four additions, four saves: each one flushes by itself.
        Assert.Equal(4, Store.SaveCount);
    }

    [Fact]
    public void First_set_name_flag()
    {
        Config.Set_IsFirstSetName();
        Assert.Equal(1, Store.GetInt("firstSetName"));
        Assert.True(Config.Get_IsFirstSetName());
    }

    /// <summary>
    /// Ranges without a rate of their own, such as 30 and 0, get the lowest rate of 0.5.
    /// </summary>
    [Theory]
    [InlineData(10, 0.5f)]
    [InlineData(20, 0.75f)]
    [InlineData(50, 1.0f)]
    [InlineData(100, 1.0f)]
    [InlineData(30, 0.5f)]
    [InlineData(0, 0.5f)]
    public void Coin_rate_by_range(int range, float rate) => Assert.Equal(rate, Config.Get_Rate_ReceiveGold_by_Range(range));

    /// <summary>
    /// The first and fourth rows differ only in the screen: 1080 x 2340 has 2,527,200 pixels and
    /// rates 2, while 1920 x 1080 has 2,073,600 and rates 3.
    /// </summary>
    [Theory]
    [InlineData(50, 8, 1024, 1080, 2340, 2)]
    [InlineData(5, 1, 256, 720, 1280, 0)] // 1000 points against a load of 62.5
    [InlineData(50, 8, 1024, 320, 240, 3)]
    [InlineData(50, 8, 1024, 1920, 1080, 3)]
    [InlineData(25, 4, 100, 1920, 1080, 0)] // 2000 x 2 / 2 = 2000
    [InlineData(15, 2, 512, 800, 600, 1)] // 2600 points, load 36
    public void Device_rating(int shader, int cpus, int vram, int width, int height, int level) =>
        Assert.Equal(level, Config.CheckQualitySetting(shader, cpus, vram, width, height));
}

/// <summary>Settings written through the game reach the settings file at once, so nothing is lost if the game is killed.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class StoredSettingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sumtopia-settings-").FullName;
    private readonly HeadlessGame game = new();

    public void Dispose()
    {
        // The game goes first, so that it has ended before its settings folder is deleted.
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_flushed_setting_is_in_the_file_before_the_game_ends()
    {
        var store = Sumtopia.Engine.KeyValueStore.Open(folder);
        // Config and the player manager below share this one store, so their writes land in the
        // same folder.
        game.Host.InstallServices(s => s.AddSingleton(new ConfigState(store)));
        var players = new PlayerManager(new GameService(new LocalOfflineMode(), new GameConfigModel()), store, folder);

        Config.SetGold(77);
        Config.SetSound(false);
        Config.SetUnlockCharacter("Tower", 5);
        Config.Add_WinCount_Range(50);
        Config.SetUpdateScoreDAY("Fishing", 1_800_000_000, 12);
        players.SaveNickName("Lan");
        players.SaveAge(8);

        // The first store is neither closed nor disposed, so the values found here had already
        // reached the disk.
        var reopened = Sumtopia.Engine.KeyValueStore.Open(folder);
        Assert.Equal(77, reopened.GetInt("gold"));
        // The fallback is 1, so a 0 proves that the switched-off sound was really stored.
        Assert.Equal(0, reopened.GetInt("sound", 1));
        Assert.Equal(1, reopened.GetInt("character_Tower_5"));
        Assert.Equal(1, reopened.GetInt("wincount_range_50"));
        // The mode name follows the key prefix directly, with no separator.
        Assert.Equal(12, reopened.GetInt("last_score_dayFishing"));
        Assert.Equal("Lan", reopened.GetString("NickName"));
        Assert.Equal(8, reopened.GetInt("Age"));
    }
}
