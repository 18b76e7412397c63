/*
 * Draws two integers that satisfy a requested relation and pairs them with the three comparison
 * options in random order. The overloads narrow step by step from the default types, through a
 * drawn type, to the one that picks the numbers.
 */
using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Questions;

public static class IntegerComparisonHelper
{
    /// <summary>
    /// Inside this class the name means this array, not the ComparisonTypes enum.
    /// </summary>
    private static readonly QuestionTypes[] ComparisonTypes =
        [QuestionTypes.IntegerGreater, QuestionTypes.IntegerLower, QuestionTypes.IntegerEqual];

    /// <summary>A question of a type drawn from the three integer comparisons.</summary>
    public static IntegerComparisonQuestion EquationGenerator(int range) => EquationGenerator(range, ComparisonTypes);

    public static IntegerComparisonQuestion EquationGenerator(int range, IReadOnlyList<QuestionTypes> types) =>
        EquationGenerator(range, types[GameRandom.Range(0, types.Count)]);

    /// <summary>Two numbers in 1 … range for which the type's relation holds (left shown first).</summary>
    public static IntegerComparisonQuestion EquationGenerator(int range, QuestionTypes type)
    {
        int left, right;
        switch (type)
        {
            case QuestionTypes.IntegerGreater:
                // The upper bound of a draw is exclusive, so right stops at range - 1 and leaves
                // room above it: at range 10, right = 9 forces left = 10. Needs a range of at
                // least 2.
                right = GameRandom.Range(1, range);
                left = GameRandom.Range(right + 1, range + 1);
                break;
            case QuestionTypes.IntegerEqual:
                right = GameRandom.Range(1, range + 1);
                left = right;
                break;
            case QuestionTypes.IntegerLower:
                // Starting at 2 leaves at least 1 for left, so this too needs a range of 2.
                right = GameRandom.Range(2, range + 1);
                left = GameRandom.Range(1, right);
                break;
            default:
                throw new QuestionTypeInvalidException(string.Create(CultureInfo.InvariantCulture, $"QuestionType={QuestionUtils.EnumText(type)}"));
        }

        return new IntegerComparisonQuestion
        {
            Left = left,
            Right = right,
            QuestionType = type,
            Results = GenerateResults(),
        };
    }

    /// <summary>The three comparison numbers, shuffled.</summary>
    public static List<int> GenerateResults()
    {
        // A new list per call, so shuffling cannot reorder another question's options.
        var results = new List<int>(3) { 0, 1, 2 };
        results.Shuffle();
        return results;
    }
}
