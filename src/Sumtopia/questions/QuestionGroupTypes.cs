namespace Sumtopia.Questions;

/// <summary>Picks the question view, the missed-question row and how options are shown.</summary>
public enum QuestionGroupTypes
{
    Integer = 0,
    IntegerComparison = 1,
    Counting = 2,
    Fraction = 3,
    FractionComparison = 4,
}
