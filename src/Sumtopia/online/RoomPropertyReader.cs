using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Questions;

namespace Sumtopia.Online;

/// <summary>What a room's properties say about it: status, mode, range, host and question families.</summary>
public sealed record RoomDescription(RoomStatus Status, GameModes Mode, int Range, string HostName, IReadOnlyList<QuestionTypes> Families);

/// <summary>A bot seat of a room: the seat number (1 to 3), the bot's name and its character id.</summary>
public sealed record BotSeat(int Seat, string Name, int CharacterId);

/// <summary>
/// Reads room and player properties written by other clients. Peers can send anything, so every reader checks
/// kinds and ranges and reports an unreadable room with false instead of throwing.
/// </summary>
public static class RoomPropertyReader
{
    public const int DefaultCharacterId = 1;
    private static readonly int[] Ranges = [10, 20, 50, 100];

    public static bool TryRead(IReadOnlyDictionary<object, object?>? properties, out RoomDescription description)
    {
        description = null!;
        if (properties is null) return false;
        if (!TryReadInt(properties, RoomKeys.Status, out var status) || status is not (0 or 1)) return false;
        if (!TryReadInt(properties, RoomKeys.Mode, out var mode) || !Enum.IsDefined((GameModes)mode)) return false;
        if (!TryReadInt(properties, RoomKeys.Range, out var range) || Array.IndexOf(Ranges, range) < 0) return false;
        var host = properties.TryGetValue(RoomKeys.HostName, out var name) ? name as string : null;
        if (host is null) return false;
        var families = new List<QuestionTypes>();
        foreach (var (key, value) in properties)
        {
            if (key is not string text || !text.Contains(RoomKeys.QuestionTypePrefix, StringComparison.Ordinal)) continue;
            if (!TryReadInt(value, out var family) || !Enum.IsDefined((QuestionTypes)family)) return false;
            if (!families.Contains((QuestionTypes)family)) families.Add((QuestionTypes)family);
        }
        if (families.Count == 0) return false;
        description = new RoomDescription((RoomStatus)status, (GameModes)mode, range, host, families);
        return true;
    }

    /// <summary>
    /// The bots that fill a room of <paramref name="playerCount"/> players (1 to 3): seat s reads "BOT_s".
    /// A name without ":" or with an unreadable id gets the default character.
    /// </summary>
    public static bool TryReadBotSeats(IReadOnlyDictionary<object, object?>? properties, int playerCount, out BotSeat[] seats)
    {
        seats = [];
        if (properties is null || playerCount < 1 || playerCount > 4) return false;
        var result = new List<BotSeat>();
        for (var seat = playerCount; seat <= 3; seat++)
        {
            if (!properties.TryGetValue(RoomKeys.Bot(seat), out var value) || value is not string text) return false;
            var colon = text.IndexOf(':', StringComparison.Ordinal);
            var botName = colon < 0 ? text : text[..colon];
            var id = colon >= 0 && int.TryParse(text.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)
                ? parsed
                : DefaultCharacterId;
            result.Add(new BotSeat(seat, botName, id));
        }
        seats = [.. result];
        return true;
    }

    /// <summary>The tower seat order: the numbers 0 to 3, each once.</summary>
    public static bool TryReadTowerOrder(IReadOnlyDictionary<object, object?>? properties, out int[] order)
    {
        order = [];
        if (properties is null || !properties.TryGetValue(RoomKeys.RandomPlayerIndex, out var value) || value is not int[] { Length: 4 } seats)
            return false;
        for (var i = 0; i < 4; i++)
            if (Array.IndexOf(seats, i) < 0) return false;
        order = [.. seats];
        return true;
    }

    /// <summary>A player's "CharacterId", or the default character when it is absent or unreadable.</summary>
    public static int ReadCharacterId(IReadOnlyDictionary<object, object?>? playerProperties) =>
        playerProperties is not null && TryReadInt(playerProperties, nameof(PlayerProperties.CharacterId), out var id) ? id : DefaultCharacterId;

    private static bool TryReadInt(IReadOnlyDictionary<object, object?> properties, string key, out int value)
    {
        value = 0;
        return properties.TryGetValue(key, out var raw) && TryReadInt(raw, out value);
    }

    // Readers take the value's text as a whole number, so an int, a byte or a digit text all read.
    private static bool TryReadInt(object? raw, out int value)
    {
        value = 0;
        var text = raw switch
        {
            int or long or short or byte or sbyte => Convert.ToString(raw, CultureInfo.InvariantCulture),
            string s => s,
            _ => null,
        };
        return text is not null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
