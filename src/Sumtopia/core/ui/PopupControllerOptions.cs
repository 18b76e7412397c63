namespace Sumtopia.Core.Ui;

public sealed class PopupControllerOptions
{
    /// <summary>The popup on top is closed and destroyed instead of stacked.</summary>
    public bool ForceClosePreviousPopup;

    public bool HideCloseButton;
}
