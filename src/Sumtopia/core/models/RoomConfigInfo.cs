using Sumtopia.Questions;

namespace Sumtopia.Core.Models;

/// <summary>The question families and number range of a room.</summary>
public sealed class RoomConfigInfo
{
    /// <summary>The families in the order chosen; each becomes one "QT_" room key.</summary>
    public List<QuestionTypes> QuestionTypeList = [];

    /// <summary>The largest number a question may use: 10, 20, 50 or 100.</summary>
    public int Range;
}
