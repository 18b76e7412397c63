namespace Sumtopia.Questions;

/// <summary>An integer division that leaves a remainder.</summary>
public class OperatorException : Exception
{
    public OperatorException()
    {
    }

    public OperatorException(string message) : base(message)
    {
    }

    public OperatorException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
