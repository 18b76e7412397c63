/*
 * Holds the whole list of fish answers and carries it as a single text element, written by
 * WriteList and parsed by ReadList.
 */
namespace Sumtopia.Online.Messages;

/// <summary>Every fish answer in pond order; it has no code and nothing sends it.</summary>
public sealed class FishingSyncAnswersMessage : IMatchMessage<FishingSyncAnswersMessage>
{
    public FishingSyncAnswersMessage(List<FishAnswerModel> fishAnswers) => FishAnswers = fishAnswers;

    /// <summary>
    /// Overloads are chosen by static type: a list held in an object variable comes here and is
    /// treated as received content.
    /// </summary>
    public FishingSyncAnswersMessage(object? content)
    {
        var reader = ContentReader.Exact(null, nameof(FishingSyncAnswersMessage), content, 1);
        FishAnswers = reader.Parse(0, nameof(FishAnswers), FishAnswerModel.ReadList);
    }

    public List<FishAnswerModel> FishAnswers { get; set; }

    public static FishingSyncAnswersMessage Read(object? content) => new(content);

    public object[] Write() => [FishAnswerModel.WriteList(FishAnswers)];

    public override string ToString() => "FishAnswers=" + FishAnswerModel.WriteList(FishAnswers);
}
