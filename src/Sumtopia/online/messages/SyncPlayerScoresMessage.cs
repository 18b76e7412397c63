/*
 * Sends a seat-to-score map as a flat array of varying length and rebuilds it on receipt. The
 * leading count byte must agree with the array's real length before any pair is read. The content
 * constructor ensures that seats are unique, while Check later limits their number and range.
 */
using System.Globalization;
using System.Text;

namespace Sumtopia.Online.Messages;

/// <summary>Code 3: the score of every seat, as the entry count byte and then seat and score pairs.</summary>
public sealed class SyncPlayerScoresMessage : IMatchMessage<SyncPlayerScoresMessage>
{
    public SyncPlayerScoresMessage(IReadOnlyDictionary<int, int> scores) => Scores = scores;

    public SyncPlayerScoresMessage(object? content)
    {
        var reader = ContentReader.AtLeast(MsgIds.SyncScores, nameof(SyncPlayerScoresMessage), content, 1);
        int count = reader.Byte(0, "Count");
        // Two entries need 1 + 2 * 2 = 5 elements, and an empty map needs just the count.
        if (reader.Count != 1 + 2 * count)
            throw reader.Fail(string.Create(CultureInfo.InvariantCulture, $"has {reader.Count} elements for {count} entries instead of {1 + 2 * count}"));

        var entries = new KeyValuePair<int, int>[count];
        for (var i = 0; i < count; i++)
        {
            var seat = reader.Int32(1 + 2 * i, "Seat");
            // ScoreMap returns the first match for a key, so a repeated seat would hide its later
            // score; it is refused here instead.
            for (var j = 0; j < i; j++)
            {
                if (entries[j].Key == seat)
                    throw reader.Fail(string.Create(CultureInfo.InvariantCulture, $"element {1 + 2 * i} repeats the seat {seat}"));
            }
            entries[i] = new KeyValuePair<int, int>(seat, reader.Int32(2 + 2 * i, "Score"));
        }
        Scores = new ScoreMap(entries);
    }

    /// <summary>Seat index to score, written in the map's order.</summary>
    public IReadOnlyDictionary<int, int> Scores { get; set; }

    public static SyncPlayerScoresMessage Read(object? content) => new(content);

    public object[] Write()
    {
        // Without this guard the cast below would wrap, and 256 scores would be announced as 0.
        if (Scores.Count > byte.MaxValue)
            throw new InvalidOperationException($"{Scores.Count} scores do not fit the one-byte entry count");
        var content = new object[1 + 2 * Scores.Count];
        // The count is boxed as a byte, not an int, to match reader.Byte on the receiving side.
        content[0] = (byte)Scores.Count;
        var i = 1;
        foreach (var (seat, score) in Scores)
        {
            content[i++] = seat;
            content[i++] = score;
        }
        return content;
    }

    public string? Check()
    {
        if (Scores.Count > MatchChecks.SeatCount)
            return string.Create(CultureInfo.InvariantCulture, $"{Scores.Count} entries for at most {MatchChecks.SeatCount} seats");
        foreach (var seat in Scores.Keys)
        {
            if (MatchChecks.Seat(seat, "Seat") is { } problem) return problem;
        }
        return null;
    }

    /// <summary>
    /// Entries are joined by spaces, as in "Scores=0:10 1:20"; the trim removes the last space, and
    /// an empty map gives "Scores=".
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder("Scores=");
        foreach (var (seat, score) in Scores) text.Append(CultureInfo.InvariantCulture, $"{seat}:{score} ");
        return text.ToString().TrimEnd();
    }
}
