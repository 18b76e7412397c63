/*
 * Runs each opening through one gate: the Open overloads lead to the one taking both input and
 * options, which acquires the gate, shows background and lock, moves the current top popup away,
 * lets the base controller open the new view, and releases. Close takes the top popup down and
 * brings back the most recent stacked one through InternalOpen, or hides the background when none
 * is left. The stack holds only hidden popups; the visible one comes from GetView.
 */
using Sumtopia.Engine;

namespace Sumtopia.Core;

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

    /// <summary>
    /// Holds popups that were closed to make room but not deactivated, so they can be shown again.
    /// </summary>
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

    /// <summary>
    /// Returns null when the base opens nothing or the view is not a BasePopup. The task ends only
    /// after the popup's OnReady, although the gate is free before that.
    /// </summary>
    public async Task<T?> Open<T>(BaseViewInput? rawData, PopupControllerOptions? options, Action<ViewState>? callback = null) where T : BaseView
    {
        await Acquire();
        // Records that this call has given up the gate. OnReady runs after the release, when
        // another Open may already hold it, so an exception from there must not release it again.
        var released = false;
        try
        {
            options ??= new PopupControllerOptions();
            TryShowBackground();
            // Forcing the previous popup closed means not allowing it onto the stack.
            await CloseTopPopup(!options.ForceClosePreviousPopup);

            var view = await base.Open<T>(rawData, callback);
            if (view == null)
            {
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
            if (!released) Release();
            throw;
        }
    }

    public override async Task Close()
    {
        // Locks input first, since closing and restoring both await and the player could otherwise
        // click in between.
        SetLock(true);
        await CloseTopPopup(false);
        if (_openedPopupStack.Count == 0)
        {
            HideBackgroundAndLock();
            return;
        }
        var popup = _openedPopupStack.Pop();
        // The top popup is already closed at this point, so InternalOpen is told not to close one
        // again.
        await InternalOpen(popup, false);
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

    /// <summary>
    /// Closes the view on top, then either stacks it for a later restore or deactivates it. Does
    /// nothing when there is no top view.
    /// </summary>
    public async Task CloseTopPopup(bool allowStack)
    {
        var top = GetView();
        if (top == null) return;
        if (top is not BasePopup popup)
        {
            Log.Error("This is not a popup type");
            return;
        }
        // A popup already on the stack is hidden; pushing it twice would restore it twice.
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

    /// <summary>
    /// Waits by polling until no other opening holds the gate. No await stands between the last
    /// check and setting the flag, so waiters resumed one after another cannot both pass. Each
    /// Acquire needs exactly one Release.
    /// </summary>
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
