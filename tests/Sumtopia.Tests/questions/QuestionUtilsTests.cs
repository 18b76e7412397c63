/*
 * Pins the lookups that turn a question family into its group, operation kind, sign, answer kind
 * and icon index. The tables spell out each expected value as a literal, so a changed mapping
 * shows up as one failing row. Supported values go through the theories, and values without a
 * mapping go through Failures, where the exact message is checked. The conversions are static and
 * keep no state between the calls made here, so the tests need no setup or order.
 */
using Sumtopia.Questions;

namespace Sumtopia.Tests.Questions;

public class QuestionUtilsTests
{
    /// <summary>
    /// The rows cover the family numbers 0 to 14. Group and operation kind are separate answers and
    /// do not run in step: FractionAddition has the kind Fraction, not Addition, and
    /// FractionGreater belongs to the group FractionComparison but again has the kind Fraction, not
    /// Comparison. Signs are shared between integers and fractions, with a colon for division. A
    /// new family needs a row here with all three values.
    /// </summary>
    [Theory]
    [InlineData(QuestionTypes.IntegerAddition, QuestionGroupTypes.Integer, QuestionOrderTypes.Addition, "+")]
    [InlineData(QuestionTypes.IntegerSubtraction, QuestionGroupTypes.Integer, QuestionOrderTypes.Subtraction, "-")]
    [InlineData(QuestionTypes.IntegerMultiplication, QuestionGroupTypes.Integer, QuestionOrderTypes.Multiplication, "x")]
    [InlineData(QuestionTypes.IntegerDivision, QuestionGroupTypes.Integer, QuestionOrderTypes.Division, ":")]
    [InlineData(QuestionTypes.FractionAddition, QuestionGroupTypes.Fraction, QuestionOrderTypes.Fraction, "+")]
    [InlineData(QuestionTypes.FractionSubtraction, QuestionGroupTypes.Fraction, QuestionOrderTypes.Fraction, "-")]
    [InlineData(QuestionTypes.FractionMultiplication, QuestionGroupTypes.Fraction, QuestionOrderTypes.Fraction, "x")]
    [InlineData(QuestionTypes.FractionDivision, QuestionGroupTypes.Fraction, QuestionOrderTypes.Fraction, ":")]
    [InlineData(QuestionTypes.Counting, QuestionGroupTypes.Counting, QuestionOrderTypes.Counting, "123")]
    [InlineData(QuestionTypes.IntegerGreater, QuestionGroupTypes.IntegerComparison, QuestionOrderTypes.Comparison, ">")]
    [InlineData(QuestionTypes.IntegerEqual, QuestionGroupTypes.IntegerComparison, QuestionOrderTypes.Comparison, "=")]
    [InlineData(QuestionTypes.IntegerLower, QuestionGroupTypes.IntegerComparison, QuestionOrderTypes.Comparison, "<")]
    [InlineData(QuestionTypes.FractionGreater, QuestionGroupTypes.FractionComparison, QuestionOrderTypes.Fraction, ">")]
    [InlineData(QuestionTypes.FractionEqual, QuestionGroupTypes.FractionComparison, QuestionOrderTypes.Fraction, "=")]
    [InlineData(QuestionTypes.FractionLower, QuestionGroupTypes.FractionComparison, QuestionOrderTypes.Fraction, "<")]
    public void Every_family_has_its_group_operation_and_sign(
        QuestionTypes type, QuestionGroupTypes group, QuestionOrderTypes order, string sign)
    {
        Assert.Equal(group, QuestionUtils.GetQuestionGroupType(type));
        Assert.Equal(order, QuestionUtils.GetQuestionOrderType(type));
        Assert.Equal(sign, QuestionUtils.ConvertQuestionTypeToString(type));
    }

    /// <summary>
    /// The answer kind depends on the group alone, so a few families stand for the rest:
    /// IntegerDivision goes through Integer, and FractionLower through FractionComparison to
    /// Comparison. The Fraction group has no answer kind and is listed under Failures.
    /// </summary>
    [Theory]
    [InlineData(QuestionTypes.IntegerAddition, AnswerTypes.Integer)]
    [InlineData(QuestionTypes.IntegerDivision, AnswerTypes.Integer)]
    [InlineData(QuestionTypes.Counting, AnswerTypes.Integer)]
    [InlineData(QuestionTypes.IntegerEqual, AnswerTypes.Comparison)]
    [InlineData(QuestionTypes.FractionLower, AnswerTypes.Comparison)]
    public void Answer_kind_follows_the_group(QuestionTypes type, AnswerTypes answer)
    {
        Assert.Equal(answer, QuestionUtils.ConvertQuestionTypeToAnswerType(type));
    }

    /// <summary>
    /// The number kind is dropped here: IntegerGreater and FractionGreater both become Greater, so
    /// both comparison groups share one set of answers.
    /// </summary>
    [Theory]
    [InlineData(QuestionTypes.IntegerGreater, ComparisonTypes.Greater)]
    [InlineData(QuestionTypes.IntegerEqual, ComparisonTypes.Equal)]
    [InlineData(QuestionTypes.IntegerLower, ComparisonTypes.Lower)]
    [InlineData(QuestionTypes.FractionGreater, ComparisonTypes.Greater)]
    [InlineData(QuestionTypes.FractionEqual, ComparisonTypes.Equal)]
    [InlineData(QuestionTypes.FractionLower, ComparisonTypes.Lower)]
    public void Comparison_families_convert_to_their_answer(QuestionTypes type, ComparisonTypes comparison)
    {
        Assert.Equal(comparison, QuestionUtils.ConvertComparisonQuestionTypesToComparisonTypes(type));
    }

    /// <summary>
    /// The seven indexes run from 0 to 6 without gaps. They are written as numbers so that
    /// reordering the kinds cannot silently shift an icon.
    /// </summary>
    [Theory]
    [InlineData(QuestionOrderTypes.Counting, 0)]
    [InlineData(QuestionOrderTypes.Addition, 1)]
    [InlineData(QuestionOrderTypes.Subtraction, 2)]
    [InlineData(QuestionOrderTypes.Comparison, 3)]
    [InlineData(QuestionOrderTypes.Multiplication, 4)]
    [InlineData(QuestionOrderTypes.Division, 5)]
    [InlineData(QuestionOrderTypes.Fraction, 6)]
    public void Operation_kinds_have_their_icon_index(QuestionOrderTypes order, int icon)
    {
        Assert.Equal(icon, QuestionUtils.ConvertQuestionOrderToInt(order));
    }

    [Theory]
    [InlineData(ComparisonTypes.Greater, ">")]
    [InlineData(ComparisonTypes.Equal, "=")]
    [InlineData(ComparisonTypes.Lower, "<")]
    public void Comparison_answers_show_as_signs(ComparisonTypes comparison, string sign)
    {
        Assert.Equal(sign, QuestionUtils.ConvertComparisonTypeToString(comparison));
    }

    /// <summary>
    /// Func of object lets one table hold conversions with different return types, since enum
    /// results are boxed. Values cast from numbers have no enum name, so the message shows the
    /// number, as in 15 or -1. For the answer kind the message tells how far the call came:
    /// FractionAddition has a group and fails on that group, while 15 already fails in the group
    /// lookup with the Question Type text.
    /// </summary>
    public static TheoryData<Func<object>, string> Failures => new()
    {
        { () => QuestionUtils.GetQuestionGroupType((QuestionTypes)15), "Not support Question Type: 15" },
        { () => QuestionUtils.GetQuestionOrderType((QuestionTypes)(-1)), "Not support Question Type: -1" },
        { () => QuestionUtils.ConvertQuestionTypeToString((QuestionTypes)15), "Not support Question Type: 15" },
        { () => QuestionUtils.ConvertQuestionOrderToInt((QuestionOrderTypes)7), "Not support Question Order Type: 7" },
        { () => QuestionUtils.ConvertQuestionTypeToAnswerType(QuestionTypes.FractionAddition), "Not support Question Group: Fraction" },
        { () => QuestionUtils.ConvertQuestionTypeToAnswerType((QuestionTypes)15), "Not support Question Type: 15" },
        { () => QuestionUtils.ConvertComparisonTypeToString((ComparisonTypes)3), "Not support ComparisonType: 3" },
        { () => QuestionUtils.ConvertComparisonQuestionTypesToComparisonTypes(QuestionTypes.Counting), "Not support QuestionType: Counting" },
        { () => QuestionUtils.ConvertComparisonQuestionTypesToComparisonTypes(QuestionTypes.IntegerDivision), "Not support QuestionType: IntegerDivision" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Unsupported_values_fail_with_a_named_message(Func<object> conversion, string message)
    {
        // Assert.Throws accepts only the exact type, so changing these failures to a class derived
        // from Exception breaks this test.
        var exception = Assert.Throws<Exception>(() => conversion());
        Assert.Equal(message, exception.Message);
    }
}
