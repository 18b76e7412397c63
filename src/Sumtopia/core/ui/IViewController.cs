namespace Sumtopia.Core.Ui;

/// <summary>Opens views by type; an open gives the view once it is ready, or null when it failed.</summary>
public interface IViewController
{
    /// <summary>The first child carrying a view of type T, or null.</summary>
    T? GetView<T>() where T : BaseView;

    Task<T?> Open<T>(Action<ViewState>? callback = null) where T : BaseView;

    Task<T?> Open<T>(BaseViewInput? rawData, Action<ViewState>? callback = null) where T : BaseView;

    Task<T?> Open<T, T1>(T1 data, Action<ViewState>? callback = null) where T : BaseView where T1 : BaseViewInput;

    /// <summary>A view of type T exists and is <see cref="ViewState.Ready"/>.</summary>
    bool IsOpened<T>() where T : BaseView;
}
