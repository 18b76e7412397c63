/*
 * Runs number, text and date conversions under a culture whose signs and separators differ from
 * the invariant ones, so code that falls back on the current culture gives a visibly different
 * text or fails to read. The constructor installs that culture and Dispose puts the old one back;
 * xUnit makes a new instance per test, so this happens around each one.
 */
using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Questions;

namespace Sumtopia.Tests.Questions;

/// <summary>Texts that travel between players read and write the same whatever the machine's culture.</summary>
public sealed class InvariantCultureTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the culture from
    /// before the change.
    /// </summary>
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public InvariantCultureTests()
    {
        // The invariant culture itself is read-only; its clone can be changed.
        var hostile = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        hostile.NumberFormat.NegativeSign = "~";
        hostile.NumberFormat.PositiveSign = "#";
        hostile.NumberFormat.NumberDecimalSeparator = ",";
        hostile.NumberFormat.NumberGroupSeparator = ".";
        hostile.DateTimeFormat.DateSeparator = "-";
        hostile.DateTimeFormat.TimeSeparator = ".";
        CultureInfo.CurrentCulture = hostile;
    }

    public void Dispose() => CultureInfo.CurrentCulture = previous;

    [Fact]
    public void Fractions_write_and_read_in_invariant_form()
    {
        // The fraction is reduced and its sign moves to the numerator: 6/-8 becomes -3/4. With the
        // current culture it would read ~3/4.
        Assert.Equal("-3/4", new Fraction(6, -8).ToString());
        Assert.Equal("-3/4", new Fraction("-3/4").ToString());
        Assert.Equal("1/4", new Fraction(0.25).ToString());
        Assert.Equal("-5/2", new Fraction("-2.5").ToString());
    }

    [Fact]
    public void Question_lists_round_trip()
    {
        var service = new QuestionService();
        const string text = "5:3/4,1/4:1/2:1/2,1,1/3:|8:6:6:3,6,11:2|0:7,5:12:12,9,15:|14:1/3,2/3:2:0,1,2:";

        var read = service.ConvertStringToQuestions(text);

        Assert.Equal(text, service.ConvertQuestionsToString(read));
        // The list above has no negative number, so the minus sign is checked on a model instead.
        Assert.Equal("-1/6", new FractionQuestion { Result = new Fraction(-1, 6) }.ToQuestionReceipt().Result);
    }

    [Fact]
    public void Messages_write_negative_numbers_and_unnamed_values_with_the_invariant_sign()
    {
        var service = new QuestionService();

        Assert.Equal("Error: Result=-20", Assert.Throws<Exception>(() => QuestionUtils.GenerateIntResults(-20, 10)).Message);
        Assert.Contains("icon -1 is not", Assert.Throws<FormatException>(() => service.ConvertStringToQuestions("8:6:6:3,6,11:-1")).Message);
        Assert.Contains("No option -1 in", Assert.Throws<ArgumentOutOfRangeException>(() => new QuestionReceipt("0:7,5:12:12,9,15:").GetAnswer(-1)).Message);
        // an enumeration value without a name is written as a number, and that number follows the culture too
        Assert.Equal("Not support Question Type: -1", Assert.Throws<Exception>(() => QuestionUtils.GetQuestionGroupType((QuestionTypes)(-1))).Message);
        Assert.Equal("Not support ComparisonType: -1", Assert.Throws<Exception>(() => QuestionUtils.ConvertComparisonTypeToString((ComparisonTypes)(-1))).Message);
        Assert.Equal("QuestionType=-2", Assert.Throws<QuestionTypeInvalidException>(() => IntegerComparisonHelper.EquationGenerator(10, (QuestionTypes)(-2))).Message);
        // The family must be read as -1 to reach this message. Assert.Throws wants the exact type,
        // so a FormatException from a failed parse would not pass.
        Assert.Equal("Not support Question Type: -1", Assert.Throws<Exception>(() => service.ConvertStringToQuestions("-1:1,2:3:1,2,3:")).Message);
    }

    [Fact]
    public void Keys_and_dates_keep_their_invariant_shape()
    {
        Assert.Equal("000000042-1000", Utils.GetSortKey(42, 1000));
        // Only the number after the dash goes down, and it is not padded: 1000 becomes 999.
        Assert.Equal("000000042-999", Utils.DecreaseSortKey("000000042-1000"));
        // In a .NET date pattern / and : stand for the culture's separators, which are - and .
        // here, so the shape alone shows whether the invariant ones were used.
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}:\d{2}$", Utils.GetDateString(1767609015999L));
    }
}
