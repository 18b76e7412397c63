/*
 * Checks how a counting question is drawn as one or two rows of icons. Each test gets its own
 * ViewsGame with one counting view, calls ShowQuestion, and then reads the icons back from the
 * single-row or double-row holder. Tests about size set iconSize before ShowQuestion, and tests
 * about positions on screen run a layout pass after it. Replaced icons are checked in two stages:
 * they must count as destroyed at once, and be gone from the child list after a game step.
 */
using Sumtopia.Engine.UI;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions.Views;

[Collection(QuestionViewsCollection.Name)]
public sealed class CountingViewTests : IDisposable
{
    private readonly ViewsGame views = new();
    private readonly CountingQuestionController counting;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no icons or warnings carry over from
    /// another case.
    /// </summary>
    public CountingViewTests()
    {
        counting = views.Add<CountingQuestionController>(CountingQuestionController.TemplateName);
    }

    public void Dispose() => views.Dispose();

    private SingleLineCountingController Single => counting.singleLineObject.GetComponent<SingleLineCountingController>()!;
    private DoubleLinesCountingController Double => counting.doubleLinesObject.GetComponent<DoubleLinesCountingController>()!;

    /// <summary>
    /// Counts only the live nodes, which lets a test count a row straight after ShowQuestion,
    /// before any game step.
    /// </summary>
    private static int Icons(SingleLineCountingController row) => ViewsGame.Live(row.Node).Count;

    /// <summary>
    /// Up to 5 items fill one row, and exactly 10 also stay in one row. From 6 to 9 the first row
    /// takes 5 and the second the rest, so 9 gives 5 and 4. Above 10 the first row takes 10 and the
    /// second the rest, up to 10, so 25 still shows 10 and 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(6, 5, 1)]
    [InlineData(9, 5, 4)]
    [InlineData(10, 10, 0)]
    [InlineData(11, 10, 1)]
    [InlineData(19, 10, 9)]
    [InlineData(20, 10, 10)]
    [InlineData(25, 10, 10)]
    public void Counting_shows_one_or_two_rows_of_icons(int count, int first, int second)
    {
        counting.ShowQuestion(new CountingQuestion { Count = count, IconIndex = 2 });

        var twoRows = second > 0;
        Assert.Equal((!twoRows, twoRows), (counting.singleLineObject.ActiveSelf, counting.doubleLinesObject.ActiveSelf));
        if (twoRows) Assert.Equal((first, second), (Icons(Double.line1Controller), Icons(Double.line2Controller)));
        else Assert.Equal(first, Icons(Single));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_icon_shows_the_question_picture_at_the_icon_size(int iconIndex)
    {
        counting.iconSize = 52;
        // Seven items split into 5 and 2, so both rows are checked. The expected sprite comes from
        // the single-row holder, which means both holders must use the same pictures in the same
        // order.
        counting.ShowQuestion(new CountingQuestion { Count = 7, IconIndex = iconIndex });

        var icons = Double.line1Controller.Icons.Concat(Double.line2Controller.Icons).ToList();
        Assert.Equal(7, icons.Count);
        Assert.All(icons, icon =>
        {
            Assert.Same(Single.countingSprites[iconIndex], icon.Sprite);
            Assert.Equal(new System.Numerics.Vector2(52, 52), icon.RectTransform.SizeDelta);
        });
    }

    [Fact]
    public void The_four_counting_pictures_are_different()
    {
        Assert.Equal(4, Single.countingSprites.Select(s => s.Texture).Distinct().Count());
    }

    [Fact]
    public void With_icon_size_40_the_two_rows_sit_21_units_above_and_below_the_centre()
    {
        // 21 is half of 40 plus 1. The row centres are therefore 42 apart, which leaves a gap of 2
        // between icons 40 high.
        counting.iconSize = 40;
        counting.ShowQuestion(new CountingQuestion { Count = 12 });

        Assert.Equal(21f, Double.line1Controller.Transform.LocalPosition.Y);
        Assert.Equal(-21f, Double.line2Controller.Transform.LocalPosition.Y);
        Assert.Equal(0f, Double.line1Controller.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_second_question_removes_every_icon_of_the_first()
    {
        counting.ShowQuestion(new CountingQuestion { Count = 4 });
        var old = ViewsGame.Live(Single.Node);
        counting.ShowQuestion(new CountingQuestion { Count = 3, IconIndex = 1 });

        Assert.Equal(3, Icons(Single));
        Assert.All(old, icon => Assert.True(icon.IsDestroyed));
        // Only after this step is the raw child count compared, since that count must no longer
        // include the four old icons.
        views.Game.Step();
        Assert.Equal(3, Single.Node.ChildCount);
    }

    [Fact]
    public void Switching_between_one_and_two_rows_leaves_no_icons_behind_in_the_hidden_holder()
    {
        // The pair of rows is filled, hidden and filled again. Icons kept from the first question
        // would make the final counts 20 and 15 instead of 10 and 5.
        counting.ShowQuestion(new CountingQuestion { Count = 20 });
        counting.ShowQuestion(new CountingQuestion { Count = 2 });
        counting.ShowQuestion(new CountingQuestion { Count = 15 });
        views.Game.Step();

        Assert.False(counting.singleLineObject.ActiveSelf);
        Assert.Equal((10, 5), (Double.line1Controller.Node.ChildCount, Double.line2Controller.Node.ChildCount));
    }

    [Fact]
    public void Laid_out_icons_of_a_row_sit_side_by_side_inside_the_view()
    {
        counting.ShowQuestion(new CountingQuestion { Count = 20 });
        views.Layout();

        var view = ((RectTransform)counting.Transform).WorldRect;
        foreach (var row in new[] { Double.line1Controller, Double.line2Controller })
        {
            var rects = row.Icons.Select(i => i.RectTransform.WorldRect).ToList();
            // Icons may touch, as equal edges pass, but must not overlap.
            for (var i = 1; i < rects.Count; i++) Assert.True(rects[i - 1].XMax <= rects[i].X, "icons overlap");
            Assert.True(rects[0].X >= view.X && rects[^1].XMax <= view.XMax, "a row leaves the view");
        }
        var top = Double.line1Controller.Icons[0].RectTransform.WorldRect;
        var bottom = Double.line2Controller.Icons[0].RectTransform.WorldRect;
        // Y grows upwards, so the top edge of the lower row may reach at most the bottom edge of
        // the upper one.
        Assert.True(bottom.YMax <= top.Y, "the rows overlap");
    }

    [Fact]
    public void More_items_than_fit_are_shown_as_two_full_rows_with_a_warning()
    {
        counting.ShowQuestion(new CountingQuestion { Count = 30 });

        Assert.Equal((10, 10), (Icons(Double.line1Controller), Icons(Double.line2Controller)));
        Assert.Contains(views.Game.Warnings, w => w.Contains("30"));
    }

    [Fact]
    public void An_unknown_picture_falls_back_to_the_first_with_a_warning()
    {
        // With four pictures the valid indexes are 0 to 3, so 9 must give picture 0 and name the
        // bad index in the warning.
        counting.ShowQuestion(new CountingQuestion { Count = 3, IconIndex = 9 });

        Assert.All(Single.Icons, icon => Assert.Same(Single.countingSprites[0], icon.Sprite));
        Assert.Contains(views.Game.Warnings, w => w.Contains("9"));
    }
}
