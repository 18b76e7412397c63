/*
 * Converts a climbing match's result between typed values and the flat array that travels. Write
 * and the content constructor mirror one layout, so a change to one needs the same change in the
 * other. Received content that breaks the layout raises a FormatException.
 */
using System.Globalization;
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 4 of the climbing mode: the end time, then every seat's duration in milliseconds, then every seat's score.</summary>
public sealed class EndClimbingMessage : IMatchMessage<EndClimbingMessage>
{
    public EndClimbingMessage(long endTime, int[] durations, int[] scores)
    {
        EndTime = endTime;
        Durations = durations;
        Scores = scores;
    }

    public EndClimbingMessage(object? content)
    {
        var reader = ContentReader.AtLeast(MsgIds.EndMatch, nameof(EndClimbingMessage), content, 1);
        // An even count would leave one element belonging to neither half.
        if (reader.Count % 2 == 0)
            throw reader.Fail(string.Create(CultureInfo.InvariantCulture, $"has {reader.Count} elements, not 1 + 2 per seat"));
        // Seven elements give (7 - 1) / 2 = 3 seats, with durations at 1 to 3 and scores at 4 to
        // 6; a lone end time gives 0 seats.
        var seats = (reader.Count - 1) / 2;
        EndTime = reader.Int64(0, nameof(EndTime));
        Durations = reader.Int32s(1, seats, nameof(Durations));
        Scores = reader.Int32s(1 + seats, seats, nameof(Scores));
    }

    public long EndTime { get; set; }

    public int[] Durations { get; set; }

    public int[] Scores { get; set; }

    public static EndClimbingMessage Read(object? content) => new(content);

    public object[] Write()
    {
        // The setters take arrays of any length; fewer scores than durations would index past the
        // end in the loop, and extra scores would be lost.
        if (Durations.Length != Scores.Length)
            throw new InvalidOperationException($"{Durations.Length} durations and {Scores.Length} scores: one of each per seat");
        var content = new object[1 + 2 * Durations.Length];
        // Boxed as a long, the only type the reader's Int64 accepts.
        content[0] = EndTime;
        for (var i = 0; i < Durations.Length; i++)
        {
            content[1 + i] = Durations[i];
            content[1 + Durations.Length + i] = Scores[i];
        }
        return content;
    }

    public string? Check() => MatchChecks.NotNegative(Durations, nameof(Durations));

    public override string ToString() =>
        Invariant($"EndTime={EndTime}, Durations={MatchChecks.Join(Durations)}, Scores={MatchChecks.Join(Scores)}");
}
