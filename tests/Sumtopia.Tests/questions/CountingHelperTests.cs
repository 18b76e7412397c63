/*
 * Generates counting questions through QuestionService, once from a seeded source for the bounds
 * of 300 questions and once from scripted draws for the exact bounds requested. Each test installs
 * its random source before generating and releases it through using.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

/// <summary>Counting questions: how many items are drawn and their options.</summary>
[Collection(GameRandomCollection.Name)]
public class CountingHelperTests
{
    private readonly QuestionService service = new();

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(100)]
    public void Counting_questions_hold_one_to_twenty_items(int range)
    {
        using var _ = RandomScope.Seeded(range + 2);
        // A range of 100 still draws at most 20 items.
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
        Assert.Contains(questions, q => q.Count == cap);
    }

    [Fact]
    public void Counting_draws_its_count_within_the_cap()
    {
        using var random = ScriptedRandom.Install(0, 20, 0, 0, 0, 1, 3);

        var receipt = Assert.Single(service.GenerateQuestions([QuestionTypes.Counting], 100, 1));

        // The upper bound is exclusive, so (1, 21) yields 1 to 20 even for range 100.
        Assert.Equal((1, 21), random.Draws[1]);
        Assert.Equal("20", receipt.Question);
        Assert.Equal("3", receipt.Extra);
    }
}
