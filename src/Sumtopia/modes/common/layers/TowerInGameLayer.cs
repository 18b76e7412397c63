namespace Sumtopia.Modes.Common;

/// <summary>Tower's question layer: its own cycle with a 1.5 s wait.</summary>
public sealed partial class TowerInGameLayer : InGameLayer
{
    private static readonly InGameLayerSettings Values = new("Tower", InGameLayerSettings.SameTapName, 1.5f, SelectionMarks: false);

    protected override InGameLayerSettings Settings => Values;
}
