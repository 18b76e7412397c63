using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>An end message of the end time and every seat's score in seat order, as basketball, tower, zombie and fishing send it.</summary>
public abstract class EndScoresMessage : IMatchMessage
{
    protected EndScoresMessage(long endTime, int[] scores)
    {
        EndTime = endTime;
        Scores = scores;
    }

    protected EndScoresMessage(MsgIds code, string message, object? content) =>
        (EndTime, Scores) = EndContent.Read(code, message, content, nameof(Scores));

    public long EndTime { get; set; }

    public int[] Scores { get; set; }

    public object[] Write() => EndContent.Write(EndTime, Scores);

    public override string ToString() => Invariant($"EndTime={EndTime}, Scores={MatchChecks.Join(Scores)}");
}
