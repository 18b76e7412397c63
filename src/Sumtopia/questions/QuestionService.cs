/*
 * Builds a random list of question receipts from the chosen types, and turns such a list into one
 * text joined by '|' and back. Generation first refills IntegerHelper's static table for the
 * chosen integer types, then draws a type for each question and sends it to the generator of its
 * group. Reading splits the text, builds a receipt from each part and runs Check on it, which
 * rebuilds the question model and tests its options. One bad part fails the whole list.
 */
using System.Globalization;
using System.Text;
using Sumtopia.Engine;

namespace Sumtopia.Questions;

/// <summary>Generates a match's questions and writes and reads their list text. Holds no state.</summary>
public sealed class QuestionService : IQuestionService
{
    // Fractions and counting stay small enough to read and count at a glance.
    private const int SmallRange = 20;

    private static readonly QuestionTypes[] IntegerTypes =
    [
        QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction,
        QuestionTypes.IntegerMultiplication, QuestionTypes.IntegerDivision,
    ];

    public List<QuestionReceipt> GenerateQuestions(IReadOnlyList<QuestionTypes> types, int range, int count)
    {
        // The table is static and outlives the call, so entries from an earlier range or choice of
        // types are dropped before the new ones are listed.
        IntegerHelper.dic_IntergerQuestions.Clear();
        foreach (var type in IntegerTypes)
        {
            if (types.Contains(type)) IntegerHelper.Init_EquationGenerator_ListAll(range, type);
        }

        // A negative capacity would make the List constructor throw, so it is floored at 0; the
        // next check then returns the empty list.
        var questions = new List<QuestionReceipt>(Math.Max(count, 0));
        if (types.Count == 0 || count <= 0) return questions;

        // A range of 100 becomes 20 for fractions and counting, while a range of 10 stays 10.
        var smallRange = Math.Min(range, SmallRange);
        for (var n = 0; n < count; n++)
        {
            var type = types[GameRandom.Range(0, types.Count)];
            // GetQuestionGroupType throws for an undefined type, so the last arm is reached by
            // fraction comparisons alone. The fraction generator can return null, which becomes an
            // exception here so that no gap enters the list.
            IQuestion question = QuestionUtils.GetQuestionGroupType(type) switch
            {
                QuestionGroupTypes.Integer => IntegerHelper.EquationGenerator_New(range, type),
                QuestionGroupTypes.IntegerComparison => IntegerComparisonHelper.EquationGenerator(range, type),
                QuestionGroupTypes.Fraction => FractionHelper.EquationGenerator(smallRange, type)
                    ?? throw new Exception(string.Create(CultureInfo.InvariantCulture, $"No {QuestionUtils.EnumText(type)} question within range {smallRange}")),
                QuestionGroupTypes.Counting => CountingHelper.EquationGenerator(smallRange),
                _ => FractionComparisonHelper.EquationGenerator(smallRange, type),
            };
            questions.Add(question.ToQuestionReceipt());
        }
        return questions;
    }

    public string ConvertQuestionsToString(IReadOnlyList<QuestionReceipt> questions)
    {
        var text = new StringBuilder(questions.Count * 24);
        for (var i = 0; i < questions.Count; i++)
        {
            if (i > 0) text.Append('|');
            text.Append(questions[i].ToString());
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a list text that came from another player. Every question must rebuild into its family's model
    /// with three showable options, so a bad list is refused here instead of breaking a screen mid-match.
    /// </summary>
    public List<QuestionReceipt> ConvertStringToQuestions(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Split yields one empty part for an empty text, so that text goes to the receipt
        // constructor too instead of giving an empty list.
        var parts = text.Split('|');
        var questions = new List<QuestionReceipt>(parts.Length);
        for (var i = 0; i < parts.Length; i++)
        {
            try
            {
                var receipt = new QuestionReceipt(parts[i]);
                Check(receipt);
                questions.Add(receipt);
            }
            catch (FormatException e)
            {
                // Adds the zero-based position to the message and keeps the first exception as the
                // inner one. Other exception types pass through unchanged.
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"Question {i} of the list: {e.Message}"), e);
            }
        }
        return questions;
    }

    /// <summary>
    /// Building the model from the receipt does the parsing; the model is then dropped and its
    /// options are what gets tested.
    /// </summary>
    private static void Check(QuestionReceipt receipt)
    {
        // Stays null for the integer, counting and fraction groups, whose options are not
        // comparison signs, so the last test skips them.
        List<int>? comparisonOptions = null;
        int optionCount;
        switch (QuestionUtils.GetQuestionGroupType(receipt.QuestionType))
        {
            case QuestionGroupTypes.Integer:
                optionCount = new IntegerQuestion(receipt).Results.Count;
                break;
            case QuestionGroupTypes.Counting:
                var counting = new CountingQuestion(receipt);
                optionCount = counting.Results.Count;
                if (counting.IconIndex is < 0 or > 3)
                    throw ReceiptFields.Malformed(receipt, string.Create(CultureInfo.InvariantCulture, $"icon {counting.IconIndex} is not 0 to 3"));
                break;
            case QuestionGroupTypes.Fraction:
                optionCount = new FractionQuestion(receipt).Results.Count;
                break;
            case QuestionGroupTypes.IntegerComparison:
                comparisonOptions = new IntegerComparisonQuestion(receipt).Results;
                optionCount = comparisonOptions.Count;
                break;
            default:
                comparisonOptions = new FractionComparisonQuestion(receipt).Results;
                optionCount = comparisonOptions.Count;
                break;
        }

        if (optionCount != 3) throw ReceiptFields.Malformed(receipt, string.Create(CultureInfo.InvariantCulture, $"{optionCount} options instead of 3"));
        if (comparisonOptions is not null && comparisonOptions.Exists(option => option is < 0 or > 2))
            throw ReceiptFields.Malformed(receipt, "a comparison option is not 0, 1 or 2");
    }
}
