/*
 * Carries one integer calculation with its result and answer options, and converts it to and from
 * a receipt.
 */
namespace Sumtopia.Questions;

/// <summary>
/// IntegerHelper hands out the instances stored in its tables, so changing a drawn question also
/// changes what later draws of it return.
/// </summary>
public class IntegerQuestion : IQuestion
{
    public IntegerQuestion()
    {
    }

    public IntegerQuestion(QuestionReceipt receipt)
    {
        QuestionType = receipt.QuestionType;
        var (operand1, operand2) = ReceiptFields.Pair(receipt, receipt.Question, "question");
        Operand1 = ReceiptFields.Int(receipt, operand1, "operand");
        Operand2 = ReceiptFields.Int(receipt, operand2, "operand");
        Result = ReceiptFields.Int(receipt, receipt.Result, "result");
        Results = ReceiptFields.IntList(receipt, receipt.Results, "option");
    }

    /// <summary>
    /// For division this is the dividend and Operand2 the divisor.
    /// </summary>
    public int Operand1 { get; set; }
    public int Operand2 { get; set; }
    public int Result { get; set; }
    public List<int> Results { get; set; } = [];
    public QuestionTypes QuestionType { get; set; }

    public QuestionReceipt ToQuestionReceipt() => new()
    {
        QuestionType = QuestionType,
        Question = ReceiptFields.Text(Operand1) + "," + ReceiptFields.Text(Operand2),
        Result = ReceiptFields.Text(Result),
        Results = ReceiptFields.Join(Results),
    };
}
