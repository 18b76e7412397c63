/*
 * Checks the plain functions behind the question views: how a count is split into rows of icons,
 * which sign a question type gets, and how question, answer and comparison texts read. Nothing
 * here builds a scene; each test calls CountingRows or QuestionTexts directly and compares the
 * returned value or the exact error message. Receipts are written in their text form, with the
 * type number first and the three options in the fourth field.
 */
using Sumtopia.Questions;
using Sumtopia.Questions.Views;

namespace Sumtopia.Tests.Questions.Views;

public class QuestionTextsTests
{
    /// <summary>
    /// Below 10 the first row holds up to 5 and the rest wraps, so 9 gives 5 and 4. From 10 on the
    /// first row holds 10, so 11 gives 10 and 1. Negative counts become 0, and counts over 20 stop
    /// at 10 and 10.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0)]
    [InlineData(6, 5, 1)]
    [InlineData(9, 5, 4)]
    [InlineData(10, 10, 0)]
    [InlineData(11, 10, 1)]
    [InlineData(19, 10, 9)]
    [InlineData(20, 10, 10)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-3, 0, 0)]
    [InlineData(21, 10, 10)]
    [InlineData(30, 10, 10)]
    public void Counting_rows_split_the_count(int count, int first, int second)
    {
        var rows = CountingRows.For(count);

        Assert.Equal((first, second), (rows.First, rows.Second));
        Assert.Equal(second > 0, rows.IsDoubleLine);
    }

    [Fact]
    public void Every_drawable_count_shows_exactly_that_many_icons()
    {
        // Zero is included, so an empty drawing must also total correctly.
        for (var count = 0; count <= CountingRows.MaxIcons; count++)
            Assert.Equal(count, CountingRows.For(count).Total);
    }

    [Theory]
    [InlineData(QuestionTypes.IntegerAddition, "+")]
    [InlineData(QuestionTypes.IntegerSubtraction, "-")]
    [InlineData(QuestionTypes.IntegerMultiplication, "x")]
    [InlineData(QuestionTypes.IntegerDivision, ":")]
    public void Integer_signs(QuestionTypes type, string sign) => Assert.Equal(sign, QuestionTexts.IntegerSign(type));

    [Theory]
    [InlineData(QuestionTypes.FractionAddition, "+")]
    [InlineData(QuestionTypes.FractionSubtraction, "-")]
    [InlineData(QuestionTypes.FractionMultiplication, "x")]
    [InlineData(QuestionTypes.FractionDivision, ":")]
    public void Fraction_signs(QuestionTypes type, string sign) => Assert.Equal(sign, QuestionTexts.FractionSign(type));

    /// <summary>
    /// The number 15 has no named member, so the enum formats as its digits and the message ends in
    /// "15".
    /// </summary>
    [Theory]
    [InlineData(QuestionTypes.FractionAddition, "FractionAddition")]
    [InlineData(QuestionTypes.Counting, "Counting")]
    [InlineData(QuestionTypes.IntegerGreater, "IntegerGreater")]
    [InlineData((QuestionTypes)15, "15")]
    public void An_integer_sign_of_another_family_fails_naming_it(QuestionTypes type, string name)
    {
        // Throws accepts this exact exception type, not a derived one, so a change to a more
        // specific exception breaks the test.
        var error = Assert.Throws<Exception>(() => QuestionTexts.IntegerSign(type));
        Assert.Equal($"Not support Question Type: {name}", error.Message);
    }

    [Theory]
    [InlineData(QuestionTypes.IntegerAddition, "IntegerAddition")]
    [InlineData(QuestionTypes.FractionGreater, "FractionGreater")]
    public void A_fraction_sign_of_another_family_fails_naming_it(QuestionTypes type, string name)
    {
        var error = Assert.Throws<Exception>(() => QuestionTexts.FractionSign(type));
        Assert.Equal($"Not support Question Type: {name}", error.Message);
    }

    [Fact]
    public void Comparison_question_puts_two_blanks_around_the_question_mark()
    {
        Assert.Equal("12  ?  7", QuestionTexts.ComparisonQuestion(12, 7));
    }

    [Fact]
    public void Missed_integer_question_is_one_line_with_two_blanks_between_parts()
    {
        var question = new IntegerQuestion { Operand1 = 7, Operand2 = 8, Result = 56, QuestionType = QuestionTypes.IntegerMultiplication };

        Assert.Equal("7  x  8", QuestionTexts.MissedIntegerQuestion(question));
    }

    /// <summary>
    /// Types 11 and 12 are comparisons, where 0 reads as &gt;, 1 as = and 2 as &lt;; options 2,0,1
    /// therefore show &lt;, &gt;, =. The other types here show the option text unchanged.
    /// </summary>
    [Theory]
    [InlineData("0:7,5:12:12,9,15:", new[] { "12", "9", "15" })]
    [InlineData("8:6:6:3,6,11:2", new[] { "3", "6", "11" })]
    [InlineData("4:1/2,1/3:5/6:5/6,1/2,7/9:", new[] { "5/6", "1/2", "7/9" })]
    [InlineData("12:3/4,1/2:0:2,0,1:", new[] { "<", ">", "=" })]
    [InlineData("11:8,9:11:1,2,0:", new[] { "=", "<", ">" })]
    public void Answer_buttons_show_options_as_they_stand_or_as_signs(string receiptText, string[] shown)
    {
        var receipt = new QuestionReceipt(receiptText);

        Assert.Equal(shown, Enumerable.Range(0, 3).Select(i => QuestionTexts.OptionText(receipt, i)));
    }

    /// <summary>
    /// Text that is no number and a number outside the known comparisons fail with different
    /// messages; "3" parses but has no sign.
    /// </summary>
    [Theory]
    [InlineData("", "A comparison answer must be a comparison number: ''")]
    [InlineData(">", "A comparison answer must be a comparison number: '>'")]
    [InlineData("3", "Not support ComparisonType: 3")]
    public void A_comparison_option_that_is_no_comparison_number_fails(string option, string message)
    {
        // ThrowsAny also accepts derived exceptions, so the message alone tells the failures
        // apart.
        var error = Assert.ThrowsAny<Exception>(() => QuestionTexts.ComparisonOptionSign(option));
        Assert.Equal(message, error.Message);
    }
}
