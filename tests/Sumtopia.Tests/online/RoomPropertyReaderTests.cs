/*
 * Exercises the reader that turns a loose table of room properties into typed values: the room
 * description, the bot seats, the tower order and a player's character id. Tests start from one
 * sound room built by Room and change single entries, so a refusal can be traced to the entry
 * changed. The Try methods answer false for content they can't use, while ReadCharacterId falls
 * back to a default instead.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Questions;

namespace Sumtopia.Tests.Online;

/// <summary>Reading rooms written by peers, who may send anything.</summary>
public sealed class RoomPropertyReaderTests
{
    /// <summary>
    /// Builds a new table on each call, so no case sees another's changes. A null value removes the
    /// key, which is how a case expresses a missing property; any other value replaces or adds an
    /// entry.
    /// </summary>
    private static PropertyTable Room(params (string Key, object? Value)[] changes)
    {
        var table = new PropertyTable
        {
            ["st"] = 0, ["gm"] = 3, ["r"] = 20, ["dn"] = "Ann", ["QT_IntegerAddition"] = 0, ["QT_Counting"] = 8,
            ["BOT_1"] = "Mai:3", ["BOT_2"] = "Leo:7", ["BOT_3"] = "Zoe:1",
        };
        foreach (var (key, value) in changes)
        {
            if (value is null) table.Remove(key);
            else table[key] = value;
        }
        return table;
    }

    [Fact]
    public void a_room_written_by_the_room_service_reads_back()
    {
        Assert.True(RoomPropertyReader.TryRead(Room(("st", 1)), out var room));
        // The expected value borrows the read room's own Families, so this line settles the other
        // fields; the families are compared element by element below.
        Assert.Equal(new RoomDescription(RoomStatus.InGame, GameModes.BasketBall, 20, "Ann", room.Families), room);
        Assert.Equal([QuestionTypes.IntegerAddition, QuestionTypes.Counting], room.Families);
        // Numbers are accepted in more than one form: the range as decimal text and the mode as a
        // byte. The malformed cases show the limits, such as a float mode.
        Assert.True(RoomPropertyReader.TryRead(Room(("r", "50"), ("gm", (byte)5)), out var digits));
        Assert.Equal((50, GameModes.Tower), (digits.Range, digits.Mode));
    }

    /// <summary>
    /// One bad entry is enough to refuse the room: QT_Other is added beside two sound families, and
    /// its value 15 still makes the whole room unreadable.
    /// </summary>
    public static TheoryData<string, string, object?> Malformed => new()
    {
        { "status missing", "st", null },
        { "status out of range", "st", 2 },
        { "mode out of range", "gm", 6 },
        { "mode as a float", "gm", 3.0f },
        { "range not offered", "r", 30 },
        { "range as words", "r", "twenty" },
        { "host not text", "dn", 7 },
        { "family out of range", "QT_Other", 15 },
        { "family as an array", "QT_IntegerAddition", new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void a_malformed_room_is_unreadable(string what, string key, object? value)
    {
        Assert.False(RoomPropertyReader.TryRead(Room((key, value)), out _), what);
    }

    [Fact]
    public void a_room_without_families_or_properties_is_unreadable()
    {
        Assert.False(RoomPropertyReader.TryRead(Room(("QT_IntegerAddition", null), ("QT_Counting", null)), out _));
        Assert.False(RoomPropertyReader.TryRead(null, out _));
    }

    /// <summary>
    /// Seats count from 0 and players take the lowest ones, so BOT_n is used only when n is at
    /// least the number of players. With 2 players, seats 0 and 1 are taken, BOT_1 is skipped and
    /// BOT_2 and BOT_3 remain.
    /// </summary>
    public static TheoryData<int, string[]> BotSeats => new()
    {
        { 1, ["1 Mai 3", "2 Leo 7", "3 Zoe 1"] },
        { 2, ["2 Leo 7", "3 Zoe 1"] },
        { 3, ["3 Zoe 1"] },
        { 4, [] },
    };

    [Theory]
    [MemberData(nameof(BotSeats))]
    public void bots_fill_the_seats_after_the_players(int players, string[] expected)
    {
        Assert.True(RoomPropertyReader.TryReadBotSeats(Room(), players, out var seats));
        Assert.Equal(expected, seats.Select(s => $"{s.Seat} {s.Name} {s.CharacterId}"));
    }

    [Fact]
    public void bot_entries_without_a_readable_id_get_the_default_character_and_missing_ones_make_the_room_unreadable()
    {
        Assert.True(RoomPropertyReader.TryReadBotSeats(Room(("BOT_2", "Leo"), ("BOT_3", "Zoe:x")), 2, out var seats));
        Assert.Equal(["Leo 1", "Zoe 1"], seats.Select(s => $"{s.Name} {s.CharacterId}"));
        // With 1 player, seats 1 to 3 all need a bot, so a missing BOT_3 fails the whole read. The
        // next case fails because the entry is a number, not text.
        Assert.False(RoomPropertyReader.TryReadBotSeats(Room(("BOT_3", null)), 1, out _));
        Assert.False(RoomPropertyReader.TryReadBotSeats(Room(("BOT_3", 4)), 3, out _));
        Assert.False(RoomPropertyReader.TryReadBotSeats(Room(), 0, out _));
    }

    /// <summary>
    /// A readable order is an int array holding 0 to 3 once each. An object array is refused even
    /// when its numbers would fit.
    /// </summary>
    public static TheoryData<object?, bool> TowerOrders => new()
    {
        { new[] { 2, 0, 3, 1 }, true },
        { new[] { 0, 0, 1, 2 }, false },
        { new[] { 0, 1, 2 }, false },
        { new object[] { 0, 1, 2, 3 }, false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(TowerOrders))]
    public void the_tower_order_must_hold_each_seat_once(object? order, bool readable)
    {
        Assert.Equal(readable, RoomPropertyReader.TryReadTowerOrder(Room(("RandomPlayerIndex", order)), out var seats));
        if (readable) Assert.Equal((int[])order!, seats);
    }

    [Fact]
    public void an_unreadable_character_id_shows_the_default_character()
    {
        Assert.Equal(4, RoomPropertyReader.ReadCharacterId(new PropertyTable { ["CharacterId"] = 4 }));
        Assert.Equal(1, RoomPropertyReader.ReadCharacterId(new PropertyTable { ["CharacterId"] = "four" }));
        Assert.Equal(1, RoomPropertyReader.ReadCharacterId(new PropertyTable()));
    }
}
