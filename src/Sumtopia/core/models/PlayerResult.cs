using System.Globalization;

namespace Sumtopia.Core.Models;

/// <summary>One row of the end-of-match table.</summary>
public sealed class PlayerResult
{
    public string PlayerName = "";

    /// <summary>Character id in the match's mode.</summary>
    public int CharacterId;

    /// <summary>What the mode ranks by: a time in milliseconds (racing, climbing) or points.</summary>
    public int Score;

    public string ScoreDisplayText = "";

    public bool IsMine;

    public int CountAnswerTrue;

    /// <summary>A time in milliseconds as shown: seconds with two decimals, rounded up, and "s" (45678 -> "45.68s").</summary>
    public static string TimeDisplayText(float milliseconds) =>
        (MathF.Ceiling(milliseconds / 10f) / 100f).ToString("0.00", CultureInfo.InvariantCulture) + "s";
}
