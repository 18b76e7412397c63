namespace Sumtopia.Engine.UI;

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayout() : LinearLayout(0);
