using System.Diagnostics;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Friends;
using Sumtopia.Online;
using Sumtopia.Online.Rooms;
using Sumtopia.Online.Tests;

namespace Sumtopia.Tests.Support;

/// <summary>
/// Complete game-side online stacks on one headless host, each with its own data folder, device secret, settings,
/// profile, game service, login, room wrapper, room service, backend controller and friends service; with a server,
/// the real one on a free loopback port with a fresh database. Waits step frames until a condition holds and fail
/// after 30 s of real time (a loaded machine can take many seconds over a whole match).
/// </summary>
public sealed class OnlineWorld : IDisposable
{
    public static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(30);

    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly IDisposable logListener;
    private readonly List<(LogLevel Level, string Message)> log = [];
    private readonly Lock logGate = new();

    private OnlineWorld(RunningServer? server)
    {
        Server = server;
        logListener = Log.Listen((level, message) =>
        {
            lock (logGate) log.Add((level, message));
        });
        Game = new HeadlessGame(new LaunchOptions { Headless = true });
        SynchronizationContext.SetSynchronizationContext(Game.Host.MainThreadContext);
    }

    public RunningServer? Server { get; }

    public HeadlessGame Game { get; }

    public List<GameStack> Stacks { get; } = [];

    public GameStack this[int index] => Stacks[index];

    /// <summary>A world with the real server and <paramref name="stacks"/> stacks on it.</summary>
    public static OnlineWorld WithServer(int stacks)
    {
        // started off the test's context: the server's start must not wait for a frame that never comes
        var world = new OnlineWorld(Task.Run(() => RunningServer.StartAsync()).GetAwaiter().GetResult());
        for (var i = 0; i < stacks; i++) world.AddStack();
        return world;
    }

    /// <summary>A world without a server: one stack, whose online client is <paramref name="onlineClient"/> (or none).</summary>
    public static OnlineWorld Offline(Func<SynchronizationContext, IRoomClient>? onlineClient = null)
    {
        var world = new OnlineWorld(null);
        world.AddStack(onlineClient?.Invoke(world.Game.Host.MainThreadContext));
        return world;
    }

    public GameStack AddStack(IRoomClient? onlineClient = null)
    {
        var stack = new GameStack(this, Stacks.Count, onlineClient);
        Stacks.Add(stack);
        return stack;
    }

    public string[] LogLines
    {
        get
        {
            lock (logGate) return log.Select(l => l.Message).ToArray();
        }
    }

    public string[] Warnings
    {
        get
        {
            lock (logGate) return log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        }
    }

    /// <summary>Steps frames until the condition holds; fails the test after the real-time limit.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > RealTimeLimit) Assert.Fail("timed out waiting until " + what);
            Game.Step();
            // frames paced like a fast game loop, so the network threads get the processor
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until the operation ends and gives its result.</summary>
    public T Await<T>(Task<T> task, string what)
    {
        StepUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames for a stretch of game time (for checking that something does not happen).</summary>
    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);

    /// <summary>Connects every stack online and waits until each is in the lobby.</summary>
    public void ConnectAll()
    {
        foreach (var stack in Stacks) Assert.True(Await(stack.ConnectOnline(), "stack " + stack.Index + " connects"));
        StepUntil(() => Stacks.All(s => s.Network.InLobby), "every stack is in the lobby");
    }

    /// <summary>Stack 0 creates a room and the others join it; gives the room's name.</summary>
    public string MeetInOneRoom()
    {
        ConnectAll();
        Assert.True(Await(Stacks[0].Rooms.CreateRoom(), "the room is created"));
        var name = Stacks[0].Network.CurrentRoom!.Name;
        foreach (var stack in Stacks.Skip(1)) Assert.True(Await(stack.Network.JoinRoom(name), "stack " + stack.Index + " joins"));
        StepUntil(() => Stacks.All(s => s.Network.PlayerList.Length == Stacks.Count), "every stack sees every player");
        return name;
    }

    public void Dispose()
    {
        foreach (var stack in Stacks) stack.Dispose();
        Game.Step();
        Game.Dispose();
        if (Server is { } server) Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        logListener.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}

/// <summary>One game's online side, as the game builds it, but wired by hand so several live in one process.</summary>
public sealed class GameStack : IDisposable
{
    public GameStack(OnlineWorld world, int index, IRoomClient? onlineClient)
    {
        Index = index;
        OnlineClient = onlineClient;
        Folder = Directory.CreateTempSubdirectory("sumtopia-online-").FullName;
        var host = world.Game.Host;
        NickName = "Player" + index;
        Store.SetString(PlayerManager.UserIdKey, "user-" + index + "-" + Guid.NewGuid().ToString("N")[..8]);
        Store.SetString(PlayerManager.NickNameKey, NickName);

        Network = GameBinding.Create<NetworkManager3>(_ => { }, "NetworkManager " + index);
        GameService = new GameService(Network);
        Players = new PlayerManager(GameService, Store, Folder);
        if (world.Server is { } server) Services = new OnlineServices(new Uri(server.BaseUrl), Folder, host.MainThreadContext, () => Store.GetString(PlayerManager.UserIdKey));
        Friends = GameBinding.Create<FriendController>(f => f.Construct(Network, Players, GameService, Services), "FriendController " + index);
        Network.Construct(() => GameService, () => Ui, () => Friends, Services, host.MainThreadContext, [typeof(StandInLobbyLayer)], onlineClient);
        Network.Initialize();
        Rooms = new RoomService(Network, Players, GameService, Random);
        if (Services is not null)
        {
            var health = new Uri(new Uri(world.Server!.BaseUrl), "/health").ToString();
            Backend = GameBinding.Create<BackendController>(b => b.Construct(Store, () => new HttpPing(health), Services.Backend, host.Clock, Services),
                "BackendController " + index);
        }
    }

    public int Index { get; }

    /// <summary>The online client given instead of the server's, if any.</summary>
    public IRoomClient? OnlineClient { get; }

    public string Folder { get; }

    public string NickName { get; }

    public MemoryKeyValueStore Store { get; } = new();

    public SeededRandomSource Random { get; } = new(7);

    public StandInUi Ui { get; } = new();

    public NetworkManager3 Network { get; }

    public GameService GameService { get; }

    public PlayerManager Players { get; }

    public OnlineServices? Services { get; }

    public RoomService Rooms { get; }

    public BackendController? Backend { get; }

    public FriendController Friends { get; }

    public string UserId => Store.GetString(PlayerManager.UserIdKey);

    /// <summary>Leaves offline play and connects as the start-up flow does.</summary>
    public Task<bool> ConnectOnline()
    {
        GameService.IsOfflineMode = false;
        return Rooms.Connect(NickName);
    }

    public void Dispose()
    {
        Node.Destroy(Network.Node);
        Node.Destroy(Friends.Node);
        if (Backend is not null) Node.Destroy(Backend.Node);
        Services?.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
