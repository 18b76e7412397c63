namespace Sumtopia.Questions;

/// <summary>A generator was asked for a family it does not make.</summary>
public class QuestionTypeInvalidException : Exception
{
    public QuestionTypeInvalidException()
    {
    }

    public QuestionTypeInvalidException(string message) : base(message)
    {
    }

    public QuestionTypeInvalidException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
