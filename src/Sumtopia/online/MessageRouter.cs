using System.Globalization;
using R3;
using Sumtopia.Engine;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>
/// The received match events of one owner: each code goes to its handler, read and checked first; the routing ends
/// with the owner node. A code without a handler is ignored. A master-only code from anyone but the current master,
/// a content of the wrong shape or a value out of range is logged with the code and the sender and dropped, and a
/// handler that throws is logged; the next event is delivered either way.
/// </summary>
public sealed class MessageRouter : IDisposable
{
    private readonly INetworkManager network;
    private readonly Node owner;
    private readonly Route?[] routes = new Route?[256];
    private readonly IDisposable subscription;

    public MessageRouter(INetworkManager network, Node owner)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        subscription = network.MessageObservable.Subscribe(this, static (e, router) => router.Receive(e));
        this.AddTo(owner);
    }

    /// <summary>
    /// Handles <paramref name="code"/> with a message of type <typeparamref name="T"/>. A master-only code is checked
    /// against the sender unless <paramref name="fromAnyone"/> (the zombie score sync, which its handler checks).
    /// </summary>
    public MessageRouter On<T>(MsgIds code, Action<T, int> handler, bool fromAnyone = false) where T : IMatchMessage<T>
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(code, new MessageRoute<T>(handler), fromAnyone);
    }

    /// <summary>Handles a code whose content is one text (the kick).</summary>
    public MessageRouter OnText(MsgIds code, Action<string, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(code, new TextRoute(handler), false);
    }

    public void Dispose() => subscription.Dispose();

    private MessageRouter Add(MsgIds code, Route route, bool fromAnyone)
    {
        if ((uint)code > byte.MaxValue) throw new ArgumentOutOfRangeException(nameof(code), code, "event codes are one byte");
        if (routes[(int)code] != null) throw new InvalidOperationException($"{code} already has a handler");
        route.MasterOnly = MatchDelivery.IsMasterOnly(code) && !fromAnyone;
        routes[(int)code] = route;
        return this;
    }

    private void Receive(RoomEvent e)
    {
        // Destruction is deferred to the end of the frame; an owner going away hears nothing more.
        if (owner.IsDestroyed) return;
        var route = routes[e.Code];
        if (route == null) return;
        if (route.MasterOnly && network.CurrentRoom?.MasterClientActorNumber != e.Sender)
        {
            Log.Warning(Describe(e, "dropped: only the master client sends it"));
            return;
        }
        route.Deliver(e);
    }

    private static string Describe(RoomEvent e, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"Match event {e.Code} ({(MsgIds)e.Code}) from actor {e.Sender} {what}");

    private abstract class Route
    {
        public bool MasterOnly { get; set; }

        public abstract void Deliver(RoomEvent e);

        protected static bool TryRead<T>(RoomEvent e, Func<object?, T> read, out T message)
        {
            try
            {
                message = read(e.Content);
                return true;
            }
            catch (FormatException error)
            {
                Log.Warning(Describe(e, "dropped as malformed: " + error.Message));
                message = default!;
                return false;
            }
        }

        protected static void Run<T>(RoomEvent e, Action<T, int> handler, T message)
        {
            try
            {
                handler(message, e.Sender);
            }
            catch (Exception error)
            {
                Log.Error(Describe(e, "failed in its handler: " + error));
            }
        }
    }

    private sealed class MessageRoute<T>(Action<T, int> handler) : Route where T : IMatchMessage<T>
    {
        private static readonly Func<object?, T> Read = T.Read;

        public override void Deliver(RoomEvent e)
        {
            if (!TryRead(e, Read, out var message)) return;
            if (message.Check() is { } problem)
            {
                Log.Warning(Describe(e, "dropped: " + problem));
                return;
            }
            Run(e, handler, message);
        }
    }

    private sealed class TextRoute(Action<string, int> handler) : Route
    {
        private static readonly Func<object?, string> Read = content => content as string
            ?? throw new FormatException("content is " + ContentReader.KindOf(content) + ", not a text");

        public override void Deliver(RoomEvent e)
        {
            if (TryRead(e, Read, out var text)) Run(e, handler, text);
        }
    }
}
