using Sumtopia.Core.Ui;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The UI a match manager needs on a stack without screens: overlays that do nothing and a layer controller that
/// records what it was asked to open, with its input.
/// </summary>
public sealed class MatchUi : IUiController, ITopUiController
{
    private readonly Layers layers = new();
    private readonly PopupRecorder popups = new();

    public List<(Type Layer, BaseViewInput? Input)> Opened => layers.Opened;

    /// <summary>The popups asked for; none can open here, so a flow waiting for one to close goes on at once.</summary>
    public List<(Type Popup, BaseViewInput? Input)> Popups => popups.Opened;

    public IPopupController Popup => popups;

    public ILayerController Layer => layers;

    public ITopUiController TopUi => this;

    public void ShowLoading() { }

    public void HideLoading() { }

    public void ShowLoading222() { }

    public void HideLoading222() { }

    public void ShowLoading333() { }

    public void HideLoading333() { }

    private sealed class PopupRecorder : Views, IPopupController
    {
        public Task<T?> Open<T>(PopupControllerOptions? options, Action<ViewState>? callback = null) where T : BaseView => Record<T>(null);

        public Task<T?> Open<T>(BaseViewInput? rawData, PopupControllerOptions? options, Action<ViewState>? callback = null) where T : BaseView => Record<T>(rawData);
    }

    private sealed class Layers : Views, ILayerController
    {
        public Task<T?> Open<T, T1>(T1 data, LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput => Record<T>(data);

        public Task<T?> Open<T>(LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView => Record<T>(null);
    }

    private abstract class Views
    {
        public List<(Type Layer, BaseViewInput? Input)> Opened { get; } = [];

        protected Task<T?> Record<T>(BaseViewInput? input) where T : BaseView
        {
            Opened.Add((typeof(T), input));
            return Task.FromResult<T?>(null);
        }

        public T? GetView<T>() where T : BaseView => null;

        public bool IsOpened<T>() where T : BaseView => Opened.Any(o => o.Layer == typeof(T));

        public Task<T?> Open<T>(Action<ViewState>? callback = null) where T : BaseView => Record<T>(null);

        public Task<T?> Open<T>(BaseViewInput? rawData, Action<ViewState>? callback = null) where T : BaseView => Record<T>(rawData);

        public Task<T?> Open<T, T1>(T1 data, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput => Record<T>(data);

        public Task Close() => Task.CompletedTask;
    }
}
