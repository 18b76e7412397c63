using R3;

namespace Sumtopia.Engine;

/// <summary>Typed publish/subscribe with synchronous delivery.</summary>
public interface IMessageBroker
{
    void Publish<T>(T message);

    Observable<T> Receive<T>();
}
