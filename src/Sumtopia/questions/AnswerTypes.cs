namespace Sumtopia.Questions;

/// <summary>How option texts read: the answers themselves, or comparison numbers shown as signs.</summary>
public enum AnswerTypes
{
    Integer = 0,
    Comparison = 1,
}
