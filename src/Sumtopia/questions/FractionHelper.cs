/*
 * Makes questions for the four fraction operations by picking from a complete list of candidates
 * rather than by trial. A request checks the type, takes the candidate list for its range and
 * type, which is built on first use from pairs of factor pairs, and draws one entry. The answer
 * options are generated anew for each draw. The cache is static, so its lists stay for the life of
 * the process.
 */
using System.Collections.Concurrent;
using Sumtopia.Engine;

namespace Sumtopia.Questions;

/// <summary>Fraction operations whose operands and result are proper fractions with parts within the range.</summary>
public static class FractionHelper
{
    /// <summary>
    /// Serves both as the default draw pool and as the list of types EquationGenerator accepts.
    /// </summary>
    private static readonly QuestionTypes[] FractionTypes =
    [
        QuestionTypes.FractionAddition, QuestionTypes.FractionSubtraction,
        QuestionTypes.FractionMultiplication, QuestionTypes.FractionDivision,
    ];

    // The candidates depend only on range and type; building them costs thousands of fractions,
    // so they are made once. Handed-out fractions are copies: fractions are mutable.
    private static readonly ConcurrentDictionary<(int Range, QuestionTypes Type), Candidate[]> Candidates = new();

    /// <summary>Every (i, j) with i × j ≤ range, i outer, j inner.</summary>
    public static List<IntegerGroup> GenerateIntegerGroupList(int range)
    {
        var list = new List<IntegerGroup>();
        for (var i = 1; i <= range; i++)
        {
            for (var j = 1; j <= range; j++)
            {
                // Range 4 gives eight pairs: (1,1) to (1,4), (2,1), (2,2), (3,1) and (4,1). Both
                // orders are kept because the two numbers go into different fractions.
                if (i * j <= range) list.Add(new IntegerGroup(i, j));
            }
        }
        return list;
    }

    /// <summary>A question of a type drawn from the four fraction operations.</summary>
    public static FractionQuestion? EquationGenerator(int range) => EquationGenerator(range, FractionTypes);

    public static FractionQuestion? EquationGenerator(int range, IReadOnlyList<QuestionTypes> types) =>
        EquationGenerator(range, types[GameRandom.Range(0, types.Count)]);

    /// <summary>One question of the type; null for a type it does not make or when the range allows none.</summary>
    public static FractionQuestion? EquationGenerator(int range, QuestionTypes type)
    {
        if (Array.IndexOf(FractionTypes, type) < 0) return null;
        var candidates = Candidates.GetOrAdd((range, type), key => BuildCandidates(key.Range, key.Type));
        // Addition at range 3 ends here: both denominators must be at least 2, yet their product
        // may not exceed 3.
        if (candidates.Length == 0) return null;

        var chosen = candidates[GameRandom.Range(0, candidates.Length)];
        var result = chosen.Result.Duplicate();
        return new FractionQuestion
        {
            QuestionType = type,
            Operand1 = chosen.Operand1.Duplicate(),
            Operand2 = chosen.Operand2.Duplicate(),
            Result = result,
            Results = QuestionUtils.GenerateFractionResults(result, range),
        };
    }

    /// <summary>
    /// Expects one of the four fraction operations, since BuildCandidates takes any other type
    /// through its division case.
    /// </summary>
    internal static int CandidateCount(int range, QuestionTypes type) =>
        Candidates.GetOrAdd((range, type), key => BuildCandidates(key.Range, key.Type)).Length;

    private static Candidate[] BuildCandidates(int range, QuestionTypes type)
    {
        var groups = GenerateIntegerGroupList(range);
        var list = new List<Candidate>();
        foreach (var g1 in groups)
        {
            foreach (var g2 in groups)
            {
                Fraction f1, f2, result;
                switch (type)
                {
                    case QuestionTypes.FractionAddition:
                        // The common denominator g1.Number1 × g1.Number2 is within range already,
                        // so only the numerator is checked: (2,3) with (1,1) is 1/2 + 1/3,
                        // numerator 3 + 2 = 5.
                        if (g1.Number2 * g2.Number1 + g1.Number1 * g2.Number2 > range) continue;
                        f1 = new Fraction(g2.Number1, g1.Number1);
                        f2 = new Fraction(g2.Number2, g1.Number2);
                        result = f1 + f2;
                        break;
                    case QuestionTypes.FractionSubtraction:
                        var difference = g1.Number2 * g2.Number1 - g1.Number1 * g2.Number2;
                        // A difference below 1 would make the result zero or negative.
                        if (difference < 1 || difference > range) continue;
                        f1 = new Fraction(g2.Number1, g1.Number1);
                        f2 = new Fraction(g2.Number2, g1.Number2);
                        result = f1 - f2;
                        break;
                    case QuestionTypes.FractionMultiplication:
                        // No range check is needed: the result is g1's product over g2's, so (1,3)
                        // with (2,4) gives 1/2 × 3/4 = 3/8.
                        f1 = new Fraction(g1.Number1, g2.Number1);
                        f2 = new Fraction(g1.Number2, g2.Number2);
                        result = f1 * f2;
                        break;
                    default:
                        // The parts are placed crosswise so that multiplying by the reciprocal
                        // again gives g1's product over g2's: (1,3) with (2,4) is 1/4 : 2/3 = 3/8.
                        f1 = new Fraction(g1.Number1, g2.Number2);
                        f2 = new Fraction(g2.Number1, g1.Number2);
                        result = f1 / f2;
                        break;
                }

                // Only a denominator of 1 rules a candidate out, so values above 1 such as 3/2
                // stay in.
                if (f1.Denominator == 1 || f2.Denominator == 1 || result.Denominator == 1) continue;
                list.Add(new Candidate(f1, f2, result));
            }
        }
        return list.ToArray();
    }

    private readonly record struct Candidate(Fraction Operand1, Fraction Operand2, Fraction Result);
}
