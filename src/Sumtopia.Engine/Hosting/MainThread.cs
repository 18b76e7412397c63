namespace Sumtopia.Engine;

/// <summary>The game thread of the running host.</summary>
public static class MainThread
{
    private static MainThreadContext? context;

    /// <summary>The running host's context; null before a host starts.</summary>
    public static MainThreadContext? Context => context;

    public static bool IsMainThread => context != null && Environment.CurrentManagedThreadId == context.MainThreadId;

    /// <summary>Runs <paramref name="action"/> on the game thread during the next frame (safe from any thread).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var target = context ?? throw new InvalidOperationException("no game host is running");
        target.Post(static state => ((Action)state!)(), action);
    }

    internal static void Use(MainThreadContext? value) => context = value;
}
