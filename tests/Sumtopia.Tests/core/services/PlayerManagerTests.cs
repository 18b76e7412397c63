/*
 * Checks the stored player profile: identity, game mode, chosen character, room setup, best scores
 * and avatar. xUnit makes a new instance for each test, so each one starts with an empty in-memory
 * store, its own game service and its own temporary folder, which Dispose deletes. Most values go
 * through the store, whose SaveCount shows which saves also flush, while the avatar is a PNG file
 * in the folder. Two modes are in play: the game service's current mode picks the character key,
 * and the mode saved in the profile picks the best-score rule.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Questions;

namespace Sumtopia.Tests.Core.Services;

public sealed class PlayerManagerTests : IDisposable
{
    private readonly MemoryKeyValueStore store = new();
    private readonly GameService gameService = new(new Offline(), new GameConfigModel());
    private readonly string folder = Directory.CreateTempSubdirectory("sumtopia-profile-").FullName;
    private readonly PlayerManager players;

    public PlayerManagerTests()
    {
        // No game host is made here, and the shared picture below needs the engine's loaders.
        EngineLoaders.Register();
        players = new PlayerManager(gameService, store, folder);
    }

    /// <summary>
    /// Recursive because tests leave files such as avatar.png in the folder, and a plain delete
    /// fails on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Offline : IOfflineModeSource
    {
        public bool OfflineMode { get; set; } = true;
    }

    [Fact]
    public void Fresh_installation()
    {
        Assert.Equal("", players.GetUserId());
        Assert.Equal(0, players.GetAge());
        // The stored mode defaults to BasketBall, while a new game service starts in Racing; the
        // two defaults are independent.
        Assert.Equal(GameModes.BasketBall, players.GetGameMode());
        var room = players.LoadRoomConfig();
        Assert.Equal(10, room.Range);
        Assert.Equal([QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction], room.QuestionTypeList);
        foreach (var mode in Enum.GetValues<GameModes>())
        {
            gameService.GameMode = mode;
            // Racing falls back to character 2 and the other modes to 1. These are the ids that
            // the shipped configuration must offer at price 0, so a change here needs a matching
            // change in the data.
            Assert.Equal(mode == GameModes.Racing ? 2 : 1, players.GetCharacter());
        }
        Assert.Equal(Path.Combine(folder, "avatar.png"), players.AvatarPath);
    }

    [Fact]
    public void Random_nickname_is_made_once_and_stored()
    {
        // With nothing stored, this call makes eight lowercase hex digits, writes them under
        // NickName and flushes once. The later call with true returns that same stored name.
        var name = players.GetNickName(false);
        Assert.Matches("^[0-9a-f]{8}$", name);
        Assert.Equal(name, store.GetString("NickName"));
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(name, players.GetNickName(true));

        players.SaveNickName("Lan 2");
        Assert.Equal("Lan 2", players.GetNickName(true));
    }

    [Fact]
    public void Identity_round_trips_and_flushes()
    {
        players.SaveUserId("0f8fad5b-d9cb-469f-a165-70867728950e");
        players.SaveAge(7);
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", players.GetUserId());
        Assert.Equal(7, players.GetAge());
        // One flush for each of the two saves.
        Assert.Equal(2, store.SaveCount);
    }

    [Fact]
    public void Character_key_follows_the_game_services_mode()
    {
        players.SaveGameMode(GameModes.Racing); // the stored mode does not choose the key
        gameService.GameMode = GameModes.Tower;
        players.SaveCharacter(3);

        // The key is the mode's name followed by "_Id", so each mode remembers its own character.
        // Back in Racing nothing has been stored, and the default 2 is returned.
        Assert.Equal(3, store.GetInt("Tower_Id"));
        Assert.Equal(3, players.GetCharacter());
        gameService.GameMode = GameModes.Racing;
        Assert.Equal(2, players.GetCharacter());
    }

    /// <summary>
    /// Parsing is all or nothing. "0,,8" does not become 0 and 8: one empty, non-numeric or
    /// overflowing part drops the whole text and gives the default 0 and 1. Order is kept, as "8,0"
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("0,1,8", new[] { 0, 1, 8 })]
    [InlineData("8,0", new[] { 8, 0 })]
    [InlineData("14", new[] { 14 })]
    [InlineData("0,,8", new[] { 0, 1 })]
    [InlineData("0,1,", new[] { 0, 1 })]
    [InlineData("", new[] { 0, 1 })]
    [InlineData("a,b", new[] { 0, 1 })]
    [InlineData("99999999999", new[] { 0, 1 })]
    [InlineData("3,42", new[] { 3, 42 })] // unknown families pass through
    public void Stored_families_load_in_order_or_fall_back(string stored, int[] families)
    {
        store.SetString("QuestionTypes", stored);
        Assert.Equal(families, players.LoadRoomConfig().QuestionTypeList.Select(t => (int)t));
    }

    [Fact]
    public void Room_config_and_mode_are_stored_without_flush()
    {
        players.SaveRoomConfig(new RoomConfigInfo { Range = 50, QuestionTypeList = [QuestionTypes.Counting, QuestionTypes.IntegerAddition, QuestionTypes.FractionLower] });
        players.SaveGameMode(GameModes.Zombie);

        // Both saves write to the store without flushing it, unlike the identity saves, yet the
        // values can be read back from the same store at once.
        Assert.Equal(0, store.SaveCount);
        // Families are stored as enum numbers in the order chosen, not sorted: Counting is 8,
        // IntegerAddition 0 and FractionLower 14.
        Assert.Equal("8,0,14", store.GetString("QuestionTypes"));
        var loaded = players.LoadRoomConfig();
        Assert.Equal(50, loaded.Range);
        Assert.Equal([QuestionTypes.Counting, QuestionTypes.IntegerAddition, QuestionTypes.FractionLower], loaded.QuestionTypeList);
        Assert.Equal(GameModes.Zombie, players.GetGameMode());
    }

    /// <summary>
    /// In Racing and Climbing a lower time wins, and milliseconds are shown as seconds: 45678 gives
    /// "45.68s", 50000 leaves it alone and 45000 replaces it, so two flushes. Climbing's 2000000
    /// does not beat the starting best of 1000 seconds, so nothing is stored. In BasketBall and
    /// Tower a higher score wins and a tie does not count: 12 and 13 are stored, 9 and the second
    /// 12 are not.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Racing, new[] { 45678f, 50000f, 45000f }, new[] { "45.68s", "45.68s", "45.00s" }, 2)]
    [InlineData(GameModes.Climbing, new[] { 2000000f }, new[] { "1000.00s" }, 0)]
    [InlineData(GameModes.BasketBall, new[] { 12f, 9f, 12f, 13f }, new[] { "12", "12", "12", "13" }, 2)]
    [InlineData(GameModes.Tower, new[] { 0f }, new[] { "0" }, 0)]
    public void Best_score_keeps_the_better_of_the_stored_mode(GameModes mode, float[] scores, string[] texts, int flushes)
    {
        players.SaveGameMode(mode);
        gameService.GameMode = GameModes.Fishing; // the current mode does not matter here
        // Select is lazy, so the scores are submitted one by one inside this assertion. The flush
        // count can only be checked after it.
        Assert.Equal(texts, scores.Select(players.GetBestScore));
        Assert.Equal(flushes, store.SaveCount);
        // The key is written only together with a flush, so a mode without an improvement leaves
        // no key behind.
        Assert.Equal(store.HasKey(mode + "_HighSCore"), flushes > 0);
    }

    [Fact]
    public async Task Avatar_round_trips_through_the_png_file()
    {
        var pixels = new byte[3 * 2 * 4];
        // The largest value is 23 * 11 = 253, which fits a byte, so all 24 bytes differ and a
        // swapped row or colour channel would show.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 11);
        await players.SaveAvatar(new Texture(3, 2, pixels));

        Assert.True(File.Exists(Path.Combine(folder, "avatar.png")));
        // A finished save must leave no temporary file beside the picture.
        Assert.False(File.Exists(Path.Combine(folder, "avatar.png.tmp")));
        var avatar = players.GetAvatar();
        Assert.Equal((3, 2), (avatar.Width, avatar.Height));
        Assert.Equal(pixels, avatar.Pixels);

        // Saving again replaces the picture.
        await players.SaveAvatar(Texture.SolidColor(Color.Red, 5));
        Assert.Equal(5, players.GetAvatar().Width);
    }

    [Fact]
    public void Without_an_avatar_file_the_default_avatar_is_given()
    {
        var avatar = players.GetAvatar();
        var shared = CoreAssets.Sprite(PlayerManager.DefaultAvatarPath).Texture;
        Assert.Equal(shared.Pixels, avatar.Pixels);
        // The caller may dispose whatever GetAvatar returns. The default picture is shared, so
        // disposing the returned texture must leave the shared one usable.
        avatar.Dispose();
        Assert.False(shared.IsDisposed);
    }

    [Fact]
    public void An_unreadable_avatar_file_gives_the_default_avatar()
    {
        // The file exists but cannot be decoded. The profile then falls back as if there were no
        // file, without letting the error reach the caller.
        File.WriteAllText(players.AvatarPath, "not a picture");
        Assert.Equal("DefaultAvatar", players.GetAvatar().Name);
    }

    [Theory]
    [InlineData(false, true, typeof(InvalidOperationException))] // no kept pixels and never drawn
    [InlineData(true, false, typeof(IOException))] // the data folder sits under a file
    public async Task A_failed_avatar_save_fails_through_its_task_and_writes_nothing(bool withPixels, bool folderCanBeMade, Type error)
    {
        File.WriteAllText(Path.Combine(folder, "blocker"), "");
        // A folder cannot be created below "blocker", because that is a file; this is what forces
        // the IOException case.
        var dataFolder = folderCanBeMade ? folder : Path.Combine(folder, "blocker", "profile");
        var manager = new PlayerManager(gameService, store, dataFolder);
        var texture = withPixels ? Texture.SolidColor(Color.Red) : new Texture(2, 2);

        var save = manager.SaveAvatar(texture);

        // Checked before any await: the error must already sit in the returned task, and the call
        // on its own must not throw.
        Assert.True(save.IsFaulted);
        Assert.IsAssignableFrom(error, await Assert.ThrowsAnyAsync<Exception>(() => save));
        Assert.False(File.Exists(manager.AvatarPath));
    }
}
