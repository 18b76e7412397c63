/*
 * Checks that answered questions become rows of the right kind, with the right answer and the
 * player's answer filled in. QuestionViewsScene.Answered builds a question from receipt text and
 * an answer, the list adds a row for it, and the tests read the row's labels or its laid-out
 * rectangles. Each test starts with an empty list in its own ViewsGame. Failure tests also fix
 * what remains: rows added earlier stay, and a row that could not be filled does not.
 */
using Sumtopia.Core.Models;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions.Views;

[Collection(QuestionViewsCollection.Name)]
public sealed class MissedQuestionListTests : IDisposable
{
    private readonly ViewsGame views = new();
    private readonly MissedQuestionListController list;

    public MissedQuestionListTests()
    {
        list = views.Add<MissedQuestionListController>(MissedQuestionListController.TemplateName);
    }

    public void Dispose() => views.Dispose();

    private List<Node> Rows => ViewsGame.Live(list.container);

    /// <summary>
    /// Works only on an empty list, because it insists on exactly one row after adding. A row of
    /// another kind gives a null component, which fails at the first use in the test.
    /// </summary>
    private T Only<T>(string receipt, string answer) where T : class
    {
        list.AddQuestion(QuestionViewsScene.Answered(receipt, answer));
        return Assert.Single(Rows).GetComponent<T>()!;
    }

    private static string[] Texts(params Label[] labels) => labels.Select(l => l.Text).ToArray();

    private static string[] Texts(FractionController fraction) => [fraction.numeratorText.Text, fraction.denominatorText.Text];

    /// <summary>
    /// Formats the expected fraction with QuestionTexts.Number, so the comparison with the labels
    /// is about the values in the receipt.
    /// </summary>
    private static string[] Parts(Fraction fraction) => [QuestionTexts.Number(fraction.Numerator), QuestionTexts.Number(fraction.Denominator)];

    [Fact]
    public void An_empty_list_adds_no_row()
    {
        list.AddQuestions([]);

        Assert.Empty(Rows);
    }

    [Fact]
    public void Each_missed_question_gets_a_row_of_its_group_in_match_order()
    {
        var missed = QuestionViewsScene.Missed.Select(m => QuestionViewsScene.Answered(m.Receipt, m.Answer)).ToList();

        list.AddQuestions(missed);

        var rows = Rows;
        Assert.Equal(missed.Count, rows.Count);
        for (var i = 0; i < missed.Count; i++)
        {
            // The row kind must follow the question's group. The last arm stands for
            // FractionComparison, the one group not named above it.
            Type expected = QuestionUtils.GetQuestionGroupType(missed[i].QuestionType) switch
            {
                QuestionGroupTypes.Integer => typeof(MissedIntegerQuestionItemController),
                QuestionGroupTypes.IntegerComparison => typeof(MissedIntegerComparisonQuestionItemController),
                QuestionGroupTypes.Counting => typeof(MissedCountingQuestionItemController),
                QuestionGroupTypes.Fraction => typeof(MissedFractionQuestionItemController),
                _ => typeof(MissedFractionComparisonQuestionItemController),
            };
            // Looking up the shared interface finds a row of whichever kind, so a wrong one is
            // reported as a type mismatch.
            Assert.IsType(expected, rows[i].GetComponent<IMissedQuestionItem>());
        }
    }

    [Fact]
    public void Rows_already_present_stay_when_more_are_added()
    {
        list.AddQuestion(QuestionViewsScene.Answered("0:7,5:12:12,9,15:", "9"));
        var first = Assert.Single(Rows);

        list.AddQuestions([QuestionViewsScene.Answered("1:15,8:7:7,9,4:", "9"), QuestionViewsScene.Answered("8:6:6:5,6,8:2", "5")]);

        Assert.Equal(3, Rows.Count);
        // The same node must still come first, so adding more rows may not rebuild or reorder the
        // list.
        Assert.Same(first, Rows[0]);
    }

    /// <summary>
    /// In 2:7,8:56:54,56,63: the family is 2, the operands 7 and 8, the result 56 and the options
    /// 54, 56 and 63. The label sets two spaces on each side of the sign.
    /// </summary>
    [Theory]
    [InlineData("2:7,8:56:54,56,63:", "54", "7  x  8", "56")]
    [InlineData("0:7,5:12:12,9,15:", "15", "7  +  5", "12")]
    [InlineData("1:15,8:7:7,9,4:", "4", "15  -  8", "7")]
    [InlineData("3:12,4:3:3,4,8:", "8", "12  :  4", "3")]
    public void Integer_row_shows_the_question_the_right_answer_and_the_players(string receipt, string answer, string question, string right)
    {
        var row = Only<MissedIntegerQuestionItemController>(receipt, answer);

        Assert.Equal([question, right, answer], Texts(row.questionText, row.correctAnswerText, row.answerText));
    }

    /// <summary>
    /// The answer is a comparison number, not a sign: 0 is greater, 1 equal and 2 lower. For 11:3,9
    /// the family gives the right sign &lt;, and the answer 0 is shown as &gt;. The result field of
    /// these receipts repeats the family number.
    /// </summary>
    [Theory]
    [InlineData("11:3,9:11:1,2,0:", "0", "3", "9", "<", ">")]
    [InlineData("9:12,7:9:1,0,2:", "1", "12", "7", ">", "=")]
    [InlineData("10:5,5:10:1,0,2:", "2", "5", "5", "=", "<")]
    public void Integer_comparison_row_shows_the_right_sign_and_the_players(
        string receipt, string answer, string left, string right, string sign, string chosen)
    {
        var row = Only<MissedIntegerComparisonQuestionItemController>(receipt, answer);

        Assert.Equal([left, sign, right, chosen], Texts(row.leftText, row.comparatorSignText, row.rightText, row.answerText));
    }

    [Theory]
    [InlineData("8:14:14:12,14,17:1", "12", 10, 4)]
    [InlineData("8:1:1:1,2,3:0", "3", 1, 0)]
    [InlineData("8:20:20:18,19,20:3", "19", 10, 10)]
    public void Counting_row_draws_the_icons_with_the_right_count_and_the_players(string receipt, string answer, int first, int second)
    {
        var row = Only<MissedCountingQuestionItemController>(receipt, answer);
        var counting = row.questionController;

        // A second count of 0 means the single-row holder is in use. The two rows are found by the
        // node names Line1 and Line2, so renaming them in the template breaks this test.
        var shown = second == 0
            ? (ViewsGame.Live(counting.singleLineObject).Count, 0)
            : (ViewsGame.Live(counting.doubleLinesObject.Find("Line1")!).Count, ViewsGame.Live(counting.doubleLinesObject.Find("Line2")!).Count);
        Assert.Equal((first, second), shown);
        Assert.Equal([QuestionTexts.Number(new CountingQuestion(new QuestionReceipt(receipt)).Count), answer],
            Texts(row.correctAnswerText, row.answerText));
    }

    /// <summary>
    /// The player's option is reduced before it is shown: 2/4 appears as 1 over 2. A whole number
    /// still gets a denominator, so 3 appears as 3 over 1.
    /// </summary>
    [Theory]
    [InlineData("4:1/2,1/3:5/6:5/6,1/2,7/9:", "1/2", "+", "1", "2")]
    [InlineData("6:2/3,3/4:1/2:1/2,2/5,3/7:", "2/4", "x", "1", "2")]
    [InlineData("5:3/4,1/4:1/2:1/2,3,4/9:", "3", "-", "3", "1")]
    public void Fraction_row_shows_operands_right_result_and_the_players_option_reduced(
        string receipt, string answer, string sign, string numerator, string denominator)
    {
        var row = Only<MissedFractionQuestionItemController>(receipt, answer);
        var question = new FractionQuestion(new QuestionReceipt(receipt));

        Assert.Equal(Parts(question.Operand1), Texts(row.operand1Controller));
        Assert.Equal(Parts(question.Operand2), Texts(row.operand2Controller));
        Assert.Equal(sign, row.operatorSignText.Text);
        Assert.Equal(Parts(question.Result), Texts(row.correctAnswerController));
        Assert.Equal([numerator, denominator], Texts(row.answerController));
    }

    /// <summary>
    /// Here the result field holds the comparison number itself, unlike the integer receipts. In
    /// 12:3/4,1/2:0 the 0 means greater, and the answer 2 shows as &lt;.
    /// </summary>
    [Theory]
    [InlineData("12:3/4,1/2:0:2,0,1:", "2", ">", "<")]
    [InlineData("13:2/3,2/3:1:0,1,2:", "0", "=", ">")]
    [InlineData("14:1/3,5/6:2:2,0,1:", "1", "<", "=")]
    public void Fraction_comparison_row_shows_the_right_sign_and_the_players(string receipt, string answer, string sign, string chosen)
    {
        var row = Only<MissedFractionComparisonQuestionItemController>(receipt, answer);
        var question = new FractionComparisonQuestion(new QuestionReceipt(receipt));

        Assert.Equal(Parts(question.Left), Texts(row.leftController));
        Assert.Equal(Parts(question.Right), Texts(row.rightController));
        Assert.Equal([sign, chosen], Texts(row.comparatorSignText, row.answerText));
    }

    [Fact]
    public void A_question_of_an_unknown_type_fails_and_earlier_rows_stay()
    {
        // The bad receipt sits in the middle, with family number 15. One remaining row shows that
        // the first was added before the failure and the third was never reached.
        var receipts = new List<QuestionPlayerReceipt>
        {
            QuestionViewsScene.Answered("0:7,5:12:12,9,15:", "9"),
            QuestionViewsScene.Answered("15:1,2:3:3,4,5:", "4"),
            QuestionViewsScene.Answered("1:15,8:7:7,9,4:", "9"),
        };

        var error = Assert.Throws<Exception>(() => list.AddQuestions(receipts));

        Assert.Equal("Not support Question Type: 15", error.Message);
        Assert.Single(Rows);
    }

    [Fact]
    public void A_row_that_cannot_be_filled_is_not_left_half_empty()
    {
        list.AddQuestion(QuestionViewsScene.Answered("0:7,5:12:12,9,15:", "9"));

        // The family is a valid integer comparison, but < is not an answer number, so the failure
        // comes from the answer. ThrowsAny also accepts derived exceptions, leaving the exact type
        // open.
        Assert.ThrowsAny<Exception>(() => list.AddQuestion(QuestionViewsScene.Answered("11:3,9:11:1,2,0:", "<")));

        // No game step runs in between, so the failed row must stop counting as live at once.
        Assert.IsType<MissedIntegerQuestionItemController>(Assert.Single(Rows).GetComponent<IMissedQuestionItem>());
    }

    [Fact]
    public void Nothing_in_a_row_overlaps_or_leaves_the_row()
    {
        list.AddQuestions(QuestionViewsScene.Missed.Select(m => QuestionViewsScene.Answered(m.Receipt, m.Answer)));
        // These add wide content: three-digit numbers, fractions with two digits above and below,
        // and a full set of 20 icons.
        list.AddQuestions([
            QuestionViewsScene.Answered("2:9,11:99:99,100,98:", "100"),
            QuestionViewsScene.Answered("5:19/20,3/20:4/5:4/5,17/18,13/14:", "17/18"),
            QuestionViewsScene.Answered("9:100,99:9:1,0,2:", "1"),
            QuestionViewsScene.Answered("8:20:20:18,19,20:3", "19"),
        ]);
        views.Layout();

        foreach (var row in Rows) Layout.AssertApart(row, "Card");
    }

    [Fact]
    public void Ten_laid_out_rows_stack_without_overlapping_and_scroll_inside_the_list()
    {
        list.AddQuestions(QuestionViewsScene.Missed.Select(m => QuestionViewsScene.Answered(m.Receipt, m.Answer)));
        views.Layout();

        var rects = Rows.Select(r => ((RectTransform)r.Transform).WorldRect).ToList();
        // Later rows lie lower, and Y grows upwards, so the top edge of each row may reach at most
        // the bottom edge of the row before it.
        for (var i = 1; i < rects.Count; i++) Assert.True(rects[i].YMax <= rects[i - 1].Y, $"row {i} overlaps row {i - 1}");
        var content = ((RectTransform)list.container.Transform).WorldRect;
        // The distance from the top of the first row to the bottom of the last must fit in the
        // content, or the last rows could not be scrolled into view.
        Assert.True(content.Height >= rects[0].YMax - rects[^1].Y, "the list content is shorter than its rows");
        // The rows' container has to be the scroll view's content, since that is the node that
        // scrolling moves.
        Assert.Same(list.container.Transform, list.GetComponent<ScrollView>()!.Content);
    }
}
