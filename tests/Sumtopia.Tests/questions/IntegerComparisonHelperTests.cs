/*
 * Checks whole-number comparisons from two sides: seeded lists show that the operands, options and
 * result text fit the family asked for, and a scripted random source shows which bounds the
 * operands are drawn from. Both replace the shared random source, hence the collection.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

/// <summary>Whole-number comparisons: the relation holds and the draws that make it.</summary>
[Collection(GameRandomCollection.Name)]
public class IntegerComparisonHelperTests
{
    private readonly QuestionService service = new();

    [Theory]
    [InlineData(QuestionTypes.IntegerGreater, 10)]
    [InlineData(QuestionTypes.IntegerEqual, 10)]
    [InlineData(QuestionTypes.IntegerLower, 10)]
    [InlineData(QuestionTypes.IntegerGreater, 100)]
    [InlineData(QuestionTypes.IntegerLower, 100)]
    public void Integer_comparisons_hold_their_relation(QuestionTypes type, int range)
    {
        using var _ = RandomScope.Seeded((int)type * range);

        foreach (var receipt in service.GenerateQuestions([type], range, 300))
        {
            var q = new IntegerComparisonQuestion(receipt);
            Assert.InRange(q.Left, 1, range);
            Assert.InRange(q.Right, 1, range);
            var relation = type switch
            {
                QuestionTypes.IntegerGreater => q.Left > q.Right,
                QuestionTypes.IntegerEqual => q.Left == q.Right,
                _ => q.Left < q.Right,
            };
            Assert.True(relation, receipt.ToString());
            Assert.Equal([0, 1, 2], q.Results.Order());
            // Result holds the family number, not the relation. The relation is the family's
            // distance from IntegerGreater, so IntegerLower has 11 as its Result and 11 - 9 = 2 as
            // its correct option.
            Assert.Equal(((int)type).ToString(), receipt.Result);
            Assert.Equal((type - QuestionTypes.IntegerGreater).ToString(), receipt.GetAnswer(receipt.IndexCorrect()));
        }
    }

    [Fact]
    public void Integer_lower_draws_right_from_two_and_left_below_it()
    {
        using var random = ScriptedRandom.Install(2, 1, 0, 1);

        var q = IntegerComparisonHelper.EquationGenerator(10, QuestionTypes.IntegerLower);

        Assert.Equal((1, 2), (q.Left, q.Right));
        // Upper bounds are exclusive: for range 10 the right operand is 2 to 10. The left one is
        // drawn below the right, so after a 2 only 1 is possible. Starting at 2 leaves room for a
        // smaller left operand.
        Assert.Equal([(2, 11), (1, 2)], random.Draws.Take(2));
    }
}
