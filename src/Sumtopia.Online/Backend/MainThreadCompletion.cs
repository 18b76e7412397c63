/*
 * Mirrors a task's outcome into a second task that is completed inside a callback posted to the
 * given context.
 */
namespace Sumtopia.Online.Backend;

/// <summary>Hands a finished result to the main thread's context, so awaiting code resumes there.</summary>
internal static class MainThreadCompletion
{
    public static Task<T> On<T>(SynchronizationContext? context, Task<T> work)
    {
        if (context is null) return work;
        var completion = new TaskCompletionSource<T>();
        work.ContinueWith(
            t => context.Post(_ =>
            {
                // Passing the inner exceptions lets awaiting code catch the original type, not a
                // nested AggregateException.
                if (t.IsFaulted) completion.SetException(t.Exception!.InnerExceptions);
                else if (t.IsCanceled) completion.SetCanceled();
                else completion.SetResult(t.Result);
            }, null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return completion.Task;
    }
}
