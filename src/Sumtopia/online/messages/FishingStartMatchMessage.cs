/*
 * Packs the opening state of a fishing match into three elements: the start time as a number, then
 * the questions and the fish answers, each as one text. The content constructor undoes Write
 * position by position, using QuestionLists for the questions and FishAnswerModel for the fish.
 * Check runs on the parsed result and looks only at the number of fish answers.
 */
using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Questions;
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 101: the fishing start time, the match's questions and the six fish answers in pond order.</summary>
public sealed class FishingStartMatchMessage : IMatchMessage<FishingStartMatchMessage>
{
    public FishingStartMatchMessage(long startTime, List<QuestionReceipt> questions, List<FishAnswerModel> fishAnswers)
    {
        StartTime = startTime;
        Questions = questions;
        FishAnswers = fishAnswers;
    }

    public FishingStartMatchMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.FishingStartMatch, nameof(FishingStartMatchMessage), content, 3);
        StartTime = reader.Int64(0, nameof(StartTime));
        Questions = QuestionLists.Read(reader, 1, nameof(Questions));
        FishAnswers = reader.Parse(2, nameof(FishAnswers), FishAnswerModel.ReadList);
    }

    public long StartTime { get; set; }

    public List<QuestionReceipt> Questions { get; set; }

    public List<FishAnswerModel> FishAnswers { get; set; }

    public static FishingStartMatchMessage Read(object? content) => new(content);

    /// <summary>
    /// ReadList has to understand what WriteList produces here, and QuestionLists.Read what
    /// QuestionLists.Write produces; a change to either text format needs both sides.
    /// </summary>
    public object[] Write() => [StartTime, QuestionLists.Write(Questions), FishAnswerModel.WriteList(FishAnswers)];

    // Every device indexes the six answers by position, so another count cannot be played.
    public string? Check() => FishAnswers.Count == Settings.FishCount
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"{FishAnswers.Count} fish answers instead of {Settings.FishCount}");

    /// <summary>
    /// The questions appear only as a count, while the fish answers are logged in the same text
    /// that is sent.
    /// </summary>
    public override string ToString() =>
        Invariant($"StartTime={StartTime}, Questions={Questions.Count}, FishAnswers={FishAnswerModel.WriteList(FishAnswers)}");
}
