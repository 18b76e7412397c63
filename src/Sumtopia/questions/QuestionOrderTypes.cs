namespace Sumtopia.Questions;

/// <summary>The operation kind of a family; picks its icon.</summary>
public enum QuestionOrderTypes
{
    Addition = 0,
    Subtraction = 1,
    Multiplication = 2,
    Division = 3,
    Counting = 4,
    Comparison = 5,
    Fraction = 6,
}
