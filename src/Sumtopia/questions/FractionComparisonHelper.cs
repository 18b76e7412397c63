using System.Globalization;
using Sumtopia.Engine;

namespace Sumtopia.Questions;

public static class FractionComparisonHelper
{
    /// <summary>Two proper fractions with parts in 1 … range for which the type's relation holds.</summary>
    public static FractionComparisonQuestion EquationGenerator(int range, QuestionTypes type)
    {
        if (type is not (QuestionTypes.FractionGreater or QuestionTypes.FractionEqual or QuestionTypes.FractionLower))
            throw new QuestionTypeInvalidException(string.Create(CultureInfo.InvariantCulture, $"QuestionType={QuestionUtils.EnumText(type)}"));
        // Below 2 every fraction is whole (or no arrangement holds) and the draw would never end.
        if (range < 2) throw new Exception(string.Create(CultureInfo.InvariantCulture, $"No {QuestionUtils.EnumText(type)} question within range {range}"));

        while (true)
        {
            var p = GameRandom.Range(1, range + 1);
            var q = GameRandom.Range(1, range + 1);
            FractionComparisonQuestion question;
            if (type == QuestionTypes.FractionEqual)
            {
                question = new FractionComparisonQuestion
                {
                    Left = new Fraction(p, q),
                    Right = new Fraction(p, q),
                    QuestionType = type,
                    Results = GenerateResults(),
                };
            }
            else
            {
                var r = GameRandom.Range(1, range + 1);
                var s = GameRandom.Range(1, range + 1);
                if (q * p > s * r) question = Check(p, q, r, s, type);
                else if (r * p > s * q) question = Check(p, r, q, s, type);
                else if (s * p > r * q) question = Check(p, s, q, r, type);
                else continue;
            }

            // Whole numbers would read as integers, not fractions: draw again.
            if (question.Left.Denominator == 1 || question.Right.Denominator == 1) continue;
            return question;
        }
    }

    /// <summary>With a × b &gt; c × d, a/c is the greater and d/b the smaller fraction.</summary>
    public static FractionComparisonQuestion Check(int a, int b, int c, int d, QuestionTypes type)
    {
        var (left, right) = type switch
        {
            QuestionTypes.FractionGreater => (new Fraction(a, c), new Fraction(d, b)),
            QuestionTypes.FractionLower => (new Fraction(d, b), new Fraction(a, c)),
            _ => throw new QuestionTypeInvalidException(string.Create(CultureInfo.InvariantCulture, $"QuestionType={QuestionUtils.EnumText(type)}")),
        };
        return new FractionComparisonQuestion
        {
            Left = left,
            Right = right,
            QuestionType = type,
            Results = GenerateResults(),
        };
    }

    /// <summary>The three comparison numbers, shuffled (the same draw as integer comparisons).</summary>
    public static List<int> GenerateResults() => IntegerComparisonHelper.GenerateResults();
}
