/*
 * Drives the real QuestionView from receipt text in a small game and reads back what its child
 * views display. Show builds the view from its template and gives it a first receipt; a test then
 * inspects the child view of that question group, or feeds in a second receipt to see how the view
 * changes over. Failures are covered too, both for unreadable receipts and for types a child view
 * does not draw. The last theory lays the view out and checks that its contents stay apart.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions.Views;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(QuestionViewsCollection.Name)]
public sealed class QuestionViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// game, and Dispose ends it.
    /// </summary>
    private readonly ViewsGame views = new();

    public void Dispose() => views.Dispose();

    private QuestionView Show(string receipt)
    {
        var view = views.Add<QuestionView>(QuestionView.TemplateName);
        view.ShowQuestion(new QuestionReceipt(receipt));
        return view;
    }

    /// <summary>
    /// The order must match the numeric values of QuestionGroupTypes, because the group test
    /// compares array positions with the enum cast to int.
    /// </summary>
    private static Behaviour[] Groups(QuestionView view) =>
        [view.integerView, view.integerComparisonView, view.countingView, view.fractionView, view.fractionComparisonView];

    [Theory]
    [InlineData("0:7,5:12:12,9,15:", QuestionGroupTypes.Integer)]
    [InlineData("9:12,7:9:1,0,2:", QuestionGroupTypes.IntegerComparison)]
    [InlineData("8:6:6:3,6,11:2", QuestionGroupTypes.Counting)]
    [InlineData("4:1/2,1/3:5/6:5/6,1/2,7/9:", QuestionGroupTypes.Fraction)]
    [InlineData("12:3/4,1/2:0:2,0,1:", QuestionGroupTypes.FractionComparison)]
    public void Only_the_view_of_the_question_group_is_shown(string receipt, QuestionGroupTypes group)
    {
        // A counting question is shown first so that the second receipt has to hide an earlier
        // group as well as show its own. A fresh view alone would not prove the hiding.
        var view = Show("8:20:20:18,20,19:0");
        view.ShowQuestion(new QuestionReceipt(receipt));

        var active = Groups(view).Select(v => v.Node.ActiveSelf).ToArray();
        // Builds five flags with a single true at the group's number; Counting, for example, must
        // light the third view and no other.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == (int)group), active);
    }

    /// <summary>
    /// The first receipt has one operand where two are needed, and the second has type 15, which
    /// has no named member.
    /// </summary>
    [Theory]
    [InlineData("0:7:12:12,9,15:")]
    [InlineData("15:7,5:12:12,9,15:")]
    public void A_question_that_cannot_be_read_leaves_no_earlier_question_on_screen(string receipt)
    {
        var view = Show("0:7,5:12:12,9,15:");

        // The failure has to come from ShowQuestion. If the receipt's constructor threw, the view
        // would never be called and the earlier question would still be active, failing the check
        // below.
        Assert.ThrowsAny<Exception>(() => view.ShowQuestion(new QuestionReceipt(receipt)));

        Assert.All(Groups(view), v => Assert.False(v.Node.ActiveSelf));
    }

    [Theory]
    [InlineData("0:7,5:12:12,9,15:", "7", "+", "5")]
    [InlineData("1:15,8:7:7,9,4:", "15", "-", "8")]
    [InlineData("2:7,8:56:54,56,63:", "7", "x", "8")]
    [InlineData("3:12,4:3:3,4,8:", "12", ":", "4")]
    public void Integer_view_shows_operands_and_sign(string receipt, string operand1, string sign, string operand2)
    {
        var view = Show(receipt).integerView;

        Assert.Equal((operand1, sign, operand2), (view.operand1Text.Text, view.questionTypeText.Text, view.operand2Text.Text));
    }

    [Fact]
    public void Integer_comparison_reads_left_two_blanks_question_mark_two_blanks_right()
    {
        Assert.Equal("12  ?  7", Show("9:12,7:9:1,0,2:").integerComparisonView.questionText.Text);
    }

    [Fact]
    public void Fraction_view_stacks_both_operands_with_the_sign_between()
    {
        // Type 7 is a fraction division, so the sign between the operands is a colon.
        var view = Show("7:2/3,5/4:8/15:8/15,1/2,7/9:").fractionView;

        Assert.Equal(("2", "3", "___"), Parts(view.operand1Controller));
        Assert.Equal(("5", "4", "___"), Parts(view.operand2Controller));
        Assert.Equal(":", view.questionTypeText.Text);
    }

    [Fact]
    public void Fraction_comparison_view_shows_left_and_right()
    {
        var view = Show("14:1/3,5/6:2:2,0,1:").fractionComparisonView;

        Assert.Equal(("1", "3", "___"), Parts(view.operand1Controller));
        Assert.Equal(("5", "6", "___"), Parts(view.operand2Controller));
    }

    /// <summary>
    /// The fraction is reduced and the sign moves to the numerator: 6/-8 divides by 2 to 3/-4 and
    /// shows -3 over 4. Zero reduces to 0 over 1, and a whole number keeps its denominator of 1.
    /// </summary>
    [Theory]
    [InlineData(2, 4, "1", "2")]
    [InlineData(6, -8, "-3", "4")]
    [InlineData(3, 1, "3", "1")]
    [InlineData(0, 5, "0", "1")]
    public void A_fraction_shows_lowest_terms_and_a_whole_number_over_one(long numerator, long denominator, string top, string bottom)
    {
        var fraction = views.Add<FractionController>(FractionController.TemplateName);
        fraction.ShowFraction(new Fraction(numerator, denominator));

        Assert.Equal((top, bottom, "___"), Parts(fraction));
    }

    [Fact]
    public void A_view_given_a_type_it_does_not_draw_fails_after_setting_the_operands()
    {
        var integer = Show("0:7,5:12:12,9,15:").integerView;
        // The operands differ from the 7 and 5 already on screen, so finding 3 and 4 afterwards
        // proves they were written before the sign lookup threw.
        var question = new IntegerQuestion { Operand1 = 3, Operand2 = 4, QuestionType = QuestionTypes.FractionAddition };

        var error = Assert.Throws<Exception>(() => integer.ShowQuestion(question));

        Assert.Equal("Not support Question Type: FractionAddition", error.Message);
        Assert.Equal(("3", "4"), (integer.operand1Text.Text, integer.operand2Text.Text));

        var fraction = Show("4:1/2,1/3:5/6:5/6,1/2,7/9:").fractionView;
        var wrong = Assert.Throws<Exception>(() => fraction.DisplayQuestionType(QuestionTypes.Counting));
        Assert.Equal("Not support Question Type: Counting", wrong.Message);
    }

    /// <summary>
    /// The cases include wide contents, such as three-digit operands, two-digit fractions and the
    /// full twenty icons.
    /// </summary>
    [Theory]
    [InlineData("0:7,5:12:12,9,15:")]
    [InlineData("1:99,88:11:11,12,13:")]
    [InlineData("9:12,7:9:1,0,2:")]
    [InlineData("9:100,99:9:1,0,2:")]
    [InlineData("4:1/2,1/3:5/6:5/6,1/2,7/9:")]
    [InlineData("5:17/20,3/20:7/10:7/10,1/2,7/9:")]
    [InlineData("12:19/20,17/18:0:2,0,1:")]
    [InlineData("8:20:20:18,20,19:3")]
    public void Nothing_in_a_question_overlaps_or_leaves_the_question_area(string receipt)
    {
        var view = Show(receipt);
        // Layout has to run after the question is shown, because the new texts and icons decide
        // the positions being checked.
        views.Layout();

        Layout.AssertApart(view.Node, "Card");
    }

    /// <summary>
    /// Returns numerator, denominator and separator as one tuple, so a single assertion covers the
    /// whole fraction.
    /// </summary>
    private static (string, string, string) Parts(FractionController fraction) =>
        (fraction.numeratorText.Text, fraction.denominatorText.Text, fraction.separatorText.Text);
}
