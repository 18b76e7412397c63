/*
 * Shows one question at a time in the in-game area. ShowQuestion hides all five views, finds the
 * group of the receipt's question type, rebuilds the matching question object from the receipt and
 * passes it to that group's view. The views are made once by the template and reused between
 * questions.
 */
using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

/// <summary>
/// The question area of an in-game layer: one view per group, of which only the current question's is shown.
/// </summary>
public partial class QuestionView : Behaviour
{
    /// <summary>
    /// Filled by the template's Bind. ShowQuestion touches all five whatever the group, so none may
    /// be left null.
    /// </summary>
    public IntegerQuestionController integerView = null!;
    public IntegerComparisonQuestionController integerComparisonView = null!;
    public CountingQuestionController countingView = null!;
    public FractionQuestionController fractionView = null!;
    public FractionComparisonQuestionController fractionComparisonView = null!;

    public void ShowQuestion(QuestionReceipt receipt)
    {
        // hidden first, so a question that cannot be read never leaves the previous one on screen
        integerView.Node.SetActive(false);
        integerComparisonView.Node.SetActive(false);
        countingView.Node.SetActive(false);
        fractionView.Node.SetActive(false);
        fractionComparisonView.Node.SetActive(false);

        // There is no default branch: a group without a case here leaves all five views hidden and
        // raises no error.
        switch (QuestionUtils.GetQuestionGroupType(receipt.QuestionType))
        {
            case QuestionGroupTypes.Integer:
                // The question is built before its view is switched on, so if the constructor
                // throws, the view stays hidden; the other cases keep this order.
                var integer = new IntegerQuestion(receipt);
                integerView.Node.SetActive(true);
                integerView.ShowQuestion(integer);
                break;
            case QuestionGroupTypes.IntegerComparison:
                var comparison = new IntegerComparisonQuestion(receipt);
                integerComparisonView.Node.SetActive(true);
                integerComparisonView.ShowQuestion(comparison);
                break;
            case QuestionGroupTypes.Counting:
                var counting = new CountingQuestion(receipt);
                countingView.Node.SetActive(true);
                countingView.ShowQuestion(counting);
                break;
            case QuestionGroupTypes.Fraction:
                var fraction = new FractionQuestion(receipt);
                fractionView.Node.SetActive(true);
                fractionView.ShowQuestion(fraction);
                break;
            case QuestionGroupTypes.FractionComparison:
                var fractionComparison = new FractionComparisonQuestion(receipt);
                fractionComparisonView.Node.SetActive(true);
                fractionComparisonView.ShowQuestion(fractionComparison);
                break;
        }
    }
}
