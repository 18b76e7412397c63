/*
 * Makes a random counting question: a count, answer options generated around it, and a picture
 * index from 0 to 3.
 */
using Sumtopia.Engine;

namespace Sumtopia.Questions;

public static class CountingHelper
{
    /// <summary>1 … range pictures of one of the four kinds.</summary>
    public static CountingQuestion EquationGenerator(int range)
    {
        // The bound is range + 1 so that range itself can be drawn.
        var count = GameRandom.Range(1, range + 1);
        var results = QuestionUtils.GenerateIntResults(count, range);
        var iconIndex = GameRandom.Range(0, 4);
        return new CountingQuestion
        {
            Count = count,
            QuestionType = QuestionTypes.Counting,
            Results = results,
            IconIndex = iconIndex,
        };
    }
}
