using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>A layer that keeps the lobby state while open, standing in for the room list and friends screens.</summary>
public sealed class StandInLobbyLayer : BaseLayer
{
}

/// <summary>A UI root whose layer controller only answers which layer types are open.</summary>
public sealed class StandInUi : IUiController
{
    private readonly Layers layers = new();

    public HashSet<Type> OpenLayers => layers.OpenTypes;

    public IPopupController Popup => throw new NotSupportedException("no popups in this stand-in");

    public ILayerController Layer => layers;

    public ITopUiController TopUi => throw new NotSupportedException("no overlays in this stand-in");

    private sealed class Layers : ILayerController
    {
        public HashSet<Type> OpenTypes { get; } = [];

        public bool IsOpened<T>() where T : BaseView => OpenTypes.Contains(typeof(T));

        public T? GetView<T>() where T : BaseView => null;

        public Task<T?> Open<T, T1>(T1 data, LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput =>
            throw new NotSupportedException();

        public Task<T?> Open<T>(LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView => throw new NotSupportedException();

        public Task Close() => throw new NotSupportedException();

        Task<T?> IViewController.Open<T>(Action<ViewState>? callback) where T : class => throw new NotSupportedException();

        Task<T?> IViewController.Open<T>(BaseViewInput? rawData, Action<ViewState>? callback) where T : class => throw new NotSupportedException();

        Task<T?> IViewController.Open<T, T1>(T1 data, Action<ViewState>? callback) where T : class => throw new NotSupportedException();
    }
}

/// <summary>Templates for the stand-in layers, so the real layer controller can open them.</summary>
public static class StandInLayers
{
    public static void Register() =>
        Templates.Register(nameof(StandInLobbyLayer), () => TemplateNodes.Fill(nameof(StandInLobbyLayer)).With<StandInLobbyLayer>());
}
