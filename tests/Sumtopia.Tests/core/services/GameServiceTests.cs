/*
 * Checks the game service and its configuration model: which character list a mode reads, how ids
 * are looked up, what the defaults are and where the offline flag lives. Some tests parse the
 * GameConfig.json found beside the test binaries, so they guard the data itself; others use a few
 * lines of inline JSON or an empty model, so they guard the rules alone. FakeNetwork stands in for
 * the network layer that holds the offline flag. The bot-pick test replaces the static
 * GameRandom.Source and has to put it back.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// GameRandom.Source is static and one test below replaces it.
/// </summary>
[Collection(GameRandomCollection.Name)]
public sealed class GameServiceTests
{
    private sealed class FakeNetwork : IOfflineModeSource
    {
        public bool OfflineMode { get; set; }
    }

    /// <summary>
    /// Reads the file again on each call, so a missing or malformed file fails the calling test
    /// itself and not a static initializer.
    /// </summary>
    private static GameConfigModel Shipped()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "GameConfig.json");
        return GameConfigModel.FromJson(File.ReadAllText(path));
    }

    private static readonly GameModes[] AllModes = Enum.GetValues<GameModes>();

    [Fact]
    public void Shipped_configuration_seats_every_bot_pick_in_every_mode()
    {
        var config = Shipped();
        Assert.True(config.BasketBalls.Length >= 8);
        // Bots draw their ids from the first six or eight basketball characters whatever the mode,
        // so the list of each mode has to contain these same ids. Shortening one list below them
        // makes the lookup further down return null.
        var botIds = config.BasketBalls.Take(8).Select(c => c.Id).ToArray();
        var service = new GameService(new FakeNetwork(), config);

        foreach (var mode in AllModes)
        {
            service.GameMode = mode;
            var list = service.GetCharacterList();
            Assert.NotEmpty(list);
            // A lookup by id returns the first match, so a second character with the same id could
            // not be reached.
            Assert.Equal(list.Length, list.Select(c => c.Id).Distinct().Count());
            foreach (var id in botIds) Assert.NotNull(service.GetCharacter(id));

            foreach (var character in list)
            {
                Assert.False(string.IsNullOrWhiteSpace(character.Name), $"{mode} {character.Id} has no name");
                Assert.False(string.IsNullOrWhiteSpace(character.AssetPath));
                Assert.False(string.IsNullOrWhiteSpace(character.IconPath));
                Assert.False(string.IsNullOrWhiteSpace(character.Prefab));
                Assert.InRange(character.Price, 0, 10000);
                Assert.InRange(character.Percent, 1, 100);
            }

            // The character a fresh profile has chosen must be owned without paying.
            var chosen = service.GetCharacter(mode == GameModes.Racing ? 2 : 1);
            Assert.NotNull(chosen);
            Assert.Equal(0, chosen.Price);
        }
    }

    [Fact]
    public void Every_character_picture_is_shipped()
    {
        var config = Shipped();
        var lists = new[] { config.Cars, config.Boats, config.BasketBalls, config.ClimbPlayers, config.Dragons, config.TowerPlayers };
        var root = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var character in lists.SelectMany(l => l))
        {
            // The configured paths carry no extension, so it is added here. The path is also the
            // assertion message, which names the missing picture.
            Assert.True(File.Exists(Path.Combine(root, character.AssetPath + ".png")), character.AssetPath);
            Assert.True(File.Exists(Path.Combine(root, character.IconPath + ".png")), character.IconPath);
        }
    }

    [Fact]
    public void Construction_reads_the_shipped_resource()
    {
        var service = new GameService(new FakeNetwork());
        // A service made without a configuration gets a model of its own, so the car counts are
        // compared, not the references.
        Assert.Equal(Shipped().Cars.Length, service.GameConfig.Cars.Length);
    }

    [Theory]
    [InlineData(GameModes.Racing, "Cars")]
    [InlineData(GameModes.Fishing, "Boats")]
    [InlineData(GameModes.Climbing, "ClimbPlayers")]
    [InlineData(GameModes.BasketBall, "BasketBalls")]
    [InlineData(GameModes.Zombie, "Dragons")]
    [InlineData(GameModes.Tower, "TowerPlayers")]
    public void Each_mode_reads_its_own_list(GameModes mode, string field)
    {
        // Every list holds one character named after its field, with id 7.
        var json = "{" + string.Join(",", new[] { "Cars", "Boats", "BasketBalls", "ClimbPlayers", "Dragons", "TowerPlayers" }
            .Select(f => $"\"{f}\":[{{\"Id\":7,\"Name\":\"{f}\"}}]")) + "}";
        // All six lists share id 7, so a lookup in the wrong list would still find something; only
        // the name reveals it. For Fishing the expected name is "Boats", and any other name shows
        // which field was read instead.
        var service = new GameService(new FakeNetwork(), GameConfigModel.FromJson(json)) { GameMode = mode };

        Assert.Equal(field, Assert.Single(service.GetCharacterList()).Name);
        Assert.Equal(field, service.GetCharacter(7)?.Name);
        // An id that is in no list gives null, not an exception.
        Assert.Null(service.GetCharacter(8));
    }

    [Fact]
    public void Defaults_before_any_screen_sets_them()
    {
        var config = Shipped();
        var service = new GameService(new FakeNetwork(), config);
        Assert.Equal(GameModes.Racing, service.GameMode);
        // Same, not Equal: the service hands out the configuration's own array, so a caller that
        // changed an element would change it for everyone.
        Assert.Same(config.Cars, service.GetCharacterList());
        Assert.Empty(service.RoomConfig.QuestionTypeList);
        Assert.Equal(0, service.RoomConfig.Range);
    }

    [Fact]
    public void Unsupported_mode_names_the_value()
    {
        // C# accepts the cast of any int to an enum, so setting the mode succeeds. The failure
        // comes only when a list or a character is asked for, and both paths must give the same
        // message.
        var service = new GameService(new FakeNetwork(), new GameConfigModel()) { GameMode = (GameModes)9 };
        Assert.Equal("Not support game mode: 9", Assert.Throws<NotSupportedException>(() => service.GetCharacterList()).Message);
        Assert.Equal("Not support game mode: 9", Assert.Throws<NotSupportedException>(() => service.GetCharacter(1)).Message);
    }

    [Fact]
    public void Offline_flag_is_the_network_layers()
    {
        var network = new FakeNetwork();
        var service = new GameService(network, new GameConfigModel());
        // The service keeps no copy of the flag. The write lands in the network object, and a
        // later change made there is seen when the service is read.
        service.IsOfflineMode = true;
        Assert.True(network.OfflineMode);
        network.OfflineMode = false;
        Assert.False(service.IsOfflineMode);
    }

    [Fact]
    public void Absent_fields_keep_defaults_and_the_first_duplicate_wins()
    {
        // The price stays 0 although the second car with id 3 has 9, which shows that duplicates
        // are not merged. Boats is absent from the JSON and still comes back as an empty list, so
        // the boat lookup can return null without failing.
        var config = GameConfigModel.FromJson("""{"Cars":[{"Id":3,"Name":"first"},{"Id":3,"Name":"second","Price":9}],"numberofmodels":2}""");
        var car = config.GetCarCharacter(3)!;
        Assert.Equal("first", car.Name);
        Assert.Equal(0, car.Price);
        Assert.Equal("", car.AssetPath);
        Assert.Empty(config.Boats);
        Assert.Null(config.GetBoatCharacter(3));
    }

    /// <summary>
    /// The mode decides only how many basketball characters take part: six, or eight for Climbing
    /// and BasketBall. The pick itself comes from BasketBalls even in a mode that has a list of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Tower, 6)]
    [InlineData(GameModes.Racing, 6)]
    [InlineData(GameModes.Fishing, 6)]
    [InlineData(GameModes.Zombie, 6)]
    [InlineData(GameModes.Climbing, 8)]
    [InlineData(GameModes.BasketBall, 8)]
    public void Bot_pick_draws_from_the_first_basketball_characters(GameModes mode, int count)
    {
        var config = Shipped();
        // Cleared first, so that the final check proves the pick itself wrote the count.
        config.numberofmodels = 0;
        var previous = GameRandom.Source;
        // Such a large value makes the draw land on the last allowed index. For Tower the range is
        // (0, 6) with the upper end excluded, so the index is 5 and BasketBalls[5] is expected.
        var random = new CyclingRandom(int.MaxValue);
        GameRandom.Source = random;
        try
        {
            var picked = config.GetRandomCharacter(mode);
            Assert.Equal([(0, count)], random.Asked);
            Assert.Same(config.BasketBalls[count - 1], picked);
            Assert.Equal(count, config.numberofmodels);
        }
        finally
        {
            // Restored even when an assertion fails; otherwise later tests would go on drawing
            // from this scripted source.
            GameRandom.Source = previous;
        }
    }
}
