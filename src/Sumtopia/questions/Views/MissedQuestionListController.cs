/*
 * Adds a row to the list's container for each missed question. AddQuestion maps the question's
 * group to a template name, instantiates that template and lets the row fill itself through
 * IMissedQuestionItem, so the list needs no knowledge of the row kinds beyond their names. Rows
 * are appended; existing ones stay.
 */
using System.Globalization;
using Sumtopia.Core.Models;
using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

/// <summary>Lists the questions a player got wrong, one row per question, the row kind chosen by its group.</summary>
public partial class MissedQuestionListController : Behaviour
{
    /// <summary>
    /// Template names, which must be registered before a row is added;
    /// QuestionViewTemplates.Register does this.
    /// </summary>
    public string missedIntegerQuestionItemPrefab = MissedIntegerQuestionItemController.TemplateName;
    public string missedIntegerComparisonQuestionItemPrefab = MissedIntegerComparisonQuestionItemController.TemplateName;
    public string missedCountingQuestionItemPrefab = MissedCountingQuestionItemController.TemplateName;
    public string missedFractionQuestionItemPrefab = MissedFractionQuestionItemController.TemplateName;
    public string missedFractionComparisonQuestionItemPrefab = MissedFractionComparisonQuestionItemController.TemplateName;
    public Node container = null!;

    /// <summary>
    /// An exception stops the loop: rows added before it stay, later receipts are not shown.
    /// </summary>
    public void AddQuestions(IEnumerable<QuestionPlayerReceipt> receipts)
    {
        foreach (var receipt in receipts) AddQuestion(receipt);
    }

    public void AddQuestion(QuestionPlayerReceipt receipt)
    {
        // The template is chosen before anything is instantiated, so an unsupported group throws
        // without leaving a node behind.
        var group = QuestionUtils.GetQuestionGroupType(receipt.QuestionType);
        var prefab = group switch
        {
            QuestionGroupTypes.Integer => missedIntegerQuestionItemPrefab,
            QuestionGroupTypes.IntegerComparison => missedIntegerComparisonQuestionItemPrefab,
            QuestionGroupTypes.Counting => missedCountingQuestionItemPrefab,
            QuestionGroupTypes.Fraction => missedFractionQuestionItemPrefab,
            QuestionGroupTypes.FractionComparison => missedFractionComparisonQuestionItemPrefab,
            _ => throw new Exception(string.Create(CultureInfo.InvariantCulture, $"Don't support Question Group: {QuestionUtils.EnumText(group)}")),
        };

        var row = Templates.Instantiate(prefab, container);
        try
        {
            var item = row.GetComponent<IMissedQuestionItem>()
                ?? throw new InvalidOperationException($"row template '{prefab}' has no missed-question row on its root");
            item.ShowQuestion(receipt);
        }
        catch
        {
            // a row that could not be filled would show the template's blanks
            row.SetActive(false);
            Node.Destroy(row);
            // The caller still gets the original exception.
            throw;
        }
    }
}
