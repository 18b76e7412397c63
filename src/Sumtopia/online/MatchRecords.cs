using R3;
using Sumtopia.Engine;

namespace Sumtopia.Online;

/// <summary>The in-process match records on the engine's broker: delivered inside Publish, in subscription order.</summary>
public static class MatchRecords
{
    /// <summary>
    /// Subscribes <paramref name="handler"/> for as long as <paramref name="owner"/> lives. A node destroyed this frame
    /// (its scene unloaded, or it is going away at the frame's end) hears nothing more. A throwing handler is logged
    /// and does not stop the publisher or the next subscriber.
    /// </summary>
    public static IDisposable Subscribe<T>(this IMessageBroker broker, Node owner, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        return broker.Receive<T>().Subscribe((owner, handler), static (record, state) =>
        {
            if (state.owner.IsDestroyed) return;
            try
            {
                state.handler(record);
            }
            catch (Exception error)
            {
                Log.Error($"{typeof(T).Name} handler of '{state.owner.Name}' failed: {error}");
            }
        }).AddTo(owner);
    }
}
