using System.Globalization;
using Sumtopia.Core.Models;

namespace Sumtopia.Modes.Common;

/// <summary>Results rows shared by the modes: those that rank by points, and those that rank by time.</summary>
public static class MatchResults
{
    /// <summary>A row by points; only the local row carries the local player's right answers, as the results read no other.</summary>
    public static PlayerResult ByScore(SeatInfo seat, int characterId, bool isMine, int localCorrectAnswers) => new()
    {
        PlayerName = seat.PlayerName,
        CharacterId = characterId,
        Score = seat.Score,
        ScoreDisplayText = seat.Score.ToString(CultureInfo.InvariantCulture),
        IsMine = isMine,
        CountAnswerTrue = isMine ? localCorrectAnswers : 0,
    };

    /// <summary>A row by time: the duration in milliseconds is the score, shown as seconds.</summary>
    public static PlayerResult ByTime(SeatInfo seat, int characterId, int duration, bool isMine, int correctAnswers) => new()
    {
        PlayerName = seat.PlayerName,
        CharacterId = characterId,
        Score = duration,
        ScoreDisplayText = PlayerResult.TimeDisplayText(duration),
        IsMine = isMine,
        CountAnswerTrue = correctAnswers,
    };

    /// <summary>A value for every seat: extra values are ignored, fewer drop the message.</summary>
    public static string? CheckSeats(int values, int seats) =>
        values < seats ? string.Create(CultureInfo.InvariantCulture, $"{values} values for {seats} seats") : null;
}
