/*
 * Checks fraction arithmetic questions at three levels: the number of candidate operand pairs per
 * range, the finished questions coming out of QuestionService, and the wrong options built by
 * QuestionUtils.GenerateFractionResults. Seeded runs test rules that hold for each question, while
 * scripted draws expose the exact bounds requested from the random source.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

/// <summary>Fraction questions: candidate pairs per range, the generated questions and their options.</summary>
[Collection(GameRandomCollection.Name)]
public class FractionHelperTests
{
    private readonly QuestionService service = new();

    /// <summary>
    /// The counts are fixed numbers, so a change to the filtering of candidates shows up here even
    /// when the questions still look valid.
    /// </summary>
    [Theory]
    [InlineData(10, QuestionTypes.FractionAddition, 13)]
    [InlineData(10, QuestionTypes.FractionSubtraction, 21)]
    [InlineData(10, QuestionTypes.FractionMultiplication, 110)]
    [InlineData(10, QuestionTypes.FractionDivision, 186)]
    [InlineData(20, QuestionTypes.FractionAddition, 163)]
    [InlineData(20, QuestionTypes.FractionSubtraction, 210)]
    [InlineData(20, QuestionTypes.FractionMultiplication, 1006)]
    [InlineData(20, QuestionTypes.FractionDivision, 1448)]
    public void Fraction_candidates_per_range(int range, QuestionTypes type, int count)
    {
        Assert.Equal(count, FractionHelper.CandidateCount(range, type));
        // 27 is the number of ordered positive pairs with a product of at most 10
        // (10+5+3+2+2+1+1+1+1+1); 66 is the same count for 20.
        Assert.Equal(range == 10 ? 27 : 66, FractionHelper.GenerateIntegerGroupList(range).Count);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(100)]
    public void Fraction_questions_are_proper_exact_and_within_twenty(int range)
    {
        using var _ = RandomScope.Seeded(range + 1);
        var cap = Math.Min(range, 20);
        QuestionTypes[] types =
        [
            QuestionTypes.FractionAddition, QuestionTypes.FractionSubtraction,
            QuestionTypes.FractionMultiplication, QuestionTypes.FractionDivision,
        ];

        foreach (var receipt in service.GenerateQuestions(types, range, 400))
        {
            var q = new FractionQuestion(receipt);
            Assert.NotEqual(1, q.Operand1.Denominator);
            Assert.NotEqual(1, q.Operand2.Denominator);
            // Whole numbers are excluded from the result as well as from both operands.
            Assert.NotEqual(1, q.Result.Denominator);
            var expected = q.QuestionType switch
            {
                QuestionTypes.FractionAddition => q.Operand1 + q.Operand2,
                QuestionTypes.FractionSubtraction => q.Operand1 - q.Operand2,
                QuestionTypes.FractionMultiplication => q.Operand1 * q.Operand2,
                _ => q.Operand1 / q.Operand2,
            };
            // Both sides are reduced, so equal text means equal value.
            Assert.Equal(expected.ToString(), q.Result.ToString());
            Assert.True(q.Result > new Fraction(0));
            if (q.QuestionType == QuestionTypes.FractionMultiplication)
            {
                // The limit applies to the products before reduction, so the working a player
                // writes down stays within the cap too.
                Assert.InRange(q.Operand1.Numerator * q.Operand2.Numerator, 1, cap);
                Assert.InRange(q.Operand1.Denominator * q.Operand2.Denominator, 1, cap);
            }
            if (q.QuestionType is QuestionTypes.FractionAddition or QuestionTypes.FractionSubtraction)
                Assert.InRange(q.Operand1.Denominator * q.Operand2.Denominator, 1, cap);

            Assert.Equal(3, q.Results.Count);
            // Compared as text, since the receipt stores its options as a comma-separated string.
            Assert.Contains(q.Result.ToString(), receipt.Results.Split(','));
            Assert.All(q.Results, o =>
            {
                Assert.InRange(o.Numerator, 1, cap);
                Assert.InRange(o.Denominator, 1, cap);
            });
            Assert.True(receipt.IsCorrect(receipt.IndexCorrect()));
        }
    }

    [Fact]
    public void Fraction_options_may_repeat_the_result_and_be_whole()
    {
        // 5 and 6 again repeat 5/6; then 10 and 10 give 1.
        using var random = ScriptedRandom.Install(4, 5, 8, 8, 0, 1);

        var options = QuestionUtils.GenerateFractionResults(new Fraction(5, 6), 10);

        Assert.Equal(["5/6", "5/6", "1"], options.Select(o => o.ToString()));
        // Draws are indexes into the candidate parts 1 to 10: index 4 is 5 and index 5 is 6. A
        // used part leaves its list, hence the bound of 9 for the second option, where index 8 is
        // 10 in both lists. The last two draws shuffle the three options, and 0 and 1 leave them
        // in place.
        Assert.Equal([(0, 10), (0, 10), (0, 9), (0, 9), (0, 3), (1, 3)], random.Draws);
        var receipt = new QuestionReceipt("4:1/2,1/3:5/6:5/6,5/6,1:");
        Assert.True(receipt.IsCorrect(0));
        // Correctness goes by the option's text, not its position, so a repeated result is
        // accepted at either index.
        Assert.True(receipt.IsCorrect(1));
        Assert.False(receipt.IsCorrect(2));
    }

    /// <summary>
    /// Candidates run from nine below to nine above the part, cut to 1 and the range. For 15/16 in
    /// range 20 the numerator has 6 to 20, which is 15 values, and the denominator 7 to 20, which
    /// is 14; for 3/19 they are 1 to 12 and 10 to 20.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 10, 10, 10)]
    [InlineData(15, 16, 20, 15, 14)]
    [InlineData(3, 19, 20, 12, 11)]
    public void Fraction_option_parts_lie_within_nine_of_the_result_parts(
        long numerator, long denominator, int range, int numeratorCount, int denominatorCount)
    {
        // The picked values do not matter here, only the bounds recorded for the first two draws.
        using var random = ScriptedRandom.Install(0, 0, 0, 0, 0, 1);

        QuestionUtils.GenerateFractionResults(new Fraction(numerator, denominator), range);

        Assert.Equal((0, numeratorCount), random.Draws[0]);
        Assert.Equal((0, denominatorCount), random.Draws[1]);
    }

    [Fact]
    public void Fraction_options_need_two_candidates_per_part()
    {
        // Two wrong options need two different values per part, but range 1 leaves only the value
        // 1.
        var exception = Assert.Throws<Exception>(() => QuestionUtils.GenerateFractionResults(new Fraction(1, 2), 1));
        Assert.Equal("Error: Result=1/2", exception.Message);
    }

    [Fact]
    public void Fraction_generator_makes_nothing_for_other_families_or_empty_ranges()
    {
        // No candidates gives null here, unlike the comparison generator, which throws for range
        // 1.
        Assert.Null(FractionHelper.EquationGenerator(10, QuestionTypes.Counting));
        Assert.Null(FractionHelper.EquationGenerator(1, QuestionTypes.FractionAddition));
    }
}
