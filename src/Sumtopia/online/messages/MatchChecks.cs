/*
 * Tests single values of received messages against their allowed ranges. A check returns null when
 * the value passes and a readable problem otherwise, which lets the messages chain checks with ??
 * and stop at the first problem.
 */
using System.Globalization;
using Sumtopia.Core;

namespace Sumtopia.Online.Messages;

/// <summary>The value ranges a received match message must keep before a handler sees it.</summary>
internal static class MatchChecks
{
    /// <summary>
    /// The text in Seat spells out "0 to 3", so it has to change along with this count.
    /// </summary>
    public const int SeatCount = 4;

    public static string? Seat(int seat, string field) => seat is >= 0 and < SeatCount
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"{field} {seat} is not a seat 0 to 3");

    public static string? AnswerCode(int code, string field) => code is >= 0 and <= 2
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"{field} {code} is not an answer code 0 to 2");

    public static string? FishAnswer(int index, string field) => index >= 0 && index < Settings.FishCount
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"{field} {index} is not a fish answer 0 to 5");

    public static string? NotNegative(int value, string field) => value >= 0
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"{field} {value} is below 0");

    /// <summary>
    /// Reports the first negative entry with its position: 5,-1 in a field named Scores gives
    /// "Scores[1] -1 is below 0". An empty array passes.
    /// </summary>
    public static string? NotNegative(int[] values, string field)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] < 0) return string.Create(CultureInfo.InvariantCulture, $"{field}[{i}] {values[i]} is below 0");
        }
        return null;
    }

    public static string Join(int[] values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
