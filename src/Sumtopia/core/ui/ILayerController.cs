/*
 * Adds to the shared view opening calls the overloads that take options, whose IsExclusive decides
 * whether lower layers are closed.
 */
namespace Sumtopia.Core.Ui;

public interface ILayerController : IViewController
{
    Task<T?> Open<T, T1>(T1 data, LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput;

    Task<T?> Open<T>(LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView;

    /// <summary>Closes and destroys the top layer.</summary>
    Task Close();
}
