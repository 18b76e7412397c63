namespace Sumtopia.Core.Ui;

/// <summary>The UI root: the two view controllers and the loading overlays.</summary>
public interface IUiController
{
    IPopupController Popup { get; }
    ILayerController Layer { get; }
    ITopUiController TopUi { get; }
}
