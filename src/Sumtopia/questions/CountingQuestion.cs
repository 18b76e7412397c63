/*
 * Holds a counting question and converts it to and from its receipt, the text form.
 * ToQuestionReceipt and the receipt constructor mirror each other, so a field added to one needs
 * its counterpart in the other.
 */
namespace Sumtopia.Questions;

public class CountingQuestion : IQuestion
{
    public CountingQuestion()
    {
    }

    public CountingQuestion(QuestionReceipt receipt)
    {
        Count = ReceiptFields.Int(receipt, receipt.Question, "count");
        QuestionType = receipt.QuestionType;
        Results = ReceiptFields.IntList(receipt, receipt.Results, "option");
        // Splitting even an empty text yields one part, so index 0 exists; from "3,7" only the 3
        // is read.
        IconIndex = ReceiptFields.Int(receipt, (receipt.Extra ?? "").Split(',')[0], "icon");
    }

    public int Count { get; set; }
    public QuestionTypes QuestionType { get; set; } = QuestionTypes.Counting;
    public List<int> Results { get; set; } = [];

    /// <summary>Which of the four counting pictures is shown.</summary>
    public int IconIndex { get; set; }

    public QuestionReceipt ToQuestionReceipt() => new()
    {
        QuestionType = QuestionType,
        Question = ReceiptFields.Text(Count),
        Result = ReceiptFields.Text(Count),
        Results = ReceiptFields.Join(Results),
        Extra = ReceiptFields.Text(IconIndex),
    };
}
