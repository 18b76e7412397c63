namespace Sumtopia.Engine;

public static class DisposableExtensions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed (at once if it already was).</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.AddDisposable(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed (at once if it already was).</summary>
    public static T AddTo<T>(this T disposable, Node owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.AddDisposable(disposable);
        return disposable;
    }
}
