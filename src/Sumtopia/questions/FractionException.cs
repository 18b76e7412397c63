/*
 * Adds nothing to Exception but its own type, so callers can catch it separately.
 */
namespace Sumtopia.Questions;

public class FractionException : Exception
{
    public FractionException()
    {
    }

    public FractionException(string message) : base(message)
    {
    }

    public FractionException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
