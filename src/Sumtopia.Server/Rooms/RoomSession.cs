using Microsoft.AspNetCore.SignalR;

namespace Sumtopia.Server.Rooms;

/// <summary>One connection to the room hub: who it is, where it is, and its queue of outgoing messages.</summary>
internal sealed class RoomSession
{
    private long lastSeen = Environment.TickCount64;
    private long keepAliveMs;

    public RoomSession(HubCallerContext context, string userId, RoomOutbox outbox, TimeSpan keepAlive, TokenBucket limiter, RefusalLog refusals)
    {
        Refusals = refusals;
        Context = context;
        ConnectionId = context.ConnectionId;
        UserId = userId;
        Outbox = outbox;
        Limiter = limiter;
        KeepAlive = keepAlive;
    }

    /// <summary>Held while the session moves between lobby and rooms; taken before any room's lock.</summary>
    public object Gate { get; } = new();

    public HubCallerContext Context { get; }

    public string ConnectionId { get; }

    public string UserId { get; }

    public string NickName { get; set; } = "";

    public bool Greeted { get; set; }

    public bool InLobby { get; set; }

    public bool Gone { get; set; }

    public HostedRoom? Room { get; set; }

    public RoomOutbox Outbox { get; }

    public TokenBucket Limiter { get; }

    public RefusalLog Refusals { get; }

    public TimeSpan KeepAlive
    {
        get => TimeSpan.FromMilliseconds(Interlocked.Read(ref keepAliveMs));
        set => Interlocked.Exchange(ref keepAliveMs, (long)value.TotalMilliseconds);
    }

    public void Touch() => Interlocked.Exchange(ref lastSeen, Environment.TickCount64);

    public bool IsSilentSince(long now) => now - Interlocked.Read(ref lastSeen) > Interlocked.Read(ref keepAliveMs);

    public override string ToString() => $"{UserId} ({ConnectionId})";
}
