/*
 * Generates questions for one family and range, writes them as text, reads them back and compares
 * the two lists. A receipt is checked three ways: its own text, the text of a model rebuilt from
 * it, and the option it calls correct, recomputed from the operands. Rebuild turns a receipt into
 * its model for the last two checks, and Relation turns a sign into an option number. The random
 * source is shared, so the class joins the GameRandomCollection and seeds inside a scope.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

/// <summary>
/// Over many seeds, every generated question of every family and game range reads back from its text into the
/// same receipt and the same model, and its correct option is still the correct one.
/// </summary>
[Collection(GameRandomCollection.Name)]
public class GeneratedReceiptPropertyTests
{
    private const int Seeds = 25;
    private const int QuestionsPerSeed = 12;

    public static TheoryData<QuestionTypes, int> FamiliesAndRanges()
    {
        var data = new TheoryData<QuestionTypes, int>();
        foreach (var type in Enum.GetValues<QuestionTypes>())
        {
            foreach (var range in new[] { 10, 20, 50, 100 }) data.Add(type, range);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FamiliesAndRanges))]
    public void Every_generated_question_survives_its_text(QuestionTypes type, int range)
    {
        var service = new QuestionService();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            // The range is far below 7919, so no two pairs of seed and range share a random seed,
            // and a failure can be replayed from the seed in its message. The scope ends with each
            // pass of the loop.
            using var _ = RandomScope.Seeded(seed * 7919 + range);
            var questions = service.GenerateQuestions([type], range, QuestionsPerSeed);
            var read = service.ConvertStringToQuestions(service.ConvertQuestionsToString(questions));

            Assert.Equal(questions.Count, read.Count);
            for (var i = 0; i < questions.Count; i++)
            {
                var text = questions[i].ToString();
                var where = $"seed {seed}, question {i}: {text}";
                Assert.True(text == read[i].ToString(), $"list text changed {where} into {read[i]}");
                // The trip through the model catches a field that the model drops or rewrites,
                // which comparing the receipt texts alone would miss.
                Assert.True(text == Rebuild(read[i]).ToQuestionReceipt().ToString(), $"model changed {where}");
                AssertJudgedRight(read[i], where);
            }
        }
    }

    /// <summary>
    /// A group not named here falls to the fraction comparison, so a new group needs an arm of its
    /// own.
    /// </summary>
    private static IQuestion Rebuild(QuestionReceipt receipt) => QuestionUtils.GetQuestionGroupType(receipt.QuestionType) switch
    {
        QuestionGroupTypes.Integer => new IntegerQuestion(receipt),
        QuestionGroupTypes.IntegerComparison => new IntegerComparisonQuestion(receipt),
        QuestionGroupTypes.Counting => new CountingQuestion(receipt),
        QuestionGroupTypes.Fraction => new FractionQuestion(receipt),
        _ => new FractionComparisonQuestion(receipt),
    };

    // The option the receipt judges correct must be the true answer of the numbers the player sees.
    private static void AssertJudgedRight(QuestionReceipt receipt, string where)
    {
        var correct = Enumerable.Range(0, 3).Where(receipt.IsCorrect).ToList();
        // IndexCorrect returns 0 even when no option is right, and Assert.All passes on an empty
        // list, so an empty set is rejected first, with the seed in the message.
        Assert.True(correct.Count > 0, $"no correct option {where}");
        Assert.Contains(receipt.IndexCorrect(), correct);

        switch (Rebuild(receipt))
        {
            case IntegerQuestion q:
                // The answer comes from the operands and not from the stored Result, so a wrong
                // Result shows up. Integer division truncates, so this arm compares only the
                // quotient.
                var value = q.QuestionType switch
                {
                    QuestionTypes.IntegerAddition => q.Operand1 + q.Operand2,
                    QuestionTypes.IntegerSubtraction => q.Operand1 - q.Operand2,
                    QuestionTypes.IntegerMultiplication => q.Operand1 * q.Operand2,
                    _ => q.Operand1 / q.Operand2,
                };
                Assert.All(correct, k => Assert.Equal(value, q.Results[k]));
                break;
            case CountingQuestion q:
                Assert.All(correct, k => Assert.Equal(q.Count, q.Results[k]));
                break;
            case FractionQuestion q:
                var exact = q.QuestionType switch
                {
                    QuestionTypes.FractionAddition => q.Operand1 + q.Operand2,
                    QuestionTypes.FractionSubtraction => q.Operand1 - q.Operand2,
                    QuestionTypes.FractionMultiplication => q.Operand1 * q.Operand2,
                    _ => q.Operand1 / q.Operand2,
                };
                Assert.All(correct, k => Assert.True(exact == q.Results[k], $"{q.Results[k]} is not {exact} {where}"));
                break;
            case IntegerComparisonQuestion q:
                Assert.All(correct, k => Assert.Equal(Relation(q.Left.CompareTo(q.Right)), q.Results[k]));
                break;
            case FractionComparisonQuestion q:
                // Equal fractions are neither greater nor lower, which leaves 0.
                var sign = q.Left > q.Right ? 1 : q.Left < q.Right ? -1 : 0;
                Assert.All(correct, k => Assert.Equal(Relation(sign), q.Results[k]));
                break;
        }
    }

    /// <summary>
    /// Only the sign counts, because CompareTo promises no particular size. For 8 and 3 it is
    /// positive and gives Greater, the option written as 0.
    /// </summary>
    private static int Relation(int sign) => (int)(sign > 0 ? ComparisonTypes.Greater : sign < 0 ? ComparisonTypes.Lower : ComparisonTypes.Equal);
}
