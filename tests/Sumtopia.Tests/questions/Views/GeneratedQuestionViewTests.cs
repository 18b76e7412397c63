/*
 * Feeds generated receipts for each family and two number ranges through the live question view
 * and the list of missed questions, then checks that their parts lie apart. The question view is
 * reused, so it is laid out and checked after each receipt, while the list collects its rows and
 * is checked once at the end.
 */
using Sumtopia.Core.Services;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Questions.Views;

/// <summary>Whatever the generator makes, the question area and a missed-question row draw it without clashes.</summary>
[Collection(QuestionViewsCollection.Name)]
public sealed class GeneratedQuestionViewTests : IDisposable
{
    private readonly ViewsGame views = new();

    public void Dispose() => views.Dispose();

    public static TheoryData<QuestionTypes, int> FamiliesAndRanges()
    {
        var data = new TheoryData<QuestionTypes, int>();
        foreach (var type in Enum.GetValues<QuestionTypes>())
        {
            foreach (var range in new[] { 10, 100 }) data.Add(type, range);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FamiliesAndRanges))]
    public void Generated_questions_and_their_missed_rows_lay_out_apart(QuestionTypes type, int range)
    {
        List<QuestionReceipt> questions;
        // The seed differs for each case, so a failure can be repeated: range 100 with Counting
        // (8) gives 3108.
        using (RandomScope.Seeded(range * 31 + (int)type))
            questions = new QuestionService().GenerateQuestions([type], range, 8);

        var view = views.Add<QuestionView>(QuestionView.TemplateName);
        var list = views.Add<MissedQuestionListController>(MissedQuestionListController.TemplateName);
        foreach (var receipt in questions)
        {
            view.ShowQuestion(receipt);
            views.Layout();
            Layout.AssertApart(view.Node, "Card");

            // a wrong option when there is one; fraction options may all equal the result
            var wrong = Enumerable.Range(0, 3).Where(i => !receipt.IsCorrect(i)).DefaultIfEmpty(0).First();
            // A new manager per receipt keeps the question at index 0, where the answer is set and
            // read back.
            var manager = new QuestionManager();
            manager.AddQuestions([receipt]);
            manager.UpdateAnswer(0, wrong);
            list.AddQuestion(manager.GetQuestion(0)!);
        }
        views.Layout();

        foreach (var row in ViewsGame.Live(list.container)) Layout.AssertApart(row, "Card");
    }
}
