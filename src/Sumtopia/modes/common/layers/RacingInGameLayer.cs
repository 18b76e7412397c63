namespace Sumtopia.Modes.Common;

/// <summary>Racing's question layer: its own cycle with a 1 s wait, and a mark on the tapped button.</summary>
public sealed partial class RacingInGameLayer : InGameLayer
{
    private static readonly InGameLayerSettings Values = new("Racing", InGameLayerSettings.SameTapName, 1f, SelectionMarks: true);

    protected override InGameLayerSettings Settings => Values;
}
