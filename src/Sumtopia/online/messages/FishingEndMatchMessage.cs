using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 104, what the master sends when the fishing clock runs out: the end time and every seat's score in seat order.</summary>
public sealed class FishingEndMatchMessage : IMatchMessage<FishingEndMatchMessage>
{
    public FishingEndMatchMessage(long endTime, int[] scores)
    {
        EndTime = endTime;
        Scores = scores;
    }

    public FishingEndMatchMessage(object? content) => (EndTime, Scores) = EndContent.Read(MsgIds.FishingEndMatch, nameof(FishingEndMatchMessage), content, nameof(Scores));

    public long EndTime { get; set; }

    public int[] Scores { get; set; }

    public static FishingEndMatchMessage Read(object? content) => new(content);

    public object[] Write() => EndContent.Write(EndTime, Scores);

    public override string ToString() => Invariant($"EndTime={EndTime}, Scores={MatchChecks.Join(Scores)}");
}
