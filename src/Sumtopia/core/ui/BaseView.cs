using R3;
using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>
/// A screen driven through its states by a view controller. Overrides of the hooks call the base version so
/// that the state change still happens; every change reaches the stream before the callback.
/// </summary>
public abstract class BaseView : Behaviour
{
    /// <summary>Creates a view from its template under a parent, injected; bound to the controllers' view factory.</summary>
    public abstract class Factory
    {
        public abstract BaseView Create(ViewTemplate template, Node parent);
    }

    private Subject<ViewState>? _stageChange;
    private Action<ViewState>? _callback;

    public ViewState State { get; private set; } = ViewState.Inactive;

    /// <summary>The input given to the open; views convert it to their own type.</summary>
    public BaseViewInput? BaseInput { get; set; }

    public Observable<ViewState> StageChangeObserable =>
        _stageChange ?? throw new InvalidOperationException($"{GetType().Name} was not made by a view controller");

    [Inject]
    public void Initialize() => OnInitialize().Forget(GetType().Name + ".OnInitialize");

    public IDisposable StageSubscribe(Action<ViewState> onNext) => StageChangeObserable.Subscribe(onNext);

    public void SetCallback(Action<ViewState>? callback) => _callback = callback;

    public void SetState(ViewState state)
    {
        var stream = _stageChange ?? throw new InvalidOperationException($"{GetType().Name} was not made by a view controller");
        State = state;
        stream.OnNext(state);
        _callback?.Invoke(state);
    }

    public virtual Task OnInitialize()
    {
        _stageChange = new Subject<ViewState>();
        return Task.CompletedTask;
    }

    public virtual Task OnActivated()
    {
        Node.SetActive(false);
        SetState(ViewState.Active);
        return Task.CompletedTask;
    }

    public virtual Task OnDeactivated()
    {
        SetState(ViewState.Inactive);
        _stageChange?.OnCompleted();
        return Task.CompletedTask;
    }

    public virtual async Task OnOpening()
    {
        SetState(ViewState.Opening);
        await OnOpeningEffect();
    }

    public virtual async Task OnClosing()
    {
        SetState(ViewState.Closing);
        await OnClosingEffect();
    }

    public virtual Task OnOpened()
    {
        SetState(ViewState.Opened);
        return Task.CompletedTask;
    }

    public virtual Task OnClosed()
    {
        SetState(ViewState.Closed);
        return Task.CompletedTask;
    }

    public virtual Task OnReady()
    {
        SetState(ViewState.Ready);
        return Task.CompletedTask;
    }

    public virtual Task OnOpeningEffect()
    {
        Node.SetActive(true);
        return Task.CompletedTask;
    }

    public virtual Task OnClosingEffect()
    {
        Node.SetActive(false);
        return Task.CompletedTask;
    }
}
