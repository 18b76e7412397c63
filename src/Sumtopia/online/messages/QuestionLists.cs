using Sumtopia.Questions;

namespace Sumtopia.Online.Messages;

/// <summary>The question list text of the start and top-up messages, written and read by the question engine.</summary>
internal static class QuestionLists
{
    // The engine's list text holds no state; one instance serves every stack in the process.
    private static readonly QuestionService Service = new();

    public static string Write(IReadOnlyList<QuestionReceipt> questions) => Service.ConvertQuestionsToString(questions);

    public static List<QuestionReceipt> Read(in ContentReader reader, int index, string element) =>
        reader.Parse(index, element, Service.ConvertStringToQuestions);
}
