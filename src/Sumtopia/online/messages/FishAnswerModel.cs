using System.Globalization;
using Sumtopia.Questions;
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>One answer carried by a fish; travels as "fishId:value:state:answerType".</summary>
public sealed class FishAnswerModel
{
    public FishAnswerModel()
    {
    }

    /// <summary>Reads the text form; the slot is local to each device, so <see cref="FishIndex"/> becomes -1.</summary>
    public FishAnswerModel(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(':');
        // A value holding ':' could not be told apart, so exactly four parts.
        if (parts.Length != 4) throw new FormatException($"A fish answer needs four ':'-separated parts: '{text}'");
        FishId = Number(parts[0], nameof(FishId), text);
        Value = parts[1];
        State = Defined((FishAnswerStates)Number(parts[2], nameof(State), text), text);
        AnswerType = Defined((AnswerTypes)Number(parts[3], nameof(AnswerType), text), text);
    }

    /// <summary>The answer shown: a number's text, or for comparisons the comparison number "0", "1" or "2".</summary>
    public string Value { get; set; } = "";

    /// <summary>Which fish picture carries it, 1 to 7.</summary>
    public int FishId { get; set; }

    public FishAnswerStates State { get; set; } = FishAnswerStates.Available;

    public AnswerTypes AnswerType { get; set; } = AnswerTypes.Integer;

    /// <summary>The pond slot showing it on this device, -1 for none; never sent.</summary>
    public int FishIndex { get; set; } = -1;

    /// <summary>Reads fish answer texts joined by "|".</summary>
    public static List<FishAnswerModel> ReadList(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split('|');
        var answers = new List<FishAnswerModel>(parts.Length);
        for (var i = 0; i < parts.Length; i++)
        {
            try
            {
                answers.Add(new FishAnswerModel(parts[i]));
            }
            catch (FormatException e)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"Fish answer {i} of the list: {e.Message}"), e);
            }
        }
        return answers;
    }

    public static string WriteList(IReadOnlyList<FishAnswerModel> answers) => string.Join("|", answers);

    public override string ToString() => Invariant($"{FishId}:{Value}:{(int)State}:{(int)AnswerType}");

    private static int Number(string part, string field, string text) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"Fish answer {field} '{part}' is not a whole number: '{text}'");

    private static T Defined<T>(T value, string text) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new FormatException($"Fish answer {typeof(T).Name} {QuestionUtils.EnumText(value)} is not one: '{text}'");
}
