using System.Globalization;

namespace Sumtopia.Questions.Views;

/// <summary>The texts the question views, the answer buttons and the missed-question rows show.</summary>
public static class QuestionTexts
{
    /// <summary>The bar between numerator and denominator, wide enough for two-digit parts.</summary>
    public const string FractionBar = "___";

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sign of an integer operation; other families have no integer sign.</summary>
    public static string IntegerSign(QuestionTypes type) => SignOfGroup(type, QuestionGroupTypes.Integer);

    /// <summary>The sign of a fraction operation; other families have no fraction sign.</summary>
    public static string FractionSign(QuestionTypes type) => SignOfGroup(type, QuestionGroupTypes.Fraction);

    private static string SignOfGroup(QuestionTypes type, QuestionGroupTypes group) =>
        QuestionUtils.GetQuestionGroupType(type) == group
            ? QuestionUtils.ConvertQuestionTypeToString(type)
            : throw QuestionUtils.NotSupportedType(type);

    /// <summary>The correct sign of a comparison family (">", "=" or "<").</summary>
    public static string ComparisonSign(QuestionTypes type) =>
        QuestionUtils.ConvertComparisonTypeToString(QuestionUtils.ConvertComparisonQuestionTypesToComparisonTypes(type));

    /// <summary>A comparison option: its text is a comparison number, shown as its sign.</summary>
    public static string ComparisonOptionSign(string optionText)
    {
        if (!int.TryParse(optionText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            throw new FormatException($"A comparison answer must be a comparison number: '{optionText}'");
        return QuestionUtils.ConvertComparisonTypeToString((ComparisonTypes)number);
    }

    /// <summary>Two blanks either side of the question mark, where the child puts the sign.</summary>
    public static string ComparisonQuestion(int left, int right) =>
        string.Format(CultureInfo.InvariantCulture, "{0}  ?  {1}", left, right);

    /// <summary>The missed integer question as one line: operand, sign and operand, two blanks apart.</summary>
    public static string MissedIntegerQuestion(IntegerQuestion question) =>
        string.Format(CultureInfo.InvariantCulture, "{0}  {1}  {2}", question.Operand1, IntegerSign(question.QuestionType), question.Operand2);

    /// <summary>What answer button <paramref name="index"/> shows: the option as it stands, or its sign in the comparison groups.</summary>
    public static string OptionText(QuestionReceipt receipt, int index)
    {
        var option = receipt.GetAnswer(index);
        return QuestionUtils.GetQuestionGroupType(receipt.QuestionType) is QuestionGroupTypes.IntegerComparison or QuestionGroupTypes.FractionComparison
            ? ComparisonOptionSign(option)
            : option;
    }
}
