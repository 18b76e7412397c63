/*
 * Carries one fraction calculation with its result and answer options, and converts it to and from
 * a receipt whose question text is the two operands joined by a comma.
 */
namespace Sumtopia.Questions;

public class FractionQuestion : IQuestion
{
    public FractionQuestion()
    {
    }

    /// <summary>
    /// Result is read from the receipt, not recalculated from the operands.
    /// </summary>
    public FractionQuestion(QuestionReceipt receipt)
    {
        QuestionType = receipt.QuestionType;
        var (operand1, operand2) = ReceiptFields.Pair(receipt, receipt.Question, "question");
        Operand1 = ReceiptFields.Fraction(receipt, operand1, "operand");
        Operand2 = ReceiptFields.Fraction(receipt, operand2, "operand");
        Result = ReceiptFields.Fraction(receipt, receipt.Result, "result");
        Results = ReceiptFields.FractionList(receipt, receipt.Results, "option");
    }

    public Fraction Operand1 { get; set; } = new();
    public Fraction Operand2 { get; set; } = new();
    public Fraction Result { get; set; } = new();
    public List<Fraction> Results { get; set; } = [];
    public QuestionTypes QuestionType { get; set; }

    /// <summary>
    /// Extra stays null, so the receipt's text form ends in a bare colon.
    /// </summary>
    public QuestionReceipt ToQuestionReceipt() => new()
    {
        QuestionType = QuestionType,
        Question = Operand1.ToString() + "," + Operand2.ToString(),
        Result = Result.ToString(),
        Results = ReceiptFields.Join(Results),
    };
}
