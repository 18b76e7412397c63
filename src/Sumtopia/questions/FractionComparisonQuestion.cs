/*
 * Holds two fractions to compare, the relation between them and the answer options, and converts
 * them to and from a receipt.
 */
namespace Sumtopia.Questions;

public class FractionComparisonQuestion : IQuestion
{
    public FractionComparisonQuestion()
    {
    }

    /// <summary>
    /// The receipt's Result is not read, because the relation already follows from QuestionType.
    /// </summary>
    public FractionComparisonQuestion(QuestionReceipt receipt)
    {
        QuestionType = receipt.QuestionType;
        var (left, right) = ReceiptFields.Pair(receipt, receipt.Question, "question");
        Left = ReceiptFields.Fraction(receipt, left, "left");
        Right = ReceiptFields.Fraction(receipt, right, "right");
        Results = ReceiptFields.IntList(receipt, receipt.Results, "option");
    }

    public Fraction Left { get; set; } = new();
    public Fraction Right { get; set; } = new();
    public QuestionTypes QuestionType { get; set; }

    /// <summary>The three <see cref="ComparisonTypes"/> numbers in display order.</summary>
    public List<int> Results { get; set; } = [];

    /// <summary>
    /// Result comes from QuestionType alone; the fractions are not compared here, so Left and Right
    /// must already satisfy that relation.
    /// </summary>
    public QuestionReceipt ToQuestionReceipt() => new()
    {
        QuestionType = QuestionType,
        Question = Left.ToString() + "," + Right.ToString(),
        Result = ReceiptFields.Text((int)QuestionUtils.ConvertComparisonQuestionTypesToComparisonTypes(QuestionType)),
        Results = ReceiptFields.Join(Results),
    };
}
