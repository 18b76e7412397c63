using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 4 of the basketball mode: the end time and every seat's score in seat order.</summary>
public sealed class EndBasketBallMessage : IMatchMessage<EndBasketBallMessage>
{
    public EndBasketBallMessage(long endTime, int[] scores)
    {
        EndTime = endTime;
        Scores = scores;
    }

    public EndBasketBallMessage(object? content) => (EndTime, Scores) = EndContent.Read(MsgIds.EndMatch, nameof(EndBasketBallMessage), content, nameof(Scores));

    public long EndTime { get; set; }

    public int[] Scores { get; set; }

    public static EndBasketBallMessage Read(object? content) => new(content);

    public object[] Write() => EndContent.Write(EndTime, Scores);

    public override string ToString() => Invariant($"EndTime={EndTime}, Scores={MatchChecks.Join(Scores)}");
}
