namespace Sumtopia.Questions;

/// <summary>The answer of a comparison question: the relation that holds between left and right.</summary>
public enum ComparisonTypes
{
    Greater = 0,
    Equal = 1,
    Lower = 2,
}
