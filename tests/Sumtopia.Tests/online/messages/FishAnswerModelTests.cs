/*
 * Covers the text form of a fish answer, four parts joined by colons in the order id, value, state
 * and answer type, and of a list of them joined by bars. Writing and reading are checked against
 * literal texts, because both sides of a match depend on the same layout. Malformed text must end
 * in a FormatException that says which part failed.
 */
using Sumtopia.Online.Messages;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online.Messages;

public class FishAnswerModelTests
{
    [Fact]
    public void A_new_answer_can_be_caught_reads_as_a_number_and_has_no_slot()
    {
        var answer = new FishAnswerModel();

        Assert.Equal((FishAnswerStates.Available, AnswerTypes.Integer, -1, 0), (answer.State, answer.AnswerType, answer.FishIndex, answer.FishId));
    }

    [Fact]
    public void A_comparison_answer_on_fish_4_that_can_be_caught_is_written_4_1_0_1_and_reads_back()
    {
        var answer = new FishAnswerModel { FishId = 4, Value = "1", AnswerType = AnswerTypes.Comparison, FishIndex = 3 };

        Assert.Equal("4:1:0:1", answer.ToString());

        var read = new FishAnswerModel("4:1:0:1");
        Assert.Equal((4, "1", FishAnswerStates.Available, AnswerTypes.Comparison), (read.FishId, read.Value, read.State, read.AnswerType));
        // The slot isn't part of the text, so the 3 set above is lost and a read answer reports -1
        // until someone assigns it.
        Assert.Equal(-1, read.FishIndex);
    }

    /// <summary>
    /// An integer alone isn't enough for the last two parts: state 2 and answer type 5 parse as
    /// numbers but match no enum member.
    /// </summary>
    [Theory]
    [InlineData("", "four ':'-separated parts")]
    [InlineData("4:1:0", "four ':'-separated parts")]
    [InlineData("4:1:0:1:2", "four ':'-separated parts")]
    [InlineData("x:1:0:1", "FishId 'x' is not a whole number")]
    [InlineData("4:1:a:1", "State 'a' is not a whole number")]
    [InlineData("4:1:0:", "AnswerType '' is not a whole number")]
    [InlineData("4:1:2:0", "FishAnswerStates 2 is not one")]
    [InlineData("4:1:0:5", "AnswerTypes 5 is not one")]
    public void Short_non_numeric_and_unknown_texts_are_refused(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => new FishAnswerModel(text));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_pond_of_six_is_joined_by_bars_and_reads_back_in_order()
    {
        var pond = MatchSamples.Pond();

        var text = FishAnswerModel.WriteList(pond);

        Assert.Equal("1:10:0:0|2:11:0:0|3:12:0:0|4:13:0:0|5:14:0:1|6:15:1:0", text);
        // Comparing texts covers just the four written parts; FishIndex stays outside this check.
        Assert.Equal(pond.Select(a => a.ToString()), FishAnswerModel.ReadList(text).Select(a => a.ToString()));
    }
}
