namespace Sumtopia.Engine.UI;

/// <summary>Clips the node's children to its rectangle (scissor); taps outside it do not reach them.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the node's own graphic is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
