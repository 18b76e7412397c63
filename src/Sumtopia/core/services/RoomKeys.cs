namespace Sumtopia.Core.Services;

/// <summary>Room custom property keys: the name is the key.</summary>
public enum RoomProperties
{
    st = 0,
    gm = 1,
    r = 2,
    dn = 3,
}

/// <summary>Player custom property keys: the name is the key.</summary>
public enum PlayerProperties
{
    CharacterId = 0,
    Score = 1,
    State = 2,
}

/// <summary>The value of the room's "st" key.</summary>
public enum RoomStatus
{
    /// <summary>The room can be joined.</summary>
    Waiting = 0,

    /// <summary>Its match has started.</summary>
    InGame = 1,
}

/// <summary>The room keys beside the enumerations: family keys, bot seats and the tower seat order.</summary>
public static class RoomKeys
{
    public const string QuestionTypePrefix = "QT_";
    public const string BotPrefix = "BOT_";
    public const string RandomPlayerIndex = "RandomPlayerIndex";

    public static string Status => nameof(RoomProperties.st);
    public static string Mode => nameof(RoomProperties.gm);
    public static string Range => nameof(RoomProperties.r);
    public static string HostName => nameof(RoomProperties.dn);

    public static string Bot(int seat) => BotPrefix + seat.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
