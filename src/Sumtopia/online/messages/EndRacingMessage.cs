using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 4 of the racing mode: the end time and every seat's finish duration in milliseconds, in seat order.</summary>
public sealed class EndRacingMessage : IMatchMessage<EndRacingMessage>
{
    public EndRacingMessage(long endTime, int[] durations)
    {
        EndTime = endTime;
        Durations = durations;
    }

    public EndRacingMessage(object? content) => (EndTime, Durations) = EndContent.Read(MsgIds.EndMatch, nameof(EndRacingMessage), content, nameof(Durations));

    public long EndTime { get; set; }

    public int[] Durations { get; set; }

    public static EndRacingMessage Read(object? content) => new(content);

    public object[] Write() => EndContent.Write(EndTime, Durations);

    public string? Check() => MatchChecks.NotNegative(Durations, nameof(Durations));

    public override string ToString() => Invariant($"EndTime={EndTime}, Durations={MatchChecks.Join(Durations)}");
}
