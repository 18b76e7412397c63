using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 105: a seat's catch is over; the answer at <see cref="CorrectAnswerIndex"/> becomes available.</summary>
public sealed class FishingDoneChooseAnswerMessage : IMatchMessage<FishingDoneChooseAnswerMessage>
{
    public FishingDoneChooseAnswerMessage(int playerIndex, int correctAnswerIndex)
    {
        PlayerIndex = playerIndex;
        CorrectAnswerIndex = correctAnswerIndex;
    }

    public FishingDoneChooseAnswerMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.FishingDoneChooseAnswer, nameof(FishingDoneChooseAnswerMessage), content, 2);
        PlayerIndex = reader.Int32(0, nameof(PlayerIndex));
        CorrectAnswerIndex = reader.Int32(1, nameof(CorrectAnswerIndex));
    }

    public int PlayerIndex { get; set; }

    /// <summary>The fish answer to release.</summary>
    public int CorrectAnswerIndex { get; set; }

    public static FishingDoneChooseAnswerMessage Read(object? content) => new(content);

    public object[] Write() => [PlayerIndex, CorrectAnswerIndex];

    public string? Check() => MatchChecks.Seat(PlayerIndex, nameof(PlayerIndex)) ?? MatchChecks.FishAnswer(CorrectAnswerIndex, nameof(CorrectAnswerIndex));

    // The log line has always called the released answer "AnswerIndex".
    public override string ToString() => Invariant($"PlayerIndex={PlayerIndex}, AnswerIndex={CorrectAnswerIndex}");
}
