/*
 * Tests question generation for fractions, counting and comparisons, through the helpers and
 * through QuestionService.GenerateQuestions. Scripted tests install a fixed list of draws and
 * compare the receipt or the recorded bounds, so they depend on the exact order and number of
 * draws. Seeded tests generate hundreds of questions and check rules that must hold for each of
 * them. Both kinds hold their random source in a using variable, which ends with the test, and the
 * shared xUnit collection keeps its tests from running in parallel.
 */
using Sumtopia.Questions;

namespace Sumtopia.Tests.Questions;

/// <summary>Fraction, counting and comparison questions, and the question-list call as a whole.</summary>
[Collection(GameRandomCollection.Name)]
public class OtherQuestionTests
{
    private readonly QuestionService service = new();

    // Each example is a whole GenerateQuestions call driven by scripted draws (the first picks the family).
    [Theory]
    [InlineData(QuestionTypes.FractionAddition, 10, new[] { 0, 0, 0, 1, 5, 7, 0, 1 }, "4:1/2,1/3:5/6:5/6,1/2,7/9:")]
    [InlineData(QuestionTypes.Counting, 20, new[] { 0, 6, 2, 8, 1, 1, 2 }, "8:6:6:3,6,11:2")]
    [InlineData(QuestionTypes.FractionGreater, 10, new[] { 0, 3, 2, 4, 1, 2, 2 }, "12:3/4,1/2:0:2,0,1:")]
    [InlineData(QuestionTypes.IntegerLower, 10, new[] { 0, 9, 8, 1, 2 }, "11:8,9:11:1,2,0:")]
    public void Examples_come_from_the_scripted_draws(QuestionTypes type, int range, int[] draws, string text)
    {
        // In the addition example, 0 picks the family and 0 the first candidate, 1/2 + 1/3. The
        // pairs 0, 1 and 5, 7 index the numerators and denominators of the wrong options 1/2 and
        // 7/9; the second pair skips the values already taken. The last two draws shuffle: 0 and 1
        // leave each option in its place.
        using var random = ScriptedRandom.Install(draws);

        var receipt = Assert.Single(service.GenerateQuestions([type], range, 1));

        // In the counting example 6 is the count, 2 and 8 choose options 3 and 11, the shuffle
        // draws 1 and 1 swap the first two of 6, 3, 11, and the last 2 becomes the extra field.
        // Comparisons shuffle 0, 1, 2, so draws 2 and 2 give 2, 0, 1.
        Assert.Equal(text, receipt.ToString());
        // Fails on leftover draws, so a generator that starts to draw less often is noticed even
        // if its text still matches.
        random.AssertUsedUp();
    }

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
        // 27 equals the number of ordered pairs of positive integers with a product of at most 10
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
        // Fractions stay within 20 even when the range is 100, so the limits below use the smaller
        // of the two.
        var cap = Math.Min(range, 20);
        QuestionTypes[] types =
        [
            QuestionTypes.FractionAddition, QuestionTypes.FractionSubtraction,
            QuestionTypes.FractionMultiplication, QuestionTypes.FractionDivision,
        ];

        foreach (var receipt in service.GenerateQuestions(types, range, 400))
        {
            var q = new FractionQuestion(receipt);
            // A denominator of 1 means a whole number, which neither operand nor the result may
            // be.
            Assert.NotEqual(1, q.Operand1.Denominator);
            Assert.NotEqual(1, q.Operand2.Denominator);
            Assert.NotEqual(1, q.Result.Denominator);
            var expected = q.QuestionType switch
            {
                QuestionTypes.FractionAddition => q.Operand1 + q.Operand2,
                QuestionTypes.FractionSubtraction => q.Operand1 - q.Operand2,
                QuestionTypes.FractionMultiplication => q.Operand1 * q.Operand2,
                _ => q.Operand1 / q.Operand2,
            };
            // Compared as text, the form in which the receipt carries the result.
            Assert.Equal(expected.ToString(), q.Result.ToString());
            Assert.True(q.Result > new Fraction(0));
            if (q.QuestionType == QuestionTypes.FractionMultiplication)
            {
                // The unreduced products are limited, not just the reduced result: with a cap of
                // 20, 3/4 × 5/6 would fail because 4 × 6 = 24.
                Assert.InRange(q.Operand1.Numerator * q.Operand2.Numerator, 1, cap);
                Assert.InRange(q.Operand1.Denominator * q.Operand2.Denominator, 1, cap);
            }
            // The product of the denominators is a common denominator for the sum or difference,
            // so this keeps that within the cap. Division has no such check on its operands.
            if (q.QuestionType is QuestionTypes.FractionAddition or QuestionTypes.FractionSubtraction)
                Assert.InRange(q.Operand1.Denominator * q.Operand2.Denominator, 1, cap);

            Assert.Equal(3, q.Results.Count);
            Assert.Contains(q.Result.ToString(), receipt.Results.Split(','));
            Assert.All(q.Results, o =>
            {
                Assert.InRange(o.Numerator, 1, cap);
                Assert.InRange(o.Denominator, 1, cap);
            });
            // The index found by the receipt must also be accepted by it, so the two methods have
            // to agree.
            Assert.True(receipt.IsCorrect(receipt.IndexCorrect()));
        }
    }

    [Fact]
    public void Fraction_options_may_repeat_the_result_and_be_whole()
    {
        // 5 and 6 again repeat 5/6; then 10 and 10 give 1.
        using var random = ScriptedRandom.Install(4, 5, 8, 8, 0, 1);

        // The numerators on offer are 1 to 10, so index 4 is 5, and index 5 of the denominators is
        // 6. With 5 and 6 taken out, index 8 is 10 in both lists.
        var options = QuestionUtils.GenerateFractionResults(new Fraction(5, 6), 10);

        Assert.Equal(["5/6", "5/6", "1"], options.Select(o => o.ToString()));
        // Upper bounds are exclusive. They fall from 10 to 9 because a used part is removed, and
        // the last two draws are the shuffle of three options.
        Assert.Equal([(0, 10), (0, 10), (0, 9), (0, 9), (0, 3), (1, 3)], random.Draws);
        // Both copies of 5/6 count as correct, so a player may pick either one.
        var receipt = new QuestionReceipt("4:1/2,1/3:5/6:5/6,5/6,1:");
        Assert.True(receipt.IsCorrect(0));
        Assert.True(receipt.IsCorrect(1));
        Assert.False(receipt.IsCorrect(2));
    }

    [Theory]
    [InlineData(1, 2, 10, 10, 10)]
    [InlineData(15, 16, 20, 15, 14)]
    [InlineData(3, 19, 20, 12, 11)]
    public void Fraction_option_parts_lie_within_nine_of_the_result_parts(
        long numerator, long denominator, int range, int numeratorCount, int denominatorCount)
    {
        using var random = ScriptedRandom.Install(0, 0, 0, 0, 0, 1);

        QuestionUtils.GenerateFractionResults(new Fraction(numerator, denominator), range);

        // Candidates run from 9 below the part to 9 above it, clipped to 1 and the range. For
        // 15/16 in range 20 that is 6 to 20 (15 values) and 7 to 20 (14 values).
        Assert.Equal((0, numeratorCount), random.Draws[0]);
        Assert.Equal((0, denominatorCount), random.Draws[1]);
    }

    [Fact]
    public void Fraction_options_need_two_candidates_per_part()
    {
        // Two wrong options take two different numerators and two different denominators, but
        // range 1 offers a single value for each.
        var exception = Assert.Throws<Exception>(() => QuestionUtils.GenerateFractionResults(new Fraction(1, 2), 1));
        Assert.Equal("Error: Result=1/2", exception.Message);
    }

    [Fact]
    public void Fraction_generator_makes_nothing_for_other_families_or_empty_ranges()
    {
        // The result is null here, not an exception as in the comparison helpers, so callers of
        // this generator must expect null. Range 1 leaves no candidate to draw from.
        Assert.Null(FractionHelper.EquationGenerator(10, QuestionTypes.Counting));
        Assert.Null(FractionHelper.EquationGenerator(1, QuestionTypes.FractionAddition));
    }

    [Fact]
    public void Untyped_generators_draw_the_family_first()
    {
        // Draw 2 of four picks multiplication. The rest are one candidate index, four option parts
        // and two shuffle draws.
        using (var random = ScriptedRandom.Install(2, 0, 0, 0, 0, 0, 0, 1))
        {
            var fraction = FractionHelper.EquationGenerator(10);
            Assert.Equal(QuestionTypes.FractionMultiplication, fraction!.QuestionType);
            Assert.Equal((0, 4), random.Draws[0]);
        }

        // Draw 1 of three picks IntegerLower. That family draws its right side first, so 5 is
        // Right and 2 is Left; 0 and 1 are the shuffle.
        using (var random = ScriptedRandom.Install(1, 5, 2, 0, 1))
        {
            var comparison = IntegerComparisonHelper.EquationGenerator(10);
            Assert.Equal(QuestionTypes.IntegerLower, comparison.QuestionType);
            Assert.Equal((0, 3), random.Draws[0]);
            Assert.Equal((2, 5), (comparison.Left, comparison.Right));
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(100)]
    public void Counting_questions_hold_one_to_twenty_items(int range)
    {
        using var _ = RandomScope.Seeded(range + 2);
        var cap = Math.Min(range, 20);

        var questions = service.GenerateQuestions([QuestionTypes.Counting], range, 300)
            .Select(r => new CountingQuestion(r)).ToList();

        Assert.All(questions, q =>
        {
            Assert.InRange(q.Count, 1, cap);
            Assert.InRange(q.IconIndex, 0, 3);
            IntegerQuestionTests.AssertOptions(q.Count, q.Results, cap);
        });
        // Shows that the cap itself can be drawn, which an upper bound one too low would prevent.
        // The fixed seed keeps the outcome repeatable.
        Assert.Contains(questions, q => q.Count == cap);
    }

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
            // An integer comparison stores the number of its question type as the result, while
            // its options are the offsets 0, 1 and 2 from IntegerGreater. For IntegerLower the
            // result is "11" and the right answer "2", so the two texts differ.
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
        // Right starts at 2 so that a smaller Left of at least 1 exists. With Right = 2 the bounds
        // (1, 2) leave 1 as the sole choice.
        Assert.Equal([(2, 11), (1, 2)], random.Draws.Take(2));
    }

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
            // Only whole numbers are ruled out; a fraction above one, such as 5/3, may appear.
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
            Assert.Equal([0, 1, 2], q.Results.Order());
            var comparison = (int)QuestionUtils.ConvertComparisonQuestionTypesToComparisonTypes(type);
            // Unlike integer comparisons, these store the comparison value itself, so the result
            // and the chosen answer are the same text.
            Assert.Equal(comparison.ToString(), receipt.Result);
            Assert.Equal(comparison.ToString(), receipt.GetAnswer(receipt.IndexCorrect()));
        }
    }

    /// <summary>
    /// Each attempt draws four numbers p, q, r and s, or two for FractionEqual, and then two for
    /// the shuffle. For 3, 2, 4, 1 the first arrangement holds, since p × q = 6 exceeds r × s = 4,
    /// and gives p/r = 3/4 against s/q = 1/2. An attempt with no arrangement ends before its
    /// shuffle, while one with a whole number is dropped after it. FractionLower puts the smaller
    /// fraction on the left.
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
        // Proves the number of attempts: accepting an earlier pair would leave draws over.
        random.AssertUsedUp();
    }

    /// <summary>
    /// The calls are wrapped in actions so that they run, and throw, inside Assert.Throws and not
    /// while the data is built.
    /// </summary>
    public static TheoryData<Action, string> WrongFamilies => new()
    {
        { () => IntegerComparisonHelper.EquationGenerator(10, QuestionTypes.FractionGreater), "QuestionType=FractionGreater" },
        { () => FractionComparisonHelper.EquationGenerator(10, QuestionTypes.IntegerGreater), "QuestionType=IntegerGreater" },
        { () => FractionComparisonHelper.Check(3, 2, 4, 1, QuestionTypes.FractionEqual), "QuestionType=FractionEqual" },
        { () => IntegerHelper.EquationGenerator_New(10, QuestionTypes.Counting), "QuestionType: Counting" },
    };

    [Theory]
    [MemberData(nameof(WrongFamilies))]
    public void Generators_refuse_families_they_do_not_make(Action generate, string message)
    {
        // Assert.Throws wants exactly this exception type, so a plain Exception with the same
        // message would fail.
        var exception = Assert.Throws<QuestionTypeInvalidException>(generate);
        Assert.Equal(message, exception.Message);
    }

    [Fact]
    public void A_range_below_two_fails_instead_of_drawing_for_ever()
    {
        // With range 1 the only fraction is 1/1, which is whole, so drawing again could never
        // succeed.
        Assert.Throws<Exception>(() => FractionComparisonHelper.EquationGenerator(1, QuestionTypes.FractionEqual));
    }

    [Fact]
    public void The_cap_of_twenty_holds_per_question()
    {
        using var _ = RandomScope.Seeded(11);

        // Mixes a capped and an uncapped family in one call, to show that the limit of 20 for
        // fractions does not carry over to the integer comparisons.
        var receipts = service.GenerateQuestions([QuestionTypes.FractionAddition, QuestionTypes.IntegerGreater], 100, 200);

        var comparisons = receipts.Where(r => r.QuestionType == QuestionTypes.IntegerGreater)
            .Select(r => new IntegerComparisonQuestion(r)).ToList();
        // Without a value above 20 the range check below would also pass if the cap were applied
        // to the whole call.
        Assert.Contains(comparisons, q => q.Left > 20);
        Assert.All(comparisons, q => Assert.InRange(q.Left, 1, 100));
        var fractions = receipts.Where(r => r.QuestionType == QuestionTypes.FractionAddition)
            .Select(r => new FractionQuestion(r)).ToList();
        Assert.NotEmpty(fractions);
        Assert.All(fractions, q => Assert.InRange(q.Result.Denominator, 2, 20));
    }

    [Fact]
    public void Counting_draws_its_count_within_the_cap()
    {
        using var random = ScriptedRandom.Install(0, 20, 0, 0, 0, 1, 3);

        var receipt = Assert.Single(service.GenerateQuestions([QuestionTypes.Counting], 100, 1));

        // Draws[0] is the family. The range of 100 is cut to 20 and the upper bound is exclusive,
        // hence 21, and the scripted 20 is the largest count possible.
        Assert.Equal((1, 21), random.Draws[1]);
        Assert.Equal("20", receipt.Question);
        Assert.Equal("3", receipt.Extra);
    }

    [Theory]
    [InlineData(new QuestionTypes[0], 75)]
    [InlineData(new[] { QuestionTypes.IntegerAddition }, 0)]
    [InlineData(new[] { QuestionTypes.Counting }, -3)]
    public void No_families_or_no_count_gives_an_empty_list(QuestionTypes[] types, int count)
    {
        // Supplies 180 draws and does not check how many are taken; the test is about the empty
        // list alone.
        using var random = ScriptedRandom.Install(Enumerable.Repeat(new[] { 0, 0, 0, 1 }, 45).SelectMany(d => d));

        Assert.Empty(service.GenerateQuestions(types, 10, count));
    }

    [Fact]
    public void An_unknown_family_fails_the_whole_call()
    {
        using var random = ScriptedRandom.Install(0);

        // 15 has no name in the enum, so it prints as a number in the message. The exception
        // leaves the call, so no partial list is returned.
        var exception = Assert.Throws<Exception>(() => service.GenerateQuestions([(QuestionTypes)15], 10, 75));

        Assert.Equal("Not support Question Type: 15", exception.Message);
    }

    [Fact]
    public void A_family_listed_twice_is_drawn_twice_as_often()
    {
        using var _ = RandomScope.Seeded(5);

        var receipts = service.GenerateQuestions(
            [QuestionTypes.IntegerEqual, QuestionTypes.Counting, QuestionTypes.IntegerEqual], 10, 3000);

        var equal = receipts.Count(r => r.QuestionType == QuestionTypes.IntegerEqual);
        // Two of three entries give about 2000 of 3000. Dropping the duplicate would give about
        // 1500, well outside the range.
        Assert.InRange(equal, 1850, 2150);
    }
}
