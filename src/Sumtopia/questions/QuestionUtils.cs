/*
 * Maps a question type to its group, icon order, sign and answer kind, and makes the lists of
 * three answer options. The public maps are plain switches without shared state, and a value they
 * do not cover throws instead of falling back to a default. QuestionService uses the group to pick
 * a generator and, when reading a list, a model. The option makers draw from GameRandom, so their
 * results vary between calls, and they throw when the range leaves too few wrong options.
 */
using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Questions;

/// <summary>The fixed conversions between question families, groups, operation kinds and answers, and the option makers.</summary>
public static class QuestionUtils
{
    // Wrong options lie at most this far from the right one.
    private const int OptionDistance = 9;

    /// <summary>
    /// Both the generator choice and the list check in QuestionService branch on this result, so a
    /// new question type needs an arm here before it can be generated or read.
    /// </summary>
    public static QuestionGroupTypes GetQuestionGroupType(QuestionTypes type) => type switch
    {
        QuestionTypes.IntegerAddition or QuestionTypes.IntegerSubtraction
            or QuestionTypes.IntegerMultiplication or QuestionTypes.IntegerDivision => QuestionGroupTypes.Integer,
        QuestionTypes.FractionAddition or QuestionTypes.FractionSubtraction
            or QuestionTypes.FractionMultiplication or QuestionTypes.FractionDivision => QuestionGroupTypes.Fraction,
        QuestionTypes.Counting => QuestionGroupTypes.Counting,
        QuestionTypes.IntegerGreater or QuestionTypes.IntegerEqual or QuestionTypes.IntegerLower
            => QuestionGroupTypes.IntegerComparison,
        QuestionTypes.FractionGreater or QuestionTypes.FractionEqual or QuestionTypes.FractionLower
            => QuestionGroupTypes.FractionComparison,
        _ => throw NotSupportedType(type),
    };

    public static QuestionOrderTypes GetQuestionOrderType(QuestionTypes type) => type switch
    {
        QuestionTypes.IntegerAddition => QuestionOrderTypes.Addition,
        QuestionTypes.IntegerSubtraction => QuestionOrderTypes.Subtraction,
        QuestionTypes.IntegerMultiplication => QuestionOrderTypes.Multiplication,
        QuestionTypes.IntegerDivision => QuestionOrderTypes.Division,
        QuestionTypes.Counting => QuestionOrderTypes.Counting,
        QuestionTypes.IntegerGreater or QuestionTypes.IntegerEqual or QuestionTypes.IntegerLower
            => QuestionOrderTypes.Comparison,
        // Fraction comparisons count as fractions, not comparisons: they share the fraction icon.
        QuestionTypes.FractionAddition or QuestionTypes.FractionSubtraction
            or QuestionTypes.FractionMultiplication or QuestionTypes.FractionDivision
            or QuestionTypes.FractionGreater or QuestionTypes.FractionEqual or QuestionTypes.FractionLower
            => QuestionOrderTypes.Fraction,
        _ => throw NotSupportedType(type),
    };

    /// <summary>
    /// Integer and fraction types share their signs, so the text cannot be turned back into a type:
    /// "+" stands for both additions.
    /// </summary>
    public static string ConvertQuestionTypeToString(QuestionTypes type) => type switch
    {
        QuestionTypes.IntegerAddition or QuestionTypes.FractionAddition => "+",
        QuestionTypes.IntegerSubtraction or QuestionTypes.FractionSubtraction => "-",
        QuestionTypes.IntegerMultiplication or QuestionTypes.FractionMultiplication => "x",
        QuestionTypes.IntegerDivision or QuestionTypes.FractionDivision => ":",
        QuestionTypes.Counting => "123",
        QuestionTypes.IntegerGreater or QuestionTypes.FractionGreater => ">",
        QuestionTypes.IntegerEqual or QuestionTypes.FractionEqual => "=",
        QuestionTypes.IntegerLower or QuestionTypes.FractionLower => "<",
        _ => throw NotSupportedType(type),
    };

    /// <summary>The position of the operation's icon in the icon lists of the room rows and the waiting room.</summary>
    public static int ConvertQuestionOrderToInt(QuestionOrderTypes order) => order switch
    {
        QuestionOrderTypes.Counting => 0,
        QuestionOrderTypes.Addition => 1,
        QuestionOrderTypes.Subtraction => 2,
        QuestionOrderTypes.Comparison => 3,
        QuestionOrderTypes.Multiplication => 4,
        QuestionOrderTypes.Division => 5,
        QuestionOrderTypes.Fraction => 6,
        _ => throw new Exception(string.Create(CultureInfo.InvariantCulture, $"Not support Question Order Type: {EnumText(order)}")),
    };

    /// <summary>
    /// Goes through the group, so an undefined type already fails there. The Fraction group has no
    /// answer type here: FractionAddition ends in the throwing arm, while FractionGreater maps to
    /// Comparison.
    /// </summary>
    public static AnswerTypes ConvertQuestionTypeToAnswerType(QuestionTypes type)
    {
        var group = GetQuestionGroupType(type);
        return group switch
        {
            QuestionGroupTypes.Integer or QuestionGroupTypes.Counting => AnswerTypes.Integer,
            QuestionGroupTypes.IntegerComparison or QuestionGroupTypes.FractionComparison => AnswerTypes.Comparison,
            _ => throw new Exception(string.Create(CultureInfo.InvariantCulture, $"Not support Question Group: {EnumText(group)}")),
        };
    }

    public static string ConvertComparisonTypeToString(ComparisonTypes comparison) => comparison switch
    {
        ComparisonTypes.Greater => ">",
        ComparisonTypes.Equal => "=",
        ComparisonTypes.Lower => "<",
        _ => throw new Exception(string.Create(CultureInfo.InvariantCulture, $"Not support ComparisonType: {EnumText(comparison)}")),
    };

    public static ComparisonTypes ConvertComparisonQuestionTypesToComparisonTypes(QuestionTypes type) =>
        TryGetComparison(type, out var comparison)
            ? comparison
            : throw new Exception(string.Create(CultureInfo.InvariantCulture, $"Not support QuestionType: {EnumText(type)}"));

    internal static bool TryGetComparison(QuestionTypes type, out ComparisonTypes comparison)
    {
        switch (type)
        {
            case QuestionTypes.IntegerGreater or QuestionTypes.FractionGreater:
                comparison = ComparisonTypes.Greater;
                return true;
            case QuestionTypes.IntegerEqual or QuestionTypes.FractionEqual:
                comparison = ComparisonTypes.Equal;
                return true;
            case QuestionTypes.IntegerLower or QuestionTypes.FractionLower:
                comparison = ComparisonTypes.Lower;
                return true;
            default:
                // The out parameter must be assigned, but this value means nothing; callers have
                // to look at the returned false first.
                comparison = default;
                return false;
        }
    }

    /// <summary>
    /// Three different options in 1 … range: the result and two numbers at most 9 away from it, shuffled.
    /// </summary>
    public static List<int> GenerateIntResults(int result, int range)
    {
        // The candidates are the numbers of [result - 9, result + 9] ∩ [1, range] without the result, ascending.
        Span<int> candidates = stackalloc int[2 * OptionDistance];
        // Counts the filled part of the buffer. At most 9 numbers lie on each side of the result,
        // so the 18 slots suffice.
        var count = 0;
        // For result 3 and range 20 the bounds are 1 and 12, which leaves 11 candidates once 3 is
        // skipped.
        var low = Math.Max(1, result - OptionDistance);
        var high = Math.Min(range, result + OptionDistance);
        for (var v = low; v <= high; v++)
        {
            if (v != result) candidates[count++] = v;
        }

        // Two wrong options are needed. Result 1 with range 2 leaves just the candidate 2 and
        // throws, while range 3 leaves 2 and 3 and passes.
        if (count < 2) throw new Exception(string.Create(CultureInfo.InvariantCulture, $"Error: Result={result}"));

        var options = new List<int>(3) { result };
        for (var n = 0; n < 2; n++)
        {
            var k = GameRandom.Range(0, count);
            options.Add(candidates[k]);
            // Closes the gap so the same number cannot be drawn twice: taking index 1 from 1, 2,
            // 4, 5 leaves 1, 4, 5. CopyTo handles the overlap, and for the last index the copied
            // slice is empty.
            candidates.Slice(k + 1, count - k - 1).CopyTo(candidates.Slice(k));
            count--;
        }

        // The result was added first, so without the shuffle its position would give the answer
        // away.
        options.Shuffle();
        return options;
    }

    /// <summary>
    /// The result and two fractions whose numerator and denominator each lie within 9 of the result's, shuffled.
    /// Made options may equal the result or each other once reduced.
    /// </summary>
    public static List<Fraction> GenerateFractionResults(Fraction result, int range)
    {
        // Unlike the integer candidates, these lists can hold the result's own numerator and
        // denominator, so 1/2 can get 1/3 as a wrong option. Both lists start at 1 or higher, so
        // no made denominator is zero.
        var numerators = Near(result.Numerator, range);
        var denominators = Near(result.Denominator, range);
        // Each made option uses up one entry of both lists, so each needs two. A range of 1
        // therefore throws for any result.
        if (numerators.Count < 2 || denominators.Count < 2) throw new Exception($"Error: Result={result}");

        var options = new List<Fraction>(3) { result };
        for (var n = 0; n < 2; n++)
        {
            var i = GameRandom.Range(0, numerators.Count);
            var j = GameRandom.Range(0, denominators.Count);
            options.Add(new Fraction(numerators[i], denominators[j]));
            // Removing both picks keeps the two made options from sharing a drawn numerator or
            // denominator: after 1/3, the numerator 1 and the denominator 3 are gone.
            numerators.RemoveAt(i);
            denominators.RemoveAt(j);
        }

        options.Shuffle();
        return options;
    }

    /// <summary>
    /// Lists the numbers from 1 to range that lie within 9 of value, ascending. With range 20,
    /// value 1 gives 1 to 10 and value 0 gives 1 to 9; a value above range + 9 gives an empty list.
    /// </summary>
    private static List<long> Near(long value, int range)
    {
        var list = new List<long>(2 * OptionDistance + 1);
        // A long counter can pass range even when that is int.MaxValue, so the loop ends. It walks
        // the whole range, so its cost grows with range and not with the length of the list.
        for (long v = 1; v <= range; v++)
        {
            if (Math.Abs(v - value) <= OptionDistance) list.Add(v);
        }
        return list;
    }

    /// <summary>
    /// The enumerator's name, or its number when the value has none; the platform writes such a number with the
    /// current culture's minus sign.
    /// </summary>
    internal static string EnumText<T>(T value) where T : struct, Enum =>
        Enum.IsDefined(value) ? value.ToString() : Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    internal static Exception NotSupportedType(QuestionTypes type) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Not support Question Type: {EnumText(type)}"));
}
