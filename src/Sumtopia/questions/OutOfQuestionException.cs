namespace Sumtopia.Questions;

/// <summary>A question index lies past the end of the match's question list.</summary>
public class OutOfQuestionException : Exception
{
    public OutOfQuestionException()
    {
    }

    public OutOfQuestionException(string message) : base(message)
    {
    }

    public OutOfQuestionException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
