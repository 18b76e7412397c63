using Sumtopia.Online.Messages;
using Sumtopia.Questions;

namespace Sumtopia.Online;

/// <summary>
/// The master's question top-up: an answer within the last two questions it holds sends ten more. The master adds
/// nothing itself (its copy comes back like everyone's), so answers that arrive before the batch has come back
/// each send one more batch.
/// </summary>
public static class QuestionTopUp
{
    public const int Margin = 2;
    public const int BatchSize = 10;

    public static bool IsNeeded(int questionCount, int answeredIndex) => questionCount - answeredIndex <= Margin;

    /// <summary>Sends a batch of ten when the answer calls for one; true when one was sent.</summary>
    public static bool SendIfNeeded(INetworkManager network, IQuestionService questions, IReadOnlyList<QuestionTypes> types,
        int range, int questionCount, int answeredIndex)
    {
        if (!IsNeeded(questionCount, answeredIndex)) return false;
        var batch = questions.GenerateQuestions(types, range, BatchSize);
        return network.SendMatchMessage(MsgIds.SyncQuestions, new SyncQuestionsMessage(batch));
    }
}
