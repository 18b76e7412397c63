using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 104, read by every device: the end time and every seat's score in seat order.</summary>
public sealed class EndFishingMessage : IMatchMessage<EndFishingMessage>
{
    public EndFishingMessage(long endTime, int[] scores)
    {
        EndTime = endTime;
        Scores = scores;
    }

    public EndFishingMessage(object? content) => (EndTime, Scores) = EndContent.Read(MsgIds.FishingEndMatch, nameof(EndFishingMessage), content, nameof(Scores));

    public long EndTime { get; set; }

    public int[] Scores { get; set; }

    public static EndFishingMessage Read(object? content) => new(content);

    public object[] Write() => EndContent.Write(EndTime, Scores);

    public override string ToString() => Invariant($"EndTime={EndTime}, Scores={MatchChecks.Join(Scores)}");
}
