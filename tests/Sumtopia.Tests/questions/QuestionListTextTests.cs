/*
 * Tests the text form of whole question lists, in which receipts are joined by a bar. Seeded lists
 * go through writing and reading and must come back equal in content and order. Hand-written texts
 * then show how reading fails: a bad entry fails the entire list, and the exception type tells a
 * malformed text from a zero denominator or an unknown family.
 */
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions;

[Collection(GameRandomCollection.Name)]
public class QuestionListTextTests
{
    private static readonly QuestionTypes[] AllFamilies = Enum.GetValues<QuestionTypes>();
    private readonly QuestionService service = new();

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(50)]
    [InlineData(100)]
    public void Generated_lists_of_every_family_round_trip_exactly(int range)
    {
        using var _ = RandomScope.Seeded(range);
        var questions = service.GenerateQuestions(AllFamilies, range, 300);

        var text = service.ConvertQuestionsToString(questions);
        var read = service.ConvertStringToQuestions(text);

        Assert.Equal(questions.Count, read.Count);
        for (var i = 0; i < questions.Count; i++)
        {
            Assert.Equal(questions[i].QuestionType, read[i].QuestionType);
            Assert.Equal(questions[i].Question, read[i].Question);
            Assert.Equal(questions[i].Result, read[i].Result);
            Assert.Equal(questions[i].Results, read[i].Results);
            // An absent Extra is null when generated but an empty string once read, because the
            // text cannot tell them apart.
            Assert.Equal(questions[i].Extra ?? "", read[i].Extra);
        }
        Assert.Equal(text, service.ConvertQuestionsToString(read));
        // Guards the test itself: if the seed left out a family, the loop would pass without
        // having tried it.
        Assert.Equal(AllFamilies.Length, read.Select(q => q.QuestionType).Distinct().Count());
    }

    [Fact]
    public void A_list_of_one_receipt_is_that_receipt_text()
    {
        var receipt = new QuestionReceipt("0:7,5:12:12,9,15:");

        // The bar only separates, so a single receipt has none; a trailing bar would count as an
        // empty entry and fail.
        Assert.Equal("0:7,5:12:12,9,15:", service.ConvertQuestionsToString([receipt]));
        Assert.Equal("0:7,5:12:12,9,15:|8:6:6:3,6,11:2",
            service.ConvertQuestionsToString([receipt, new QuestionReceipt("8:6:6:3,6,11:2")]));
    }

    [Fact]
    public void Reading_keeps_the_order_of_the_list()
    {
        var read = service.ConvertStringToQuestions("8:6:6:3,6,11:2|0:7,5:12:12,9,15:|12:3/4,1/2:0:2,0,1:");

        Assert.Equal([QuestionTypes.Counting, QuestionTypes.IntegerAddition, QuestionTypes.FractionGreater],
            read.Select(q => q.QuestionType));
        Assert.Equal("2", read[0].Extra);
    }

    /// <summary>
    /// The rows break one rule each: empty entries, missing parts, text that is no number, one
    /// operand instead of two, two or four options, a number beyond int, a counting icon that is
    /// absent or outside the allowed numbers, and comparison options other than 0, 1 and 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0:7,5:12:12,9,15:|")]
    [InlineData("0:7,5:12:12,9,15:||8:6:6:3,6,11:2")]
    [InlineData("0:7,5:12")]
    [InlineData("zero:7,5:12:12,9,15:")]
    [InlineData("0:7:12:12,9,15:")]
    [InlineData("0:7,x:12:12,9,15:")]
    [InlineData("0:7,5::12,9,15:")]
    [InlineData("0:7,5:12:12,9:")]
    [InlineData("0:7,5:12:12,9,15,16:")]
    [InlineData("0:7,5:12:12,9,99999999999:")]
    [InlineData("8:6:6:3,6,11:")]
    [InlineData("8:6:6:3,6,11:4")]
    [InlineData("8:6:6:3,6,11:-1")]
    [InlineData("4:1/2,a/3:5/6:5/6,1/2,7/9:")]
    [InlineData("4:1/2,1/3:5/6:5/6,1/2:")]
    [InlineData("9:8,3:9:0,1,5:")]
    [InlineData("13:1/2,1/2:1:0,1,-1:")]
    [InlineData("11:8:11:1,2,0:")]
    public void A_malformed_list_fails_as_a_whole_with_a_format_error(string text)
    {
        var exception = Assert.Throws<FormatException>(() => service.ConvertStringToQuestions(text));
        Assert.StartsWith("Question ", exception.Message);
    }

    [Fact]
    public void A_zero_denominator_in_a_list_fails_with_the_fraction_message()
    {
        // The zero denominator keeps its own exception type and is not turned into the format
        // error that a/3 gives.
        var exception = Assert.Throws<FractionException>(() => service.ConvertStringToQuestions("4:1/2,1/0:5/6:5/6,1/2,7/9:"));
        Assert.Equal("Denominator cannot be assigned a ZERO Value", exception.Message);
    }

    [Theory]
    [InlineData("15:1,2:3:1,2,3:", "Not support Question Type: 15")]
    [InlineData("0:7,5:12:12,9,15:|-1:1,2:3:1,2,3:", "Not support Question Type: -1")]
    public void An_unknown_family_in_a_list_fails_with_the_family_message(string text, string message)
    {
        // Both 15 and -1 parse as numbers, so the failure concerns the family and not the format.
        // The second row places it after a valid entry, which does not rescue the list.
        var exception = Assert.Throws<Exception>(() => service.ConvertStringToQuestions(text));
        Assert.Equal(message, exception.Message);
    }
}
