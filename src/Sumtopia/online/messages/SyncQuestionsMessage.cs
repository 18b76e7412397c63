/*
 * Carries additional questions as one text element, converted both ways by QuestionLists. With no
 * Check of its own, the message uses the interface default and passes once its text has been
 * parsed.
 */
using Sumtopia.Questions;
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 2: the master's top-up of questions.</summary>
public sealed class SyncQuestionsMessage : IMatchMessage<SyncQuestionsMessage>
{
    public SyncQuestionsMessage(List<QuestionReceipt> questions) => Questions = questions;

    public SyncQuestionsMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.SyncQuestions, nameof(SyncQuestionsMessage), content, 1);
        Questions = QuestionLists.Read(reader, 0, nameof(Questions));
    }

    public List<QuestionReceipt> Questions { get; set; }

    public static SyncQuestionsMessage Read(object? content) => new(content);

    public object[] Write() => [QuestionLists.Write(Questions)];

    public override string ToString() => Invariant($"Questions={Questions.Count}");
}
