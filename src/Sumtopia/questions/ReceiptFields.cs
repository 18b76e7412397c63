/*
 * Turns the text fields of a receipt into numbers, pairs and lists, and joins lists back into
 * comma-separated text. The list readers split at commas and pass each part to Int or Fraction, so
 * one bad part fails the whole field. Failures go through Malformed, whose FormatException
 * QuestionService catches to add the question's position in the list.
 */
using System.Globalization;

namespace Sumtopia.Questions;

/// <summary>Reads the numbers of a receipt's fields; malformed fields fail with a <see cref="FormatException"/> naming the receipt.</summary>
internal static class ReceiptFields
{
    /// <summary>
    /// Accepts a leading sign and surrounding white space. Empty text and values outside the int
    /// range, such as 3000000000, fail like any other bad text.
    /// </summary>
    public static int Int(QuestionReceipt receipt, string text, string field) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Malformed(receipt, $"{field} '{text}' is not a whole number");

    public static Fraction Fraction(QuestionReceipt receipt, string text, string field)
    {
        try
        {
            // The qualifier is needed because plain Fraction means this method inside the class.
            return Questions.Fraction.ToFraction(text);
        }
        catch (FormatException)
        {
            throw Malformed(receipt, $"{field} '{text}' is not a fraction");
        }
    }

    /// <summary>The first two ","-parts of a text.</summary>
    public static (string First, string Second) Pair(QuestionReceipt receipt, string? text, string field)
    {
        // A null text becomes one empty part and fails the length test. Parts after the second are
        // ignored, so "3,4,5" gives 3 and 4, still as unparsed text.
        var parts = (text ?? "").Split(',');
        if (parts.Length < 2) throw Malformed(receipt, $"{field} '{text}' needs two numbers");
        return (parts[0], parts[1]);
    }

    public static List<int> IntList(QuestionReceipt receipt, string? text, string field)
    {
        // Null or empty text still yields one part, which Int rejects, so a returned list holds at
        // least one number.
        var parts = (text ?? "").Split(',');
        var list = new List<int>(parts.Length);
        foreach (var part in parts) list.Add(Int(receipt, part, field));
        return list;
    }

    public static List<Fraction> FractionList(QuestionReceipt receipt, string? text, string field)
    {
        var parts = (text ?? "").Split(',');
        var list = new List<Fraction>(parts.Length);
        foreach (var part in parts) list.Add(Fraction(receipt, part, field));
        return list;
    }

    public static string Join(List<int> values)
    {
        var texts = new string[values.Count];
        for (var i = 0; i < texts.Length; i++) texts[i] = values[i].ToString(CultureInfo.InvariantCulture);
        return string.Join(",", texts);
    }

    public static string Join(List<Fraction> values)
    {
        var texts = new string[values.Count];
        for (var i = 0; i < texts.Length; i++) texts[i] = values[i].ToString();
        return string.Join(",", texts);
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static FormatException Malformed(QuestionReceipt receipt, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Malformed {QuestionUtils.EnumText(receipt.QuestionType)} question '{receipt}': {what}"));
}
