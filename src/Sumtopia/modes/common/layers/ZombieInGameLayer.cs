namespace Sumtopia.Modes.Common;

/// <summary>Zombie's question layer: its own cycle with a 2 s wait, one log name per button, and a clock.</summary>
public sealed partial class ZombieInGameLayer : InGameLayer
{
    private static readonly InGameLayerSettings Values = new("Zombie", ["TouchAnswer1", "TouchAnswer2", "TouchAnswer3"], 2f, SelectionMarks: false);

    protected override InGameLayerSettings Settings => Values;

    /// <summary>Shows or hides the question area (hidden until the match plays and after the local elimination).</summary>
    public void SetActiveUI(bool isShowUi) => questionHolder?.SetActive(isShowUi);
}
