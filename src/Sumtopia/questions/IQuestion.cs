namespace Sumtopia.Questions;

/// <summary>A typed question: the generators' output and the views' input; turns into a receipt and back.</summary>
public interface IQuestion
{
    QuestionTypes QuestionType { get; set; }

    QuestionReceipt ToQuestionReceipt();
}
