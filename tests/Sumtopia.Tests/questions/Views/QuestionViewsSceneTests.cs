/*
 * Opens the developer scene in a headless game, steps it three frames and counts what it built:
 * question views, standalone counting drawings and missed-question rows. It also requires that the
 * game logged no errors.
 */
using Sumtopia.Dev;
using Sumtopia.Engine.Testing;
using Sumtopia.Questions.Views;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions.Views;

[Collection(QuestionViewsCollection.Name)]
public sealed class QuestionViewsSceneTests
{
    [Fact]
    public void The_developer_scene_shows_every_group_counting_to_twenty_and_ten_missed_questions()
    {
        using var game = new HeadlessGame();

        game.Open(QuestionViewsScene.Name, QuestionViewsScene.Build);
        game.Step(3);

        var views = game.FindAll<QuestionView>();
        Assert.Equal(QuestionViewsScene.Questions.Length, views.Length);
        // Counting drawings nested in a question view or a missed-question item are left out. For
        // the rest, icons are summed over active rows, since a hidden second row may still exist.
        var counts = game.FindAll<CountingQuestionController>()
            .Where(c => c.Node.GetComponentInParent<QuestionView>() == null && c.Node.GetComponentInParent<MissedCountingQuestionItemController>() == null)
            .Select(c => c.Node.GetComponentsInChildren<SingleLineCountingController>().Where(r => r.Node.ActiveInHierarchy).Sum(r => r.Icons.Count))
            .Order();
        // Sorting first makes the check independent of the order in which the scene is searched.
        Assert.Equal(Enumerable.Range(1, CountingRows.MaxIcons), counts);
        Assert.Equal(10, ViewsGame.Live(game.Get<MissedQuestionListController>().container).Count);
        Assert.Empty(game.Errors);
    }
}
