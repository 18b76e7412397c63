/*
 * Copies the match's questions into receipts that also carry the local player's answer, and keeps
 * running counts beside them. Questions are added first, then answered by their index in the list,
 * and the accuracy and missed list are worked out from that state on request.
 */
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Questions;

namespace Sumtopia.Core.Services;

public sealed class QuestionManager : IQuestionManager
{
    private readonly List<QuestionPlayerReceipt> _questionList = [];
    private int _correctAnswerCount;
    private int _totalAnswerCount;

    public int QuestionCount => _questionList.Count;

    public int TotalAnswerCount => _totalAnswerCount;

    public int AnswerCorrectCount => _correctAnswerCount;

    public QuestionPlayerReceipt? GetQuestion(int index) =>
        index >= 0 && index < _questionList.Count ? _questionList[index] : null;

    /// <summary>
    /// Appends after what is already there, so a new match needs ClearAll first for its indexes to
    /// start at 0.
    /// </summary>
    public void AddQuestions(IReadOnlyList<QuestionReceipt> questions)
    {
        foreach (var question in questions)
        {
            _questionList.Add(new QuestionPlayerReceipt
            {
                QuestionType = question.QuestionType,
                Question = question.Question,
                Result = question.Result,
                Results = question.Results,
                Extra = question.Extra,
            });
        }
    }

    public void ClearAll()
    {
        _questionList.Clear();
        _correctAnswerCount = 0;
        _totalAnswerCount = 0;
    }

    public void UpdateAnswer(int questionIndex, int answerIndex)
    {
        var receipt = GetQuestion(questionIndex);
        if (receipt is null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Question not found at index {0}", questionIndex));
            return;
        }

        // Judged before anything is counted: a bad option index fails here and changes nothing.
        var correct = receipt.IsCorrect(answerIndex);
        // The counters and the receipt change together, which keeps the accuracy in step with the
        // stored answers.
        if (correct) _correctAnswerCount++;
        _totalAnswerCount++;
        receipt.IsCorrectAnswer = correct;
        receipt.PlayerAnswer = receipt.GetAnswer(answerIndex);
    }

    /// <summary>
    /// Three correct out of four answers give 75; the zero check avoids a division by zero.
    /// </summary>
    public float GetAnswerAccuracy() =>
        _totalAnswerCount == 0 ? 0f : _correctAnswerCount * 100f / _totalAnswerCount;

    /// <summary>
    /// An empty PlayerAnswer marks an unanswered question, which is left out. The receipts in the
    /// new list are the stored objects themselves.
    /// </summary>
    public List<QuestionPlayerReceipt> GetMissedQuestionList() =>
        _questionList.FindAll(q => q.PlayerAnswer.Length > 0 && !q.IsCorrectAnswer);
}
