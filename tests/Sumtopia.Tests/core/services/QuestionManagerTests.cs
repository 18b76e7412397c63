/*
 * Checks the question manager, which holds the questions of one match and tallies the answers.
 * WithNine gives each test a fresh manager filled from the same nine receipts, and UpdateAnswer
 * takes a question index and an option index. The totals grow with each accepted answer, whereas
 * the missed list follows the latest answer to each question, so the two can disagree on purpose.
 */
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Questions;

namespace Sumtopia.Tests.Core.Services;

public class QuestionManagerTests
{
    // Nine questions; the correct option of each is at index 0 (comparisons: option "1" for IntegerEqual).
    private static readonly QuestionReceipt[] Nine =
    [
        .. Enumerable.Range(1, 8).Select(i => new QuestionReceipt($"0:{i},1:{i + 1}:{i + 1},{i + 2},{i + 3}:")),
        new QuestionReceipt("10:4,4:10:1,0,2:"),
    ];

    private static QuestionManager WithNine()
    {
        var manager = new QuestionManager();
        // Nine is shared by the whole class. That works because the manager stores copies, so an
        // answer given in one test does not mark the shared receipts.
        manager.AddQuestions(Nine);
        return manager;
    }

    [Fact]
    public void Nothing_answered_gives_zero_accuracy_and_no_missed_questions()
    {
        var manager = WithNine();

        // Zero answers would mean 0 divided by 0, and the result has to be 0, not NaN.
        Assert.Equal(0f, manager.GetAnswerAccuracy());
        Assert.Empty(manager.GetMissedQuestionList());
        Assert.Equal((9, 0, 0), (manager.QuestionCount, manager.TotalAnswerCount, manager.AnswerCorrectCount));
    }

    [Fact]
    public void Seven_of_nine_correct_lists_the_two_missed_in_match_order()
    {
        var manager = WithNine();
        for (var q = 0; q < 9; q++) manager.UpdateAnswer(q, q is 2 or 8 ? 1 : 0);

        // Accuracy is a percentage: 7 / 9 * 100.
        Assert.Equal(77.77778f, manager.GetAnswerAccuracy());
        Assert.Equal((9, 7), (manager.TotalAnswerCount, manager.AnswerCorrectCount));
        var missed = manager.GetMissedQuestionList();
        Assert.Equal([manager.GetQuestion(2)!, manager.GetQuestion(8)!], missed);
        // Question 2 is built with i = 3 and offers 4, 5, 6, so option 1 is "5". Question 8 offers
        // 1, 0, 2, so option 1 is "0".
        Assert.Equal(["5", "0"], missed.Select(m => m.PlayerAnswer));
        Assert.All(missed, m => Assert.False(m.IsCorrectAnswer));
    }

    [Fact]
    public void A_question_answered_wrong_then_right_counts_twice_and_is_not_missed()
    {
        var manager = WithNine();

        // Question 0 offers 2, 3, 4: option 2 is the wrong "4" and option 0 the right "2". Both
        // answers are counted, giving 1 of 2, but the second overwrites the first on the question.
        manager.UpdateAnswer(0, 2);
        manager.UpdateAnswer(0, 0);

        Assert.Equal((2, 1), (manager.TotalAnswerCount, manager.AnswerCorrectCount));
        Assert.Equal(50f, manager.GetAnswerAccuracy());
        Assert.Empty(manager.GetMissedQuestionList());
        Assert.Equal("2", manager.GetQuestion(0)!.PlayerAnswer);
        Assert.True(manager.GetQuestion(0)!.IsCorrectAnswer);
    }

    /// <summary>
    /// One step before the first index and one past the last: both give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void There_is_no_question_outside_the_list(int index)
    {
        Assert.Null(WithNine().GetQuestion(index));
    }

    [Fact]
    public void Answering_a_missing_question_logs_and_counts_nothing()
    {
        var manager = WithNine();
        var errors = new List<string>();
        // The listener stays attached until the variable is disposed at the end of the test.
        using var _ = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error) errors.Add(message);
        });

        manager.UpdateAnswer(12, 0);

        Assert.Contains("Question not found at index 12", errors);
        Assert.Equal((0, 0), (manager.TotalAnswerCount, manager.AnswerCorrectCount));
    }

    [Fact]
    public void An_option_outside_the_question_fails_before_anything_is_counted()
    {
        var manager = WithNine();

        // The question has options 0 to 2, so 3 is the first index outside. Unlike a missing
        // question, which is only logged, this throws, and it must do so before the totals or the
        // stored answer change.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.UpdateAnswer(0, 3));

        Assert.Equal(0, manager.TotalAnswerCount);
        Assert.Equal("", manager.GetQuestion(0)!.PlayerAnswer);
    }

    [Fact]
    public void Added_questions_are_fresh_copies_appended_in_order()
    {
        var manager = WithNine();
        var extra = new QuestionReceipt("8:6:6:3,6,11:2");

        // The nine existing questions occupy indexes 0 to 8, so the new one lands at 9. Adding an
        // empty list afterwards changes nothing.
        manager.AddQuestions([extra]);
        manager.AddQuestions([]);

        Assert.Equal(10, manager.QuestionCount);
        var copy = manager.GetQuestion(9)!;
        Assert.NotSame(extra, copy);
        Assert.Equal(extra.ToString(), copy.ToString());
        Assert.Equal(("", false), (copy.PlayerAnswer, copy.IsCorrectAnswer));
    }

    [Fact]
    public void Clearing_empties_the_match_but_handed_out_lists_survive()
    {
        var manager = WithNine();
        manager.UpdateAnswer(1, 1);
        var missed = manager.GetMissedQuestionList();

        manager.ClearAll();

        Assert.Equal((0, 0, 0), (manager.QuestionCount, manager.TotalAnswerCount, manager.AnswerCorrectCount));
        Assert.Empty(manager.GetMissedQuestionList());
        // The list handed out is separate from the manager's own, so clearing does not empty it.
        // Question 1 offers 3, 4, 5, and option 1 was "4".
        Assert.Equal("4", Assert.Single(missed).PlayerAnswer);
    }
}
