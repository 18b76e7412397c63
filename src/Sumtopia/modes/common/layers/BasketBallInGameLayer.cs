namespace Sumtopia.Modes.Common;

/// <summary>
/// Basketball's question layer: the manager shows every question after the local shot, EndMatch only disables
/// the buttons, and the layer keeps the assets it was opened with.
/// </summary>
public sealed partial class BasketBallInGameLayer : InGameLayer
{
    private static readonly InGameLayerSettings Values = new("BasketBall", InGameLayerSettings.SameTapName, null,
        SelectionMarks: true, EndFlag: false, ReleaseAssetsWhenReady: false);

    protected override InGameLayerSettings Settings => Values;
}
