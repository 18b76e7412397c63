namespace Sumtopia.Core.Ui;

public sealed class LayerControllerOptions : ViewControllerOptions
{
    /// <summary>The opening layer closes and destroys every layer below it.</summary>
    public bool IsExclusive = true;
}
