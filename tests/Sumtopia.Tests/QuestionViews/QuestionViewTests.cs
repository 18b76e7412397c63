/*
 * Builds question views from receipt text and checks which group view is active, what its labels
 * say and how its graphics are laid out. Tests call Show, which adds a view to the ViewsGame and
 * hands it a parsed receipt, then read the labels of the group view inside. xUnit makes a new
 * instance of the class for each test case and disposes it afterwards, so no views carry over
 * between cases. The layout test must also call Layout before it measures rectangles.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;

namespace Sumtopia.Tests.QuestionViews;

[Collection(QuestionViewsCollection.Name)]
public sealed class QuestionViewTests : IDisposable
{
    private readonly ViewsGame views = new();

    public void Dispose() => views.Dispose();

    /// <summary>
    /// A receipt reads type:operands:result:options:extra. In "8:6:6:3,6,11:2" that is type 8, a
    /// count of 6, result 6, options 3, 6 and 11, and extra 2.
    /// </summary>
    private QuestionView Show(string receipt)
    {
        var view = views.Add<QuestionView>(QuestionView.TemplateName);
        view.ShowQuestion(new QuestionReceipt(receipt));
        return view;
    }

    /// <summary>
    /// The order must follow the numeric values of QuestionGroupTypes, because the group test casts
    /// the group to an index into this array.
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
        // A counting question is shown first, so the second call has to hide the old group view as
        // well as show the new one; the Counting case checks that it stays on.
        var view = Show("8:20:20:18,20,19:0");
        view.ShowQuestion(new QuestionReceipt(receipt));

        var active = Groups(view).Select(v => v.Node.ActiveSelf).ToArray();
        // Expects five flags with true at the group's index alone, so two active views fail just
        // as none does.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == (int)group), active);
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
        // Type 7 is a division, whose sign is ":". The third value of each Parts tuple is the
        // separator text, three underscores.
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
    /// The cases cover reduction (2/4 to 1/2), a negative denominator whose sign moves to the top
    /// (6/-8 to -3/4), a whole number kept over 1, and zero, which becomes 0/1.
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
        // Built by hand and given straight to the integer view, because a receipt of this type
        // would make the outer view choose the fraction view instead.
        var question = new IntegerQuestion { Operand1 = 3, Operand2 = 4, QuestionType = QuestionTypes.FractionAddition };

        var error = Assert.Throws<Exception>(() => integer.ShowQuestion(question));

        Assert.Equal("Not support Question Type: FractionAddition", error.Message);
        // The operands were 7 and 5 before the call, so 3 and 4 prove that they are written before
        // the type is rejected.
        Assert.Equal(("3", "4"), (integer.operand1Text.Text, integer.operand2Text.Text));

        var fraction = Show("4:1/2,1/3:5/6:5/6,1/2,7/9:").fractionView;
        // The fraction view is asked for the sign alone, which shows that DisplayQuestionType
        // itself throws.
        var wrong = Assert.Throws<Exception>(() => fraction.DisplayQuestionType(QuestionTypes.Counting));
        Assert.Equal("Not support Question Type: Counting", wrong.Message);
    }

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
        // Must come before the measuring below, which reads world rectangles and preferred widths.
        views.Layout();

        var area = Bounds(view.Node);
        // Nodes named Card are exempt from the bounds and overlap checks. The NotEmpty assertion
        // keeps the loops from passing on a view that draws nothing.
        var parts = Drawn(view.Node).Where(n => n.Name != "Card").ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            Assert.True(Inside(Bounds(part), area), $"{part.Name} leaves the question area");
            // a text wider than its rectangle would spill over its neighbours
            if (part.GetComponent<Label>() is { } label)
                Assert.True(label.PreferredWidth <= Bounds(part).Width + 0.5f, $"{part.Name} '{label.Text}' is wider than its box");
        }
        for (var i = 0; i < parts.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a part with itself; four
            // parts give six pairs.
            for (var j = i + 1; j < parts.Count; j++)
            {
                // A node may cover its own ancestor or descendant, so only unrelated nodes are
                // compared.
                if (parts[i].IsChildOf(parts[j]) || parts[j].IsChildOf(parts[i])) continue;
                Assert.False(Overlap(Bounds(parts[i]), Bounds(parts[j])), $"{parts[i].Name} overlaps {parts[j].Name}");
            }
        }
    }

    // the graphics that draw something, by their nodes
    private static IEnumerable<Node> Drawn(Node root)
    {
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
        {
            // Fully transparent graphics and empty labels show nothing, so their rectangles may
            // lie over others.
            if (graphic.Color.A <= 0) continue;
            if (graphic is Label label && label.Text.Length == 0) continue;
            yield return graphic.Node;
        }
    }

    private static (string, string, string) Parts(FractionController fraction) =>
        (fraction.numeratorText.Text, fraction.denominatorText.Text, fraction.separatorText.Text);

    /// <summary>
    /// The node must carry a RectTransform; any other transform fails the cast.
    /// </summary>
    private static Engine.Rendering.Rect Bounds(Node node) => ((RectTransform)node.Transform).WorldRect;

    /// <summary>
    /// Allows half a unit beyond each edge, so rounding in the layout does not fail the test.
    /// </summary>
    private static bool Inside(Engine.Rendering.Rect inner, Engine.Rendering.Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles must share more than half a unit on both axes. If a ends at 10, a b starting at
    /// 9.6 only touches it, while one starting at 9.4 overlaps when the Y ranges do too.
    /// </summary>
    private static bool Overlap(Engine.Rendering.Rect a, Engine.Rendering.Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
