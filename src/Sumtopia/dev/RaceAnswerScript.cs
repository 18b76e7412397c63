using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Modes.Common;
using Sumtopia.Core.Services;

namespace Sumtopia.Dev;

/// <summary>
/// A stand-in player for the racing layer: looks at each question for a while, then taps one of its answer buttons,
/// mostly the right one. Its own seeded draws only, so one seed gives one player whatever else draws.
/// </summary>
public sealed class RaceAnswerScript(int seed, float rightShare = 0.8f, float minThink = 0.6f, float maxThink = 2.2f)
{
    private readonly SeededRandomSource random = new(seed);
    private int seenQuestion = -1;
    private float answerAt;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>The button to tap this frame, or none while the player still thinks or nothing is offered.</summary>
    public Button? Next(InGameLayer layer, IQuestionManager questions, float now)
    {
        var index = layer.CurrentQuestionIndex;
        if (index < 0 || !layer.Node.ActiveInHierarchy || layer._answerBts.Length == 0 || !layer._answerBts[0].Interactable) return null;
        if (questions.GetQuestion(index) is not { } question) return null;
        if (index != seenQuestion)
        {
            seenQuestion = index;
            answerAt = now + random.Range(minThink, maxThink);
            return null;
        }
        if (now < answerAt) return null;
        var right = question.IndexCorrect();
        var choice = random.NextDouble() < rightShare ? right : (right + 1 + random.Range(0, layer._answerBts.Length - 1)) % layer._answerBts.Length;
        // one tap per question: the next one waits for the next index
        answerAt = float.MaxValue;
        Taps++;
        return layer._answerBts[choice];
    }
}
