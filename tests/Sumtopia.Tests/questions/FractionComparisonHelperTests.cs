/*
 * Checks fraction comparisons in two ways: seeded runs through QuestionService confirm the
 * relation and bounds on many questions, and scripted draws into FractionComparisonHelper pin down
 * each retry and arrangement. Four drawn numbers p, q, r and s can be paired in several ways, and
 * a pair that is whole or does not hold the relation is thrown away and drawn again.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

/// <summary>Fraction comparisons: the relation holds between proper fractions, drawn again until it does.</summary>
[Collection(GameRandomCollection.Name)]
public class FractionComparisonHelperTests
{
    private readonly QuestionService service = new();

    [Theory]
    [InlineData(QuestionTypes.FractionGreater, 20)]
    [InlineData(QuestionTypes.FractionEqual, 20)]
    [InlineData(QuestionTypes.FractionLower, 20)]
    [InlineData(QuestionTypes.FractionGreater, 100)]
    [InlineData(QuestionTypes.FractionLower, 10)]
    public void Fraction_comparisons_hold_their_relation_between_proper_fractions(QuestionTypes type, int range)
    {
        using var _ = RandomScope.Seeded((int)type + range);
        var cap = Math.Min(range, 20);

        foreach (var receipt in service.GenerateQuestions([type], range, 300))
        {
            var q = new FractionComparisonQuestion(receipt);
            // Proper here means not whole: a reduced denominator of 1 is refused, but 5/3 is
            // allowed.
            Assert.NotEqual(1, q.Left.Denominator);
            Assert.NotEqual(1, q.Right.Denominator);
            Assert.All(new[] { q.Left, q.Right }, f =>
            {
                Assert.InRange(f.Numerator, 1, cap);
                Assert.InRange(f.Denominator, 1, cap);
            });
            var relation = type switch
            {
                QuestionTypes.FractionGreater => q.Left > q.Right,
                QuestionTypes.FractionEqual => q.Left.ToString() == q.Right.ToString(),
                _ => q.Left < q.Right,
            };
            Assert.True(relation, receipt.ToString());
            // The options are the three relations in shuffled order: 0 for greater, 1 for equal
            // and 2 for lower.
            Assert.Equal([0, 1, 2], q.Results.Order());
            var comparison = (int)QuestionUtils.ConvertComparisonQuestionTypesToComparisonTypes(type);
            Assert.Equal(comparison.ToString(), receipt.Result);
            Assert.Equal(comparison.ToString(), receipt.GetAnswer(receipt.IndexCorrect()));
        }
    }

    /// <summary>
    /// Each row scripts the draws of all attempts. In the second row 1, 1, 1, 1 fails before any
    /// shuffle, then 3, 2, 4, 1 gives p/r against s/q, that is 3/4 against 1/2, and 0, 1 shuffle
    /// the options. An equality attempt draws just two numbers before its shuffle. The text holds
    /// the type number, both fractions, the answer and the options.
    /// </summary>
    public static TheoryData<QuestionTypes, int[], string> Retries => new()
    {
        // 2/1 is whole: drawn again after its shuffle.
        { QuestionTypes.FractionEqual, [2, 1, 0, 1, 1, 2, 0, 1], "13:1/2,1/2:1:0,1,2:" },
        // 1, 1, 1, 1: no arrangement holds.
        { QuestionTypes.FractionGreater, [1, 1, 1, 1, 3, 2, 4, 1, 0, 1], "12:3/4,1/2:0:0,1,2:" },
        // 4/2 would be the left side: whole, drawn again.
        { QuestionTypes.FractionGreater, [4, 2, 2, 1, 0, 1, 3, 2, 4, 1, 0, 1], "12:3/4,1/2:0:0,1,2:" },
        // Second arrangement: r × p > s × q gives p/q against s/r (here 2/3 against 2/5).
        { QuestionTypes.FractionLower, [2, 3, 5, 2, 0, 1], "14:2/5,2/3:2:0,1,2:" },
        // Third arrangement: s × p > r × q gives p/q against r/s.
        { QuestionTypes.FractionGreater, [5, 3, 2, 8, 0, 1], "12:5/3,1/4:0:0,1,2:" },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void Fraction_comparisons_draw_again_until_a_proper_pair_holds(QuestionTypes type, int[] draws, string text)
    {
        using var random = ScriptedRandom.Install(draws);

        var q = FractionComparisonHelper.EquationGenerator(10, type);

        Assert.Equal(text, q.ToQuestionReceipt().ToString());
        // Leftover draws would mean that fewer attempts were made than scripted.
        random.AssertUsedUp();
    }

    [Fact]
    public void A_range_below_two_fails_instead_of_drawing_for_ever()
    {
        // With range 1 the only fraction is 1/1, which is whole, so no number of retries could
        // succeed.
        Assert.Throws<Exception>(() => FractionComparisonHelper.EquationGenerator(1, QuestionTypes.FractionEqual));
    }
}
