using System.Globalization;
using Sumtopia.Engine;

namespace Sumtopia.Questions;

/// <summary>The equation tables of the four integer operations and the weighted draw from them.</summary>
public static class IntegerHelper
{
    /// <summary>The tables of the last question-list call, in build order; rebuilt by every call.</summary>
    internal static readonly Dictionary<QuestionTypes, List<IntegerQuestion>> dic_IntergerQuestions = new();

    public static int AdditionOperator(int a, int b) => a + b;

    public static int SubtractionOperator(int a, int b) => a - b;

    public static int MultiplicationOperator(int a, int b) => a * b;

    /// <summary>The exact quotient; <see cref="OperatorException"/> when the division leaves a remainder.</summary>
    public static int DivisionOperator(int dividend, int divisor)
    {
        var quotient = dividend / divisor;
        if (quotient * divisor != dividend) throw new OperatorException();
        return quotient;
    }

    /// <summary>Builds and stores the table of one integer operation, with options drawn once per equation.</summary>
    public static void Init_EquationGenerator_ListAll(int range, QuestionTypes type)
    {
        if (!IsInteger(type))
            throw new QuestionTypeInvalidException(string.Create(CultureInfo.InvariantCulture, $"QuestionType: {QuestionUtils.EnumText(type)}"));

        // A range of 100 keeps every number below 100 (two digits).
        var top = range == 100 ? 99 : range;
        var table = new List<IntegerQuestion>();
        var selfDivisions = new List<IntegerQuestion>();
        for (var i = 1; i <= top; i++)
        {
            for (var j = 1; j <= top; j++)
            {
                int result;
                switch (type)
                {
                    case QuestionTypes.IntegerAddition:
                        result = AdditionOperator(i, j);
                        break;
                    case QuestionTypes.IntegerSubtraction:
                        result = SubtractionOperator(i, j);
                        break;
                    case QuestionTypes.IntegerMultiplication:
                        result = MultiplicationOperator(i, j);
                        break;
                    default:
                        // Same outcome as DivisionOperator failing, without an exception per pair.
                        if (j % i != 0) continue;
                        result = j / i;
                        break;
                }

                if (result < 1 || result > top) continue;

                var division = type == QuestionTypes.IntegerDivision;
                var question = new IntegerQuestion
                {
                    Operand1 = division ? j : i,
                    Operand2 = division ? i : j,
                    Result = result,
                    Results = QuestionUtils.GenerateIntResults(result, top),
                    QuestionType = type,
                };
                // x : x goes last so the narrow division window can leave it out.
                (division && result == 1 ? selfDivisions : table).Add(question);
            }
        }

        table.AddRange(selfDivisions);
        dic_IntergerQuestions[type] = table;
    }

    /// <summary>
    /// Draws a question from the stored table; multiplication and division mostly skip the easy ends
    /// (1 × n, n × 1, n : 1 and x : x).
    /// </summary>
    public static IntegerQuestion EquationGenerator_New(int range, QuestionTypes type)
    {
        if (!IsInteger(type)) throw new QuestionTypeInvalidException(string.Create(CultureInfo.InvariantCulture, $"QuestionType: {QuestionUtils.EnumText(type)}"));

        var chance = GameRandom.Range(1, 10);
        if (!dic_IntergerQuestions.TryGetValue(type, out var table))
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"No {QuestionUtils.EnumText(type)} table; build it first"));

        var size = table.Count;
        var index = type switch
        {
            QuestionTypes.IntegerMultiplication => chance <= 3
                ? GameRandom.Range(range, size)
                : GameRandom.Range(range, size - range / 2),
            QuestionTypes.IntegerDivision => chance <= 3
                ? GameRandom.Range(0, size)
                : GameRandom.Range(range - 1, size - range),
            _ => GameRandom.Range(0, size),
        };

        if (index < 0 || index >= size) throw new Exception(string.Create(CultureInfo.InvariantCulture, $"No {QuestionUtils.EnumText(type)} question within range {range}"));
        return table[index];
    }

    private static bool IsInteger(QuestionTypes type) => type is QuestionTypes.IntegerAddition
        or QuestionTypes.IntegerSubtraction or QuestionTypes.IntegerMultiplication or QuestionTypes.IntegerDivision;
}
