using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>
/// Creates views from its templates as its own children (last child = top view) and runs their open and close
/// sequences.
/// </summary>
public abstract class ViewController : Behaviour, IViewController
{
    /// <summary>Makes views with the engine's templates; instances are injected before they are returned.</summary>
    public sealed class ViewFactory : BaseView.Factory
    {
        public override BaseView Create(ViewTemplate template, Node parent)
        {
            var node = Templates.Instantiate(template.TemplateName, parent);
            return node.GetComponent<BaseView>()
                ?? throw new InvalidOperationException($"template '{template.TemplateName}' has no view on its root");
        }
    }

    /// <summary>The templates this controller can create, one per view type (scene data).</summary>
    public List<ViewTemplate> viewList = [];

    protected BaseView.Factory? _viewFactory;

    [Inject]
    public void Initialize(BaseView.Factory viewFactory)
    {
        _viewFactory = viewFactory;
        OnInitialize().Forget(GetType().Name + ".OnInitialize");
    }

    /// <summary>
    /// The first child's view of type T. A view destroyed this frame still counts until the frame ends, so an
    /// open of its type in that frame fails instead of making a second copy beside the dying one.
    /// </summary>
    public virtual T? GetView<T>() where T : BaseView
    {
        // indexed: screens ask every frame, and a foreach over the read-only lists would box their enumerators
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var components = children[i].Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is T view) return view;
        }
        return null;
    }

    public virtual bool IsOpened<T>() where T : BaseView => GetView<T>()?.State == ViewState.Ready;

    public virtual Task OnInitialize() => Task.CompletedTask;

    /// <summary>
    /// The view of the last child that carries one, skipping views destroyed this frame, unlike
    /// <see cref="GetView{T}"/>: the top view is what the next close acts on, and a dying view must not be closed
    /// twice (a second close in the same frame would rerun its closing hooks) nor hide the popup restored under it.
    /// </summary>
    public BaseView? GetView()
    {
        var children = Node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (!children[i].IsDestroyed && children[i].GetComponent<BaseView>() is { } view) return view;
        return null;
    }

    /// <summary>
    /// The first template of type T in <see cref="viewList"/>; failing that, a registered template named after the
    /// view type, so a screen only has to register its template to be opened.
    /// </summary>
    public ViewTemplate? GetPrefabView<T>() where T : BaseView =>
        viewList.Find(t => t.Matches(typeof(T)))
        ?? (typeof(T).IsAbstract || !Templates.IsRegistered(typeof(T).Name) ? null : new ViewTemplate(typeof(T), typeof(T).Name));

    public virtual async Task<T?> Open<T>(Action<ViewState>? callback = null) where T : BaseView
    {
        var view = await Activate<T>(null, callback);
        return view == null ? null : await InternalOpen(view);
    }

    public virtual async Task<T?> Open<T>(BaseViewInput? rawData, Action<ViewState>? callback = null) where T : BaseView
    {
        var view = await Activate<T>(rawData, callback);
        return view == null ? null : await InternalOpen(view);
    }

    public virtual Task<T?> Open<T, T1>(T1 data, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput =>
        throw new NotImplementedException($"{GetType().Name} cannot open a view with a typed input");

    public virtual Task Close()
    {
        var top = GetView();
        return top == null ? Task.CompletedTask : Close(top, true);
    }

    public virtual async Task Close(BaseView view, bool allowDeactivate)
    {
        await view.OnClosing();
        await view.OnClosed();
        if (allowDeactivate) await Deactivate(view);
    }

    protected async Task<T?> Activate<T>(BaseViewInput? input, Action<ViewState>? callback) where T : BaseView
    {
        if (GetView<T>() != null)
        {
            Log.Warning($"View is still active: {typeof(T).Name}");
            return null;
        }
        var template = GetPrefabView<T>();
        if (template == null)
        {
            Log.Error($"View not found: {typeof(T).Name}");
            return null;
        }
        var factory = _viewFactory ?? throw new InvalidOperationException($"{GetType().Name} was not injected");
        var view = (T)factory.Create(template, Node);
        view.BaseInput = input;
        view.SetCallback(callback);
        await view.OnActivated();
        return view;
    }

    protected async Task<T> InternalOpen<T>(T view) where T : BaseView
    {
        await view.OnOpening();
        await view.OnOpened();
        return view;
    }

    public async Task Deactivate(BaseView view)
    {
        await view.OnDeactivated();
        Node.Destroy(view.Node);
    }

    /// <summary>Deactivates and destroys the view of type T without its closing hooks.</summary>
    public async Task Deactivate<T>() where T : BaseView
    {
        var view = GetView<T>();
        if (view == null)
        {
            Log.Warning($"View not found: {typeof(T).Name}");
            return;
        }
        await Deactivate(view);
    }
}
