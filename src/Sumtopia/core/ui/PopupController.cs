using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>
/// Opens popups one at a time over a dim background and an input lock. A popup opened over another stacks
/// the older one (restored when the newer closes) or, when forced, closes it for good.
/// </summary>
public sealed class PopupController : ViewController, IPopupController
{
    private const float BusyPollSeconds = 0.1f;

    /// <summary>The dim background behind popups (scene data).</summary>
    public Node? _background;

    /// <summary>The input lock shown while a popup opens or closes (scene data).</summary>
    public Node? _lockPopup;

    private Stack<BasePopup> _openedPopupStack = new();
    private bool _isShowing;

    /// <summary>The popups hidden under newer ones, most recent first.</summary>
    public IReadOnlyCollection<BasePopup> StackedPopups => _openedPopupStack;

    public bool IsShowing => _isShowing;

    public override Task OnInitialize()
    {
        _openedPopupStack = new Stack<BasePopup>();
        _isShowing = false;
        return base.OnInitialize();
    }

    public override Task<T?> Open<T>(Action<ViewState>? callback = null) where T : class => Open<T>(null, null, callback);

    public override Task<T?> Open<T>(BaseViewInput? rawData, Action<ViewState>? callback = null) where T : class => Open<T>(rawData, null, callback);

    public override Task<T?> Open<T, T1>(T1 data, Action<ViewState>? callback = null) where T : class => Open<T>(data, null, callback);

    public Task<T?> Open<T>(PopupControllerOptions? options, Action<ViewState>? callback = null) where T : BaseView =>
        Open<T>(null, options, callback);

    public async Task<T?> Open<T>(BaseViewInput? rawData, PopupControllerOptions? options, Action<ViewState>? callback = null) where T : BaseView
    {
        await Acquire();
        var released = false;
        var earlier = GetView<T>();
        try
        {
            options ??= new PopupControllerOptions();
            TryShowBackground();
            await CloseTopPopup(!options.ForceClosePreviousPopup);

            var view = await base.Open<T>(rawData, callback);
            if (view == null)
            {
                await ShowWhatRemains();
                released = true;
                Release();
                return null;
            }
            if (view is not BasePopup popup)
            {
                Log.Error($"This is not a popup type: {typeof(T).Name}");
                released = true;
                Release();
                return null;
            }
            if (options.HideCloseButton) popup.HideCloseButton();
            popup.Controller = this;
            released = true;
            Release();
            await popup.OnReady();
            return view;
        }
        catch
        {
            if (!released)
            {
                // A popup whose hook failed can never show properly and would block its type for good: drop it and
                // bring back what was under it, so the player is not left behind the dim background.
                if (GetView<T>() is { IsDestroyed: false } failed && failed != earlier) Node.Destroy(failed.Node);
                try
                {
                    await ShowWhatRemains();
                }
                finally
                {
                    Release();
                }
            }
            throw;
        }
    }

    public override async Task Close()
    {
        SetLock(true);
        try
        {
            await CloseTopPopup(false);
            await RestoreStacked();
        }
        catch
        {
            // A hook that fails must not leave the screen behind the lock.
            SetLock(false);
            throw;
        }
    }

    /// <summary>Restores a stacked popup; one that no longer exists leaves nothing behind the lock.</summary>
    public async Task InternalOpen(BasePopup popup, bool allowCloseTopPopup)
    {
        if (popup.IsDestroyed)
        {
            if (_openedPopupStack.Count == 0) HideBackgroundAndLock();
            else SetLock(false);
            return;
        }
        TryShowBackground();
        if (allowCloseTopPopup) await CloseTopPopup(true);
        await InternalOpen<BaseView>(popup);
        SetLock(false);
        popup.Controller = this;
    }

    public async Task CloseTopPopup(bool allowStack)
    {
        var top = GetView();
        if (top == null) return;
        if (top is not BasePopup popup)
        {
            Log.Error("This is not a popup type");
            return;
        }
        if (_openedPopupStack.Contains(popup)) return;
        await Close(popup, false);
        if (allowStack) _openedPopupStack.Push(popup);
        else await Deactivate(popup);
    }

    /// <summary>The top view when it is of type T.</summary>
    public T? GetActivePopup<T>() where T : BaseView => GetView() as T;

    public void TryShowBackground()
    {
        if (_background is { ActiveSelf: false }) _background.SetActive(true);
        SetLock(true);
    }

    public async Task Acquire()
    {
        while (_isShowing) await GameTask.Delay(BusyPollSeconds, this);
        _isShowing = true;
    }

    public void Release()
    {
        _isShowing = false;
        SetLock(false);
    }

    /// <summary>
    /// After a failed open: when the popup that was on screen has just been stacked, it comes back; with nothing
    /// left to show, the background goes, so the dim cover never stays over an empty screen.
    /// </summary>
    private async Task ShowWhatRemains()
    {
        if (GetView() is { } top && !(top is BasePopup popup && _openedPopupStack.Contains(popup))) return;
        await RestoreStacked();
    }

    /// <summary>Restores the most recent stacked popup that still exists; none left hides the background and lock.</summary>
    private async Task RestoreStacked()
    {
        while (_openedPopupStack.TryPop(out var popup))
        {
            if (popup.IsDestroyed) continue;
            await InternalOpen(popup, false);
            return;
        }
        HideBackgroundAndLock();
    }

    private void HideBackgroundAndLock()
    {
        _background?.SetActive(false);
        SetLock(false);
    }

    private void SetLock(bool shown)
    {
        if (_lockPopup != null && _lockPopup.ActiveSelf != shown) _lockPopup.SetActive(shown);
    }
}
