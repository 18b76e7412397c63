using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 102: a seat asks the master to judge its catch of one fish answer.</summary>
public sealed class FishingStartChooseAnswerMessage : IMatchMessage<FishingStartChooseAnswerMessage>
{
    public FishingStartChooseAnswerMessage(int playerIndex, int answerIndex, bool lucky)
    {
        PlayerIndex = playerIndex;
        AnswerIndex = answerIndex;
        Lucky = lucky;
    }

    public FishingStartChooseAnswerMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.FishingStartChooseAnswer, nameof(FishingStartChooseAnswerMessage), content, 3);
        PlayerIndex = reader.Int32(0, nameof(PlayerIndex));
        AnswerIndex = reader.Int32(1, nameof(AnswerIndex));
        Lucky = reader.Boolean(2, nameof(Lucky));
    }

    /// <summary>The catching seat (the master takes the seat from the sender, not from here).</summary>
    public int PlayerIndex { get; set; }

    /// <summary>The chosen fish answer, 0 to 5.</summary>
    public int AnswerIndex { get; set; }

    /// <summary>The seat's lucky bonus is active.</summary>
    public bool Lucky { get; set; }

    public static FishingStartChooseAnswerMessage Read(object? content) => new(content);

    public object[] Write() => [PlayerIndex, AnswerIndex, Lucky];

    public string? Check() => MatchChecks.Seat(PlayerIndex, nameof(PlayerIndex)) ?? MatchChecks.FishAnswer(AnswerIndex, nameof(AnswerIndex));

    public override string ToString() => Invariant($"PlayerIndex={PlayerIndex}, AnswerIndex={AnswerIndex}, Lucky={Lucky}");
}
