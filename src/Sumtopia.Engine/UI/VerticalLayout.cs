namespace Sumtopia.Engine.UI;

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayout() : LinearLayout(1);
