using R3;

namespace Sumtopia.Engine;

/// <summary>Process-wide typed messages: <see cref="Publish{T}"/> delivers to current receivers of exactly T before it returns.</summary>
public sealed class MessageBroker : IMessageBroker, IDisposable
{
    private readonly object gate = new();
    private readonly Dictionary<Type, object> subjects = [];
    private bool disposed;

    public static MessageBroker Default { get; } = new();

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
