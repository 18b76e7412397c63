/*
 * Gives tests the same question receipts and fish answers on each call, in newly built lists.
 */
using Sumtopia.Online.Messages;
using Sumtopia.Questions;

namespace Sumtopia.Tests.Support;

/// <summary>Fixed, readable match data: question lists cycled from known receipts and a pond of six fish answers.</summary>
public static class MatchSamples
{
    private static readonly string[] Receipts =
    [
        "0:7,5:12:12,9,15:",
        "8:6:6:3,6,11:2",
        "12:3/4,1/2:0:2,0,1:",
        "1:9,4:5:5,2,8:",
    ];

    /// <summary>
    /// The index wraps at four receipts, so a count of 6 uses receipts 0, 1, 2, 3, 0, 1.
    /// </summary>
    public static List<QuestionReceipt> Questions(int count) =>
        Enumerable.Range(0, count).Select(i => new QuestionReceipt(Receipts[i % Receipts.Length])).ToList();

    /// <summary>
    /// Ids run 1 to 6 with values "10" to "15"; id 5 is the comparison answer and id 6 the
    /// unavailable one.
    /// </summary>
    public static List<FishAnswerModel> Pond() =>
        Enumerable.Range(0, 6).Select(i => new FishAnswerModel
        {
            FishId = 1 + i,
            Value = (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
            State = i == 5 ? FishAnswerStates.Unavailable : FishAnswerStates.Available,
            AnswerType = i == 4 ? AnswerTypes.Comparison : AnswerTypes.Integer,
        }).ToList();
}
