using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.SignalR;
using Sumtopia.Online.Rooms;
using Sumtopia.Online.Tests.Support;
using Sumtopia.Server.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

/// <summary>The real server on loopback and any number of room clients sharing one pumped main-thread context.</summary>
public sealed class RoomFixture : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly List<IDisposable> clients = [];
    private readonly List<HubConnection> raw = [];
    private readonly List<RawHubSocket> sockets = [];
    private int next;

    private RoomFixture(RunningServer server, LogCapture logs)
    {
        Server = server;
        Logs = logs;
    }

    public RunningServer Server { get; }

    public LogCapture Logs { get; }

    public QueueSynchronizationContext MainThread { get; } = new();

    public static async Task<RoomFixture> StartAsync(Action<RoomServerOptions>? limits = null, Action<HubOptions>? hubs = null)
    {
        var logs = new LogCapture();
        var server = await RunningServer.StartAsync(builder =>
        {
            builder.Logging.AddProvider(logs);
            if (limits is not null) builder.Services.Configure(limits);
            if (hubs is not null) builder.Services.Configure(hubs);
        });
        return new RoomFixture(server, logs);
    }

    /// <summary>A client logged in under a fresh user id, not yet connected.</summary>
    public async Task<RoomTestClient> NewClientAsync()
    {
        var token = await Server.LoginAsync("player-" + Interlocked.Increment(ref next));
        var client = new RoomTestClient(new RoomClient(new Uri(Server.BaseUrl), _ => Task.FromResult<string?>(token), MainThread));
        clients.Add(client);
        return client;
    }

    public async Task<RoomTestClient> ConnectedClientAsync(string nickName, float keepAlive = 300)
    {
        var client = await NewClientAsync();
        Assert.True(await RunAsync(client.Client.ConnectAsync(nickName, keepAlive)));
        return client;
    }

    public RoomTestClient Offline()
    {
        var client = new RoomTestClient(new OfflineRoomClient(MainThread, "offline-user"));
        clients.Add(client);
        return client;
    }

    /// <summary>A bare hub connection for sending what no well-behaved client sends.</summary>
    public async Task<HubConnection> RawConnectionAsync(string nickName)
    {
        var token = await Server.LoginAsync("raw-" + Interlocked.Increment(ref next));
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(new Uri(Server.BaseUrl), RoomHubProtocol.Path), o =>
            {
                o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                o.Transports = HttpTransportType.WebSockets;
            })
            .Build();
        raw.Add(connection);
        await connection.StartAsync();
        Assert.NotNull(await connection.InvokeAsync<string?>(RoomHubProtocol.Hello, nickName, 300f));
        return connection;
    }

    /// <summary>A hand-written hub socket that has said hello with a keep-alive of 15 minutes.</summary>
    public async Task<RawHubSocket> RawSocketAsync(string nickName)
    {
        var token = await Server.LoginAsync("socket-" + Interlocked.Increment(ref next));
        var socket = await RawHubSocket.ConnectAsync(Server.BaseUrl, RoomHubProtocol.Path, token);
        sockets.Add(socket);
        await socket.InvokeAsync(RoomHubProtocol.Hello, $"[\"{nickName}\",900]");
        return socket;
    }

    /// <summary>A room made by a well-behaved client, with a hand-written socket as its second member.</summary>
    public async Task<(RoomTestClient Owner, RawHubSocket Member)> RoomWithRawMemberAsync()
    {
        var owner = await ConnectedClientAsync("Ann");
        Assert.True(await RunAsync(owner.Client.CreateRoomAsync("room", new RoomOptions())));
        var member = await RawSocketAsync("Eve");
        await member.InvokeAsync(RoomHubProtocol.JoinRoom, """["room",null]""");
        await UntilAsync(() => owner.Client.PlayerList.Count == 2, "the socket in the room");
        return (owner, member);
    }

    /// <summary>Pumps the main thread until the operation completes and returns its result.</summary>
    public async Task<T> RunAsync<T>(Task<T> operation)
    {
        await UntilAsync(() => operation.IsCompleted);
        return await operation;
    }

    /// <summary>Pumps the main thread until the condition holds; fails the test after a while.</summary>
    public async Task UntilAsync(Func<bool> condition, string? what = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            MainThread.Drain();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) Assert.Fail("Timed out waiting" + (what is null ? "" : " for " + what));
            await Task.Delay(5);
        }
    }

    /// <summary>Pumps for a while so that anything that would arrive has arrived.</summary>
    public async Task SettleAsync(int milliseconds = 200)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            MainThread.Drain();
            await Task.Delay(5);
        }
        MainThread.Drain();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients) client.Dispose();
        foreach (var connection in raw) await connection.DisposeAsync();
        foreach (var socket in sockets) await socket.DisposeAsync();
        await Server.DisposeAsync();
    }
}
