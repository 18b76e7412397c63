using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 4 of the tower mode: the end time and every seat's score in seat order.</summary>
public sealed class EndTowerMessage : IMatchMessage<EndTowerMessage>
{
    public EndTowerMessage(long endTime, int[] scores)
    {
        EndTime = endTime;
        Scores = scores;
    }

    public EndTowerMessage(object? content) => (EndTime, Scores) = EndContent.Read(MsgIds.EndMatch, nameof(EndTowerMessage), content, nameof(Scores));

    public long EndTime { get; set; }

    public int[] Scores { get; set; }

    public static EndTowerMessage Read(object? content) => new(content);

    public object[] Write() => EndContent.Write(EndTime, Scores);

    public override string ToString() => Invariant($"EndTime={EndTime}, Scores={MatchChecks.Join(Scores)}");
}
