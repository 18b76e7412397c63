using System.Globalization;

namespace Sumtopia.Questions;

/// <summary>
/// One generated question as five texts; its text form "type:question:result:options:extra" is the unit
/// of the question lists the players exchange.
/// </summary>
public class QuestionReceipt
{
    public QuestionReceipt()
    {
    }

    /// <summary>Reads a receipt text; fails with <see cref="FormatException"/> when it is not one.</summary>
    public QuestionReceipt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(':');
        if (parts.Length < 5)
            throw new FormatException($"A question needs five ':'-separated parts: '{text}'");
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type))
            throw new FormatException($"Question type is not a number: '{text}'");

        // No range check on the type: an unknown family fails where it is converted.
        QuestionType = (QuestionTypes)type;
        Question = parts[1];
        Result = parts[2];
        Results = parts[3];
        Extra = parts[4];
    }

    public QuestionTypes QuestionType { get; set; }

    /// <summary>The question's numbers, "," between them.</summary>
    public string Question { get; set; } = "";

    /// <summary>The correct result (for comparisons not used to judge; see <see cref="IsCorrect"/>).</summary>
    public string Result { get; set; } = "";

    /// <summary>The three options in display order, joined by ",".</summary>
    public string Results { get; set; } = "";

    /// <summary>Group-specific data (the counting icon); null when absent.</summary>
    public string? Extra { get; set; }

    public override string ToString() =>
        string.Concat(((int)QuestionType).ToString(CultureInfo.InvariantCulture), ":", Question, ":", Result, ":", Results, ":" + Extra);

    /// <summary>The text of option <paramref name="index"/> (0-based).</summary>
    public string GetAnswer(int index)
    {
        var options = Results.Split(',');
        if ((uint)index >= (uint)options.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, string.Create(CultureInfo.InvariantCulture, $"No option {index} in '{Results}'"));
        return options[index];
    }

    /// <summary>
    /// Comparison families are judged by the family's comparison number, every other family by the result text;
    /// any option with the right text counts, so repeated fraction options are all correct.
    /// </summary>
    public bool IsCorrect(int index)
    {
        var answer = GetAnswer(index);
        return QuestionUtils.TryGetComparison(QuestionType, out var comparison)
            ? answer == ((int)comparison).ToString(CultureInfo.InvariantCulture)
            : answer == Result;
    }

    /// <summary>The first correct option, 0 when none is.</summary>
    public int IndexCorrect()
    {
        var count = Results.Split(',').Length;
        for (var i = 0; i < count; i++)
        {
            if (IsCorrect(i)) return i;
        }
        return 0;
    }
}
