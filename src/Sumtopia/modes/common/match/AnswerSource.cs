namespace Sumtopia.Modes.Common;

/// <summary>Where an answer applied to a seat came from.</summary>
public enum AnswerSource
{
    /// <summary>A room player's answer, echoed by the room.</summary>
    Human,
    /// <summary>A bot driven on this client (the master).</summary>
    BotHere,
    /// <summary>A bot answer the master relayed.</summary>
    BotRelayed,
}
