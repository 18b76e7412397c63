namespace Sumtopia.Questions;

/// <summary>The question families a room can choose. Names and numbers travel in stored settings, room keys and question texts.</summary>
public enum QuestionTypes
{
    IntegerAddition = 0,
    IntegerSubtraction = 1,
    IntegerMultiplication = 2,
    IntegerDivision = 3,
    FractionAddition = 4,
    FractionSubtraction = 5,
    FractionMultiplication = 6,
    FractionDivision = 7,
    Counting = 8,
    IntegerGreater = 9,
    IntegerEqual = 10,
    IntegerLower = 11,
    FractionGreater = 12,
    FractionEqual = 13,
    FractionLower = 14,
}
