namespace Sumtopia.Engine.UI;

/// <summary>Sizes a child asks its layout group for; negative means "not set" (its current size is used).</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}
