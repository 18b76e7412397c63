using R3;

namespace Sumtopia.Engine;

/// <summary>
/// Typed messages of one game host: <see cref="Publish{T}"/> delivers to current receivers of exactly T before it
/// returns. Each host has its own, so hosts side by side in one process never hear each other's records.
/// </summary>
public sealed class MessageBroker : IMessageBroker, IDisposable
{
    private readonly object gate = new();
    private readonly Dictionary<Type, object> subjects = [];
    private bool disposed;

    private static readonly MessageBroker WithoutHost = new();

    /// <summary>The broker of the host whose frame runs (or ran last); one of its own while no host is running.</summary>
    public static MessageBroker Default => GameHost.Current?.Broker ?? WithoutHost;

    public void Publish<T>(T message)
    {
        Subject<T>? subject;
        lock (gate)
        {
            if (disposed || !subjects.TryGetValue(typeof(T), out var found)) return;
            subject = (Subject<T>)found;
        }
        subject.OnNext(message);
    }

    public Observable<T> Receive<T>()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!subjects.TryGetValue(typeof(T), out var found))
            {
                found = new Subject<T>();
                subjects.Add(typeof(T), found);
            }
            return (Subject<T>)found;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var subject in subjects.Values) ((IDisposable)subject).Dispose();
            subjects.Clear();
        }
    }
}
