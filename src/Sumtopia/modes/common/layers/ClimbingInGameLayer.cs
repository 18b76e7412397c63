using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;

namespace Sumtopia.Modes.Common;

/// <summary>
/// Climbing's question layer: its own cycle with a 0.75 s wait; the manager hides the question area during the
/// intro, which a cross-fade of the whole screen covers.
/// </summary>
public sealed partial class ClimbingInGameLayer : InGameLayer
{
    public const string CrossFade = "CrossFade";

    private static readonly InGameLayerSettings Values = new("Climbing", InGameLayerSettings.SameTapName, 0.75f,
        SelectionMarks: false, EndHidesQuestionHolder: true);

    public Node[] borderLines = [];
    public Node? clock;
    public Node? screenTransition;

    protected override InGameLayerSettings Settings => Values;

    public void SetActiveLayer(bool isActive)
    {
        foreach (var line in borderLines) line.SetActive(isActive);
        questionHolder?.SetActive(isActive);
        clock?.SetActive(isActive);
    }

    /// <summary>Plays the cross-fade and hides the transition object after it; the template has it shown.</summary>
    public async Task Transition()
    {
        if (screenTransition is null) return;
        if (screenTransition.GetComponent<Image>() is { } image)
        {
            image.Color = image.Color.WithAlpha(1f);
            _ = image.TweenFade(0f, TransitionSeconds).SetTarget(this);
        }
        await GameTask.Delay(TransitionSeconds, this);
        screenTransition.SetActive(false);
    }
}
