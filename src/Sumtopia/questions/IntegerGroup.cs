namespace Sumtopia.Questions;

/// <summary>One factor pair of the fraction generator.</summary>
public readonly record struct IntegerGroup(int Number1, int Number2);
