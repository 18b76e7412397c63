namespace Sumtopia.Core.Ui;

/// <summary>Opens full-screen layers; an exclusive open closes and destroys every layer below the new one.</summary>
public sealed class LayerController : ViewController, ILayerController
{
    public override async Task<T?> Open<T>(Action<ViewState>? callback = null) where T : class
    {
        var view = await base.Open<T>(callback);
        return await Finish(view, true);
    }

    public override async Task<T?> Open<T>(BaseViewInput? rawData, Action<ViewState>? callback = null) where T : class
    {
        var view = await base.Open<T>(rawData, callback);
        return await Finish(view, true);
    }

    public override async Task<T?> Open<T, T1>(T1 data, Action<ViewState>? callback = null) where T : class
    {
        var view = await base.Open<T>(data, callback);
        return await Finish(view, true);
    }

    public async Task<T?> Open<T, T1>(T1 data, LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput
    {
        ArgumentNullException.ThrowIfNull(options);
        var view = await base.Open<T>(data, callback);
        return await Finish(view, options.IsExclusive);
    }

    public async Task<T?> Open<T>(LayerControllerOptions options, Action<ViewState>? callback = null) where T : BaseView
    {
        ArgumentNullException.ThrowIfNull(options);
        var view = await base.Open<T>(callback);
        return await Finish(view, options.IsExclusive);
    }

    /// <summary>Closes and destroys every layer but the newest, the highest first.</summary>
    public async Task CloseAllLowerLayers()
    {
        var children = Node.Children.ToArray();
        for (var i = children.Length - 2; i >= 0; i--)
        {
            // A layer already destroyed this frame is still a child until the frame ends; it has closed.
            if (children[i].IsDestroyed) continue;
            var view = children[i].GetComponent<BaseView>()
                ?? throw new InvalidOperationException($"layer child '{children[i].Name}' carries no view");
            await Close(view, true);
        }
    }

    private async Task<T?> Finish<T>(T? view, bool closeLower) where T : BaseView
    {
        if (closeLower) await CloseAllLowerLayers();
        if (view != null) await view.OnReady();
        return view;
    }
}
