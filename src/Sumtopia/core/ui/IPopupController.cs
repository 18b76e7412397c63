namespace Sumtopia.Core.Ui;

public interface IPopupController : IViewController
{
    Task<T?> Open<T>(PopupControllerOptions? options, Action<ViewState>? callback = null) where T : BaseView;

    Task<T?> Open<T>(BaseViewInput? rawData, PopupControllerOptions? options, Action<ViewState>? callback = null) where T : BaseView;

    /// <summary>Closes and destroys the top popup and restores the one stacked under it.</summary>
    Task Close();
}
