/*
 * Gives the engine a builder for each question template under its name, so that nodes can later be
 * created by that name. Register must run before the first Templates.Instantiate of these names,
 * which the missed-question list makes for its rows and the counting row for its icons.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

/// <summary>Registers the question views, the missed-question rows and their list with the engine's templates.</summary>
public static class QuestionViewTemplates
{
    public static void Register()
    {
        // This builder needs a digit size and a colour, so a lambda supplies the in-game ones; the
        // methods passed by name below take no arguments.
        Templates.Register(FractionController.TemplateName,
            () => FractionController.BuildTemplate(QuestionView.FractionDigits, Palette.Ink));
        Templates.Register(SingleLineCountingController.IconTemplateName, SingleLineCountingController.BuildIconTemplate);
        Templates.Register(IntegerQuestionController.TemplateName, IntegerQuestionController.BuildTemplate);
        Templates.Register(IntegerComparisonQuestionController.TemplateName, IntegerComparisonQuestionController.BuildTemplate);
        Templates.Register(CountingQuestionController.TemplateName, CountingQuestionController.BuildTemplate);
        Templates.Register(FractionQuestionController.TemplateName, FractionQuestionController.BuildTemplate);
        Templates.Register(FractionComparisonQuestionController.TemplateName, FractionComparisonQuestionController.BuildTemplate);
        Templates.Register(QuestionView.TemplateName, QuestionView.BuildTemplate);
        // These five names are the defaults of the list's prefab fields, so a new question group
        // needs an entry here and a case in AddQuestion.
        Templates.Register(MissedIntegerQuestionItemController.TemplateName, MissedIntegerQuestionItemController.BuildTemplate);
        Templates.Register(MissedIntegerComparisonQuestionItemController.TemplateName, MissedIntegerComparisonQuestionItemController.BuildTemplate);
        Templates.Register(MissedCountingQuestionItemController.TemplateName, MissedCountingQuestionItemController.BuildTemplate);
        Templates.Register(MissedFractionQuestionItemController.TemplateName, MissedFractionQuestionItemController.BuildTemplate);
        Templates.Register(MissedFractionComparisonQuestionItemController.TemplateName, MissedFractionComparisonQuestionItemController.BuildTemplate);
        Templates.Register(MissedQuestionListController.TemplateName, MissedQuestionListController.BuildTemplate);
    }
}
