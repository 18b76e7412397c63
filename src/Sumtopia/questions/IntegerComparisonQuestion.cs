namespace Sumtopia.Questions;

public class IntegerComparisonQuestion : IQuestion
{
    public IntegerComparisonQuestion()
    {
    }

    public IntegerComparisonQuestion(QuestionReceipt receipt)
    {
        QuestionType = receipt.QuestionType;
        var (left, right) = ReceiptFields.Pair(receipt, receipt.Question, "question");
        Left = ReceiptFields.Int(receipt, left, "left");
        Right = ReceiptFields.Int(receipt, right, "right");
        Results = ReceiptFields.IntList(receipt, receipt.Results, "option");
    }

    /// <summary>Shown first.</summary>
    public int Left { get; set; }

    public int Right { get; set; }
    public QuestionTypes QuestionType { get; set; }

    /// <summary>The three <see cref="ComparisonTypes"/> numbers in display order.</summary>
    public List<int> Results { get; set; } = [];

    // The result field carries the family's own number; answers are judged by the family, not by it.
    public QuestionReceipt ToQuestionReceipt() => new()
    {
        QuestionType = QuestionType,
        Question = ReceiptFields.Text(Left) + "," + ReceiptFields.Text(Right),
        Result = ReceiptFields.Text((int)QuestionType),
        Results = ReceiptFields.Join(Results),
    };
}
