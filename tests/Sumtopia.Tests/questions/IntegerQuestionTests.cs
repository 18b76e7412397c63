/*
 * Covers whole-number arithmetic from the equation tables to finished receipts. IntegerHelper
 * builds a table of equations per operation, with options already drawn, and then picks an entry
 * through a window of indexes, so table order and random draw order both matter. Seeded tests
 * check properties over many questions, while scripted ones fix single draws and their bounds.
 * Tables and the random source are shared state, so a test builds its table before it draws, and
 * the class joins the collection.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

[Collection(GameRandomCollection.Name)]
public class IntegerQuestionTests
{
    private readonly QuestionService service = new();

    // Every table entry draws two option picks and a shuffle of three; these values are valid for all of them.
    private static IEnumerable<int> TableDraws(int entries) =>
        Enumerable.Repeat(new[] { 0, 0, 0, 1 }, entries).SelectMany(d => d);

    /// <summary>
    /// Sizes count ordered operand pairs. Range 10 has 9 + 8 + ... + 1 = 45 sums, and as many
    /// differences; products up to 10 come from 27 pairs, each of which also gives one exact
    /// division. Range 100 stops at 99, hence 99 * 98 / 2 = 4851 sums.
    /// </summary>
    [Theory]
    [InlineData(10, QuestionTypes.IntegerAddition, 45)]
    [InlineData(10, QuestionTypes.IntegerSubtraction, 45)]
    [InlineData(10, QuestionTypes.IntegerMultiplication, 27)]
    [InlineData(10, QuestionTypes.IntegerDivision, 27)]
    [InlineData(20, QuestionTypes.IntegerAddition, 190)]
    [InlineData(20, QuestionTypes.IntegerSubtraction, 190)]
    [InlineData(20, QuestionTypes.IntegerMultiplication, 66)]
    [InlineData(20, QuestionTypes.IntegerDivision, 66)]
    [InlineData(50, QuestionTypes.IntegerAddition, 1225)]
    [InlineData(50, QuestionTypes.IntegerSubtraction, 1225)]
    [InlineData(50, QuestionTypes.IntegerMultiplication, 207)]
    [InlineData(50, QuestionTypes.IntegerDivision, 207)]
    [InlineData(100, QuestionTypes.IntegerAddition, 4851)]
    [InlineData(100, QuestionTypes.IntegerSubtraction, 4851)]
    [InlineData(100, QuestionTypes.IntegerMultiplication, 473)]
    [InlineData(100, QuestionTypes.IntegerDivision, 473)]
    public void Tables_hold_every_equation_within_the_range(int range, QuestionTypes type, int size)
    {
        // Building a table draws the wrong options of its entries, so even this step needs a fixed
        // seed.
        using var _ = RandomScope.Seeded(size);
        IntegerHelper.Init_EquationGenerator_ListAll(range, type);
        var table = IntegerHelper.dic_IntergerQuestions[type];

        Assert.Equal(size, table.Count);
        var top = range == 100 ? 99 : range;
        // Pairs are compared in order, so 7 + 5 and 5 + 7 are two entries.
        Assert.Equal(size, table.Select(q => (q.Operand1, q.Operand2)).Distinct().Count());
        foreach (var q in table)
        {
            Assert.Equal(type, q.QuestionType);
            // An inexact division yields -1 here, which no valid result can equal.
            var expected = type switch
            {
                QuestionTypes.IntegerAddition => q.Operand1 + q.Operand2,
                QuestionTypes.IntegerSubtraction => q.Operand1 - q.Operand2,
                QuestionTypes.IntegerMultiplication => q.Operand1 * q.Operand2,
                _ => q.Operand2 * q.Result == q.Operand1 ? q.Result : -1,
            };
            Assert.Equal(expected, q.Result);
            Assert.InRange(q.Result, 1, top);
            Assert.InRange(q.Operand1, 1, top);
            Assert.InRange(q.Operand2, 1, top);
            AssertOptions(q.Result, q.Results, top);
        }
    }

    [Fact]
    public void Division_table_keeps_build_order_with_x_divided_by_x_last()
    {
        using var _ = RandomScope.Seeded(1);
        IntegerHelper.Init_EquationGenerator_ListAll(10, QuestionTypes.IntegerDivision);
        var table = IntegerHelper.dic_IntergerQuestions[QuestionTypes.IntegerDivision];

        Assert.Equal((2, 1), (table[0].Operand1, table[0].Operand2));
        Assert.Equal((10, 1), (table[8].Operand1, table[8].Operand2));
        Assert.Equal((4, 2), (table[9].Operand1, table[9].Operand2));
        // For range 10 there are 9 divisions by 1, then 4:2 to 10:2 (4), 6:3 and 9:3 (2), 8:4 and
        // 10:5, which makes 17. The rest are x:x. The window for drawing cuts the table by index,
        // so a new build order would change which questions appear.
        var selfDivisions = table.Skip(17).ToList();
        Assert.Equal(Enumerable.Range(1, 10), selfDivisions.Select(q => q.Operand1));
        Assert.All(selfDivisions, q => Assert.Equal(q.Operand1, q.Operand2));
        Assert.DoesNotContain(table.Take(17), q => q.Result == 1);
    }

    [Fact]
    public void A_non_integer_family_has_no_table()
    {
        var exception = Assert.Throws<QuestionTypeInvalidException>(
            () => IntegerHelper.Init_EquationGenerator_ListAll(10, QuestionTypes.Counting));
        Assert.Equal("QuestionType: Counting", exception.Message);
    }

    [Theory]
    [InlineData(8, 2, 4)]
    [InlineData(9, 3, 3)]
    [InlineData(7, 7, 1)]
    public void Exact_divisions_give_the_quotient(int dividend, int divisor, int quotient)
    {
        Assert.Equal(quotient, IntegerHelper.DivisionOperator(dividend, divisor));
    }

    /// <summary>
    /// A dividend smaller than the divisor also fails; 1 by 3 does not become 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(1, 3)]
    public void Divisions_with_a_remainder_fail(int dividend, int divisor)
    {
        Assert.Throws<OperatorException>(() => IntegerHelper.DivisionOperator(dividend, divisor));
    }

    // The draw of a, then the index window. Scripted values outside a window fail the draw, so each row
    // also proves the window's bounds; the questions at the edges show what the window leaves out.
    [Theory]
    [InlineData(20, QuestionTypes.IntegerMultiplication, 3, 20, 65, "2x1", "20x1")]
    [InlineData(20, QuestionTypes.IntegerMultiplication, 4, 20, 55, "2x1", "10x2")]
    [InlineData(100, QuestionTypes.IntegerMultiplication, 4, 100, 422, "2x2", "49x2")]
    [InlineData(10, QuestionTypes.IntegerDivision, 1, 0, 26, "2:1", "10:10")]
    [InlineData(10, QuestionTypes.IntegerDivision, 9, 9, 16, "4:2", "10:5")]
    [InlineData(100, QuestionTypes.IntegerDivision, 9, 99, 372, "6:2", "96:48")]
    [InlineData(10, QuestionTypes.IntegerAddition, 9, 0, 44, "1+1", "9+1")]
    [InlineData(10, QuestionTypes.IntegerSubtraction, 2, 0, 44, "2-1", "10-9")]
    public void Draws_stay_inside_the_window_of_the_operation(
        int range, QuestionTypes type, int chance, int first, int last, string firstQuestion, string lastQuestion)
    {
        // The seeded scope must close before the script is installed, since building the table
        // uses up draws of its own.
        using (RandomScope.Seeded(range))
            IntegerHelper.Init_EquationGenerator_ListAll(range, type);

        // One question takes two draws, the chance and then the index. At range 20, multiplication
        // with chance 3 reaches index 65, while chance 4 stops at 55 and so drops 11x1 to 20x1.
        // Division at range 10 with chance 9 uses 9 to 16, without the 9 divisions by 1 and the 10
        // of x by x.
        using var random = ScriptedRandom.Install(chance, first, chance, last);
        var low = IntegerHelper.EquationGenerator_New(range, type);
        var high = IntegerHelper.EquationGenerator_New(range, type);

        Assert.Equal(firstQuestion, Show(low));
        Assert.Equal(lastQuestion, Show(high));
        using (ScriptedRandom.Install(chance, first - 1))
            Assert.Throws<InvalidOperationException>(() => IntegerHelper.EquationGenerator_New(range, type));
        using (ScriptedRandom.Install(chance, last + 1))
            Assert.Throws<InvalidOperationException>(() => IntegerHelper.EquationGenerator_New(range, type));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(50)]
    [InlineData(100)]
    public void Generated_integer_questions_are_sound_and_skip_the_easy_products(int range)
    {
        using var _ = RandomScope.Seeded(7 * range);
        QuestionTypes[] types =
        [
            QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction,
            QuestionTypes.IntegerMultiplication, QuestionTypes.IntegerDivision,
        ];
        var top = range == 100 ? 99 : range;

        var receipts = service.GenerateQuestions(types, range, 400);

        Assert.Equal(400, receipts.Count);
        foreach (var receipt in receipts)
        {
            var q = new IntegerQuestion(receipt);
            Assert.InRange(q.Operand1, 1, top);
            Assert.InRange(q.Operand2, 1, top);
            Assert.InRange(q.Result, 1, top);
            AssertOptions(q.Result, q.Results, top);
            // The table starts with the products 1x1, 1x2 and so on, and the window begins after
            // them. A 1 on the right, as in 2x1, can still come up.
            if (q.QuestionType == QuestionTypes.IntegerMultiplication) Assert.NotEqual(1, q.Operand1);
            if (q.QuestionType == QuestionTypes.IntegerDivision) Assert.Equal(q.Operand1, q.Operand2 * q.Result);
        }
    }

    [Fact]
    public void The_same_equation_drawn_twice_carries_the_same_options()
    {
        using var _ = RandomScope.Seeded(3);

        // 300 draws from 45 sums must repeat some, so the last assertion does not depend on luck.
        // Options belong to the table entry, which is why a repeat shows the same ones in the same
        // order.
        var receipts = service.GenerateQuestions([QuestionTypes.IntegerAddition], 10, 300);

        foreach (var same in receipts.GroupBy(r => r.Question))
            Assert.Single(same.Select(r => r.Results).Distinct());
        Assert.Contains(receipts.GroupBy(r => r.Question), g => g.Count() > 1);
    }

    [Fact]
    public void Addition_example_comes_from_the_scripted_draws()
    {
        // Range 20: 7 + 5 is entry 103 of the addition table; its options pick 9 (candidate 6) and 15
        // (candidate 10 of the rest) and the shuffle keeps their order.
        var draws = TableDraws(103).Concat([6, 10, 0, 1]).Concat(TableDraws(190 - 104)).Concat([0, 5, 103]);
        // Sums starting with 1 to 6 take 19 + 18 + 17 + 16 + 15 + 14 = 99 entries, so 7 + 1 is
        // entry 99 and 7 + 5 is 103. The script first feeds the build of the whole table, four
        // values per entry; its last two values are the chance and the index.
        using var random = ScriptedRandom.Install(draws);

        var receipts = service.GenerateQuestions([QuestionTypes.IntegerAddition], 20, 1);

        Assert.Equal("0:7,5:12:12,9,15:", Assert.Single(receipts).ToString());
        // Leftover values would mean that fewer draws were made than the script expects.
        random.AssertUsedUp();
    }

    [Fact]
    public void Options_example_and_draw_order()
    {
        // Candidates are 3 to 20 without 12, which makes 17. Index 6 is 9; once that is removed,
        // index 10 of the remaining 16 is 15. The shuffle turns 12, 9, 15 into 15, 9, 12 by
        // swapping places 0 and 2, then into 15, 12, 9 by swapping places 1 and 2.
        using var random = ScriptedRandom.Install(6, 10, 2, 2);

        var options = QuestionUtils.GenerateIntResults(12, 20);

        Assert.Equal([15, 12, 9], options);
        Assert.Equal([(0, 17), (0, 16), (0, 3), (1, 3)], random.Draws);
    }

    [Theory]
    [InlineData(1, 10, 9)]
    [InlineData(10, 10, 9)]
    [InlineData(5, 10, 9)]
    [InlineData(50, 99, 18)]
    [InlineData(2, 3, 2)]
    public void Option_candidates_are_the_numbers_within_nine_inside_the_range(int result, int range, int candidates)
    {
        using var random = ScriptedRandom.Install(0, 0, 0, 1);

        QuestionUtils.GenerateIntResults(result, range);

        // The exclusive bound of the first draw equals the number of candidates. For 50 these are
        // 41 to 59 without 50, so 18; for 2 in range 3 only 1 and 3 remain, just enough for two
        // wrong options.
        Assert.Equal((0, candidates), random.Draws[0]);
    }

    /// <summary>
    /// Two wrong options are needed, but 2 in range 2 leaves only 1, and 1 in range 1 leaves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void Too_few_option_candidates_fail(int result, int range)
    {
        var exception = Assert.Throws<Exception>(() => QuestionUtils.GenerateIntResults(result, range));
        Assert.Equal($"Error: Result={result}", exception.Message);
    }

    /// <summary>
    /// For result 12 and range 20 the options must lie in 3 to 20. The range passed in is the
    /// highest allowed number, so callers with range 100 pass 99.
    /// </summary>
    internal static void AssertOptions(int result, List<int> options, int range)
    {
        Assert.Equal(3, options.Count);
        Assert.Contains(result, options);
        Assert.Equal(3, options.Distinct().Count());
        Assert.All(options, o => Assert.InRange(o, Math.Max(1, result - 9), Math.Min(range, result + 9)));
    }

    private static string Show(IntegerQuestion q) =>
        q.Operand1 + QuestionUtils.ConvertQuestionTypeToString(q.QuestionType) + q.Operand2;
}
