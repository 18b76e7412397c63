/*
 * Packs the start of a match into two elements, the time and the question list as one text, and
 * reads them back in the same order. The class declares no Check, so the interface default applies
 * and returns null; it can be called only through the interface, not on a variable of this class.
 */
using Sumtopia.Questions;
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 0: the master's start time and the match's questions.</summary>
public sealed class StartMatchMessage : IMatchMessage<StartMatchMessage>
{
    public StartMatchMessage(long startTime, List<QuestionReceipt> questions)
    {
        StartTime = startTime;
        Questions = questions;
    }

    public StartMatchMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.StartMatch, nameof(StartMatchMessage), content, 2);
        StartTime = reader.Int64(0, nameof(StartTime));
        Questions = QuestionLists.Read(reader, 1, nameof(Questions));
    }

    /// <summary>Unix milliseconds of the master's clock when it sent the start.</summary>
    public long StartTime { get; set; }

    public List<QuestionReceipt> Questions { get; set; }

    public static StartMatchMessage Read(object? content) => new(content);

    public object[] Write() => [StartTime, QuestionLists.Write(Questions)];

    public override string ToString() => Invariant($"StartTime={StartTime}, Questions={Questions.Count}");
}
