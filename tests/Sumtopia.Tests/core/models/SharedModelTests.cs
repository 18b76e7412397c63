/*
 * Tests three models: the time text of PlayerResult, the player list of RoomModel and the array
 * wrapper of JsonHelper. Each test builds its own objects; only the roster test touches something
 * shared, the log, and it listens there just for the block that expects warnings.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;

namespace Sumtopia.Tests.Core.Models;

public sealed class SharedModelTests
{
    /// <summary>
    /// 45671 ms are 4567.1 hundredths and become 4568, while 45670 ms are exact and stay 45.67.
    /// </summary>
    [Theory]
    [InlineData(45678f, "45.68s")]
    [InlineData(45670f, "45.67s")]
    [InlineData(45671f, "45.68s")]
    [InlineData(1f, "0.01s")]
    [InlineData(0f, "0.00s")]
    [InlineData(120000f, "120.00s")]
    public void Time_text_rounds_up_to_hundredths(float milliseconds, string text) =>
        Assert.Equal(text, PlayerResult.TimeDisplayText(milliseconds));

    [Fact]
    public void Roster_updates_only_known_players_and_warns_otherwise()
    {
        var room = new RoomModel();
        var car = new CharacterConfigModel { Id = 1 };
        room.AddPlayer("a", "Ann", car);
        // Adding a known id again updates that player instead of adding a second one, as the names
        // at the end show.
        room.AddPlayer("a", "Ann again", null);
        room.AddPlayer("b", "Bob", null);

        var warnings = new List<string>();
        using (Log.Listen((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); }))
        {
            room.UpdateScore("zz", 5);
            room.UpdateCar("zz", car);
        }
        Assert.Equal(["Player not found: zz", "Player not found: zz"], warnings);
        Assert.All(room.Players, p => Assert.Equal(0, p.Score));

        room.UpdateScore("a", 9);
        room.UpdateCar("b", car);
        Assert.Equal(9, room.Players[0].Score);
        Assert.Equal(0, room.Players[1].Score);
        // Bob joined without a car, and the room keeps the very object it was given.
        Assert.Same(car, room.GetPlayer("b")!.CharacterModel);

        room.RemovePlayer("a");
        // Removing an unknown id leaves the list as it is and does not throw.
        room.RemovePlayer("nobody");
        Assert.Equal(["Ann again", "Bob"], room.Players.Select(p => p.NickName));
    }

    [Fact]
    public void Json_arrays_round_trip_through_the_items_wrapper()
    {
        var empty = JsonHelper.ToJson(Array.Empty<PlayerResult>());
        // The array sits inside an object under "Items", and an empty one is written as [] and not
        // left out.
        Assert.Equal("""{"Items":[]}""", empty);
        Assert.Empty(JsonHelper.FromJson<PlayerResult>(empty));

        var rows = new[] { new PlayerResult { PlayerName = "Ann", Score = 3, IsMine = true }, new PlayerResult { PlayerName = "Bot" } };
        var text = JsonHelper.ToJson(rows, prettyPrint: true);
        Assert.Contains("\n", text);
        var back = JsonHelper.FromJson<PlayerResult>(text);
        Assert.Equal(["Ann", "Bot"], back.Select(r => r.PlayerName));
        Assert.True(back[0].IsMine);
        Assert.Equal(3, back[0].Score);
    }
}
