namespace Sumtopia.Modes.Common;

/// <summary>What sets one mode's in-game question layer apart from the others.</summary>
/// <param name="ScreenName">The screen name of the tap log.</param>
/// <param name="TapNames">The button name of the tap log, for buttons 0, 1 and 2.</param>
/// <param name="NextQuestionWait">Seconds after an answer before the layer shows the next question; null when the manager shows each one.</param>
/// <param name="SelectionMarks">The tapped button keeps a selection mark.</param>
/// <param name="EndFlag">EndMatch stops a running wait; without it EndMatch only disables the buttons.</param>
/// <param name="EndHidesQuestionHolder">EndMatch also hides the question area.</param>
/// <param name="ReleaseAssetsWhenReady">Unused assets are released once the layer is ready.</param>
public sealed record InGameLayerSettings(
    string ScreenName,
    IReadOnlyList<string> TapNames,
    float? NextQuestionWait,
    bool SelectionMarks,
    bool EndFlag = true,
    bool EndHidesQuestionHolder = false,
    bool ReleaseAssetsWhenReady = true)
{
    public const string TouchAnswer = "TouchAnswer";

    public static IReadOnlyList<string> SameTapName { get; } = [TouchAnswer, TouchAnswer, TouchAnswer];
}
