using System.Globalization;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Questions;

namespace Sumtopia.Lobby;

/// <summary>What a lobby entry's properties say: status, range, mode, host and families.</summary>
public sealed record LobbyEntry(RoomStatus Status, int Range, GameModes Mode, string HostName, List<QuestionTypes> Families)
{
    /// <summary>
    /// Reads an entry; absent keys keep the given status and mode, range 0 and an empty host. Peers may send
    /// anything: a value of the wrong kind or outside its set makes the entry unreadable.
    /// </summary>
    public static bool TryRead(IReadOnlyDictionary<object, object?> properties, RoomStatus status, GameModes mode, out LobbyEntry entry)
    {
        entry = null!;
        var range = 0;
        var host = "";
        var families = new List<QuestionTypes>();
        foreach (var (key, value) in properties)
        {
            if (key is not string name) continue;
            if (name == RoomKeys.Range)
            {
                if (!TryReadInt(value, out range) || range is not (10 or 20 or 50 or 100)) return false;
            }
            else if (name.Contains(RoomKeys.QuestionTypePrefix, StringComparison.Ordinal))
            {
                if (!TryReadInt(value, out var family) || !Enum.IsDefined((QuestionTypes)family)) return false;
                families.Add((QuestionTypes)family);
            }
            else if (name == RoomKeys.HostName) host = value as string ?? "";
            else if (name == RoomKeys.Status)
            {
                if (!TryReadInt(value, out var read) || read is not (0 or 1)) return false;
                status = (RoomStatus)read;
            }
            else if (name == RoomKeys.Mode)
            {
                if (!TryReadInt(value, out var read) || !Enum.IsDefined((GameModes)read)) return false;
                mode = (GameModes)read;
            }
        }
        entry = new LobbyEntry(status, range, mode, host, families);
        return true;
    }

    private static bool TryReadInt(object? value, out int result)
    {
        result = 0;
        var text = value switch
        {
            int or long or short or byte or sbyte => Convert.ToString(value, CultureInfo.InvariantCulture),
            string s => s,
            _ => null,
        };
        return text != null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }
}
