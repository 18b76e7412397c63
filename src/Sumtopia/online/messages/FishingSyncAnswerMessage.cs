/*
 * Pairs one fish answer with its position and converts the pair to and from a two-element content,
 * with the answer as text. Check tests the position alone.
 */
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>One fish answer at its position; it has no code and nothing sends it.</summary>
public sealed class FishingSyncAnswerMessage : IMatchMessage<FishingSyncAnswerMessage>
{
    public FishingSyncAnswerMessage(int answerIndex, FishAnswerModel answer)
    {
        AnswerIndex = answerIndex;
        Answer = answer;
    }

    public FishingSyncAnswerMessage(object? content)
    {
        // The message has no code, so null takes the place of the MsgIds value.
        var reader = ContentReader.Exact(null, nameof(FishingSyncAnswerMessage), content, 2);
        AnswerIndex = reader.Int32OrText(0, nameof(AnswerIndex));
        // This parses the text that Write gets from Answer.ToString, so both formats must stay in
        // step.
        Answer = reader.Parse(1, nameof(Answer), text => new FishAnswerModel(text));
    }

    public int AnswerIndex { get; set; }

    public FishAnswerModel Answer { get; set; }

    public static FishingSyncAnswerMessage Read(object? content) => new(content);

    public object[] Write() => [AnswerIndex, Answer.ToString()];

    public string? Check() => MatchChecks.FishAnswer(AnswerIndex, nameof(AnswerIndex));

    public override string ToString() => Invariant($"AnswerIndex={AnswerIndex}, Answer={Answer}");
}
