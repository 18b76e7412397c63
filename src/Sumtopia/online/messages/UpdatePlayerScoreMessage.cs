using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 1: a player's answer; the answering player is the event's sender.</summary>
public sealed class UpdatePlayerScoreMessage : IMatchMessage<UpdatePlayerScoreMessage>
{
    public UpdatePlayerScoreMessage(int isCorrect, int questionIndex)
    {
        IsCorrect = isCorrect;
        QuestionIndex = questionIndex;
    }

    public UpdatePlayerScoreMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.UpdatePlayerScore, nameof(UpdatePlayerScoreMessage), content, 2);
        IsCorrect = reader.Int32(0, nameof(IsCorrect));
        QuestionIndex = reader.Int32(1, nameof(QuestionIndex));
    }

    /// <summary>0 wrong, 1 right, 2 right with the lucky bonus.</summary>
    public int IsCorrect { get; set; }

    /// <summary>The answered question's index in the match list.</summary>
    public int QuestionIndex { get; set; }

    public static UpdatePlayerScoreMessage Read(object? content) => new(content);

    public object[] Write() => [IsCorrect, QuestionIndex];

    public string? Check() => MatchChecks.AnswerCode(IsCorrect, nameof(IsCorrect)) ?? MatchChecks.NotNegative(QuestionIndex, nameof(QuestionIndex));

    public override string ToString() => Invariant($"IsCorrect={IsCorrect}, QuestionIndex={QuestionIndex}");
}
