using Sumtopia.Core.Ui;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The UI a match manager needs on a stack without screens: overlays that do nothing and a layer controller that
/// records what it was asked to open, with its input.
/// </summary>
public sealed class MatchUi : IUiController, ITopUiController
{
    private readonly Layers layers = new();

    public List<(Type Layer, BaseViewInput? Input)> Opened => layers.Opened;

    public IPopupController Popup => throw new NotSupportedException("no popups on this stack");

    public ILayerController Layer => layers;

    public ITopUiController TopUi => this;

    public void ShowLoading() { }

    public void HideLoading() { }

    public void ShowLoading222() { }

    public void HideLoading222() { }

    public void ShowLoading333() { }

    public void HideLoading333() { }

    private sealed class Layers : ILayerController
    {
        public List<(Type Layer, BaseViewInput? Input)> Opened { get; } = [];

        private Task<T?> Record<T>(BaseViewInput? input) where T : BaseView
        {
            Opened.Add((typeof(T), input));
            return Task.FromResult<T?>(null);
        }

        public T? GetView<T>() where T : BaseView => null;

        public bool IsOpened<T>() where T : BaseView => Opened.Any(o => o.Layer == typeof(T));

        public Task<T?> Open<T>(Action<ViewState>? callback = null) where T : BaseView => Record<T>(null);

        public Task<T?> Open<T>(BaseViewInput? rawData, Action<ViewState>? callback = null) where T : BaseView => Record<T>(rawData);

        public Task<T?> Open<T, T1>(T1 data, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput => Record<T>(data);

        public Task<T?> Open<T, T1>(T1 data, LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput => Record<T>(data);

        public Task<T?> Open<T>(LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView => Record<T>(null);

        public Task Close() => Task.CompletedTask;
    }
}
