/*
 * Drives question generation with random numbers the test controls and checks the receipts that
 * come out. ScriptedRandom supplies exact draws, so one call maps to one known receipt text, while
 * RandomScope.Seeded gives a repeatable stream for checks over hundreds of questions. The
 * generators are reached through static helpers that take no random source, so each test puts its
 * source in place before generating and disposes it afterwards. Sharing one xUnit collection keeps
 * these tests from running in parallel with others in it.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

/// <summary>The question-list call as a whole, and what every generator shares.</summary>
[Collection(GameRandomCollection.Name)]
public class QuestionServiceTests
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
        // Draws are used in order. For IntegerLower, 0 picks the only listed family, 9 and 8
        // become the operands 8,9, and 1,2 settle the option order 1,2,0. The receipt holds family
        // number, operands, result, options and icon index, split by colons.
        using var random = ScriptedRandom.Install(draws);

        var receipt = Assert.Single(service.GenerateQuestions([type], range, 1));

        Assert.Equal(text, receipt.ToString());
        // Matching text is not enough: a leftover number would mean fewer draws than scripted.
        random.AssertUsedUp();
    }

    [Fact]
    public void Untyped_generators_draw_the_family_first()
    {
        using (var random = ScriptedRandom.Install(2, 0, 0, 0, 0, 0, 0, 1))
        {
            var fraction = FractionHelper.EquationGenerator(10);
            Assert.Equal(QuestionTypes.FractionMultiplication, fraction!.QuestionType);
            Assert.Equal((0, 4), random.Draws[0]);
        }

        // Draw 1 gives IntegerLower although IntegerEqual has the next number after
        // IntegerGreater, so this generator keeps its own family order. The larger number is drawn
        // first: 5 then 2 becomes Left 2, Right 5.
        using (var random = ScriptedRandom.Install(1, 5, 2, 0, 1))
        {
            var comparison = IntegerComparisonHelper.EquationGenerator(10);
            Assert.Equal(QuestionTypes.IntegerLower, comparison.QuestionType);
            Assert.Equal((0, 3), random.Draws[0]);
            Assert.Equal((2, 5), (comparison.Left, comparison.Right));
        }
    }

    /// <summary>
    /// Delegates delay the calls, so they throw inside Assert.Throws and not while the data is
    /// built.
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
        var exception = Assert.Throws<QuestionTypeInvalidException>(generate);
        Assert.Equal(message, exception.Message);
    }

    [Fact]
    public void The_cap_of_twenty_holds_per_question()
    {
        using var _ = RandomScope.Seeded(11);

        var receipts = service.GenerateQuestions([QuestionTypes.FractionAddition, QuestionTypes.IntegerGreater], 100, 200);

        var comparisons = receipts.Where(r => r.QuestionType == QuestionTypes.IntegerGreater)
            .Select(r => new IntegerComparisonQuestion(r)).ToList();
        // A Left above 20 proves that integers keep the full range of 100 even though the same
        // call also makes fractions, whose denominators stop at 20.
        Assert.Contains(comparisons, q => q.Left > 20);
        Assert.All(comparisons, q => Assert.InRange(q.Left, 1, 100));
        var fractions = receipts.Where(r => r.QuestionType == QuestionTypes.FractionAddition)
            .Select(r => new FractionQuestion(r)).ToList();
        Assert.NotEmpty(fractions);
        Assert.All(fractions, q => Assert.InRange(q.Result.Denominator, 2, 20));
    }

    [Theory]
    [InlineData(new QuestionTypes[0], 75)]
    [InlineData(new[] { QuestionTypes.IntegerAddition }, 0)]
    [InlineData(new[] { QuestionTypes.Counting }, -3)]
    public void No_families_or_no_count_gives_an_empty_list(QuestionTypes[] types, int count)
    {
        using var random = ScriptedRandom.Install(Enumerable.Repeat(new[] { 0, 0, 0, 1 }, 45).SelectMany(d => d));

        Assert.Empty(service.GenerateQuestions(types, 10, count));
    }

    [Fact]
    public void An_unknown_family_fails_the_whole_call()
    {
        // One draw is enough, because the failure comes right after the family is picked. 15 is
        // one past FractionLower (14).
        using var random = ScriptedRandom.Install(0);

        var exception = Assert.Throws<Exception>(() => service.GenerateQuestions([(QuestionTypes)15], 10, 75));

        Assert.Equal("Not support Question Type: 15", exception.Message);
    }

    /// <summary>
    /// Two of three entries are IntegerEqual, so about 2000 of 3000 are expected. Removing
    /// duplicates first would give about 1500, well below the accepted band.
    /// </summary>
    [Fact]
    public void A_family_listed_twice_is_drawn_twice_as_often()
    {
        using var _ = RandomScope.Seeded(5);

        var receipts = service.GenerateQuestions(
            [QuestionTypes.IntegerEqual, QuestionTypes.Counting, QuestionTypes.IntegerEqual], 10, 3000);

        var equal = receipts.Count(r => r.QuestionType == QuestionTypes.IntegerEqual);
        Assert.InRange(equal, 1850, 2150);
    }
}
