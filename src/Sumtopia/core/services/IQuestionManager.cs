using Sumtopia.Core.Models;
using Sumtopia.Questions;

namespace Sumtopia.Core.Services;

/// <summary>The local copy of the match's questions with the local player's answers.</summary>
public interface IQuestionManager
{
    int QuestionCount { get; }

    int TotalAnswerCount { get; }

    int AnswerCorrectCount { get; }

    /// <summary>The question at that index, or null.</summary>
    QuestionPlayerReceipt? GetQuestion(int index);

    void AddQuestions(IReadOnlyList<QuestionReceipt> questions);

    void ClearAll();

    void UpdateAnswer(int questionIndex, int answerIndex);

    /// <summary>Correct answers × 100 / answers; 0 when nothing was answered.</summary>
    float GetAnswerAccuracy();

    /// <summary>A new list of the questions answered wrongly, in match order.</summary>
    List<QuestionPlayerReceipt> GetMissedQuestionList();
}
