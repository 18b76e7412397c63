namespace Sumtopia.Questions;

public interface IQuestionService
{
    /// <summary><paramref name="count"/> questions, each of a family drawn from <paramref name="types"/>, within <paramref name="range"/>.</summary>
    List<QuestionReceipt> GenerateQuestions(IReadOnlyList<QuestionTypes> types, int range, int count);

    /// <summary>The list text: the receipt texts joined by "|".</summary>
    string ConvertQuestionsToString(IReadOnlyList<QuestionReceipt> questions);

    /// <summary>Reads a list text; a malformed one fails as a whole.</summary>
    List<QuestionReceipt> ConvertStringToQuestions(string text);
}
