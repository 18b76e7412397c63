using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Friends;
using Sumtopia.Online;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The whole game on a headless host as the program builds it (every installer, the main scene), with its own data
/// folder and settings. Without a server it points at a closed loopback port and its health pings are scripted;
/// with one, it pings the real server. Waits on a server step frames paced like a game loop and fail after 10 s
/// of real time.
/// </summary>
public sealed class BootGame : IDisposable
{
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly IDisposable logListener;
    private readonly List<(LogLevel Level, string Message)> log = [];
    private readonly Lock logGate = new();

    /// <param name="serverUrl">The real server; none gives a closed port and scripted pings.</param>
    /// <param name="scriptedClient">Puts a <see cref="ScriptedRoomClient"/> in place of the online room client.</param>
    /// <param name="services">Bindings that replace the game's own (a backend stand-in, say).</param>
    /// <param name="seed">The game's random seed (bots, lucky questions, the road).</param>
    public BootGame(string? serverUrl = null, bool scriptedClient = false, Action<IServiceCollection>? services = null, int seed = 1)
    {
        logListener = Log.Listen((level, message) =>
        {
            lock (logGate) log.Add((level, message));
        });
        var options = new LaunchOptions { Headless = true, DataDir = Folder, ServerUrl = serverUrl ?? "http://127.0.0.1:9", Seed = seed };
        Game = new HeadlessGame(options);
        SynchronizationContext.SetSynchronizationContext(Game.Host.MainThreadContext);
        if (scriptedClient) Client = new ScriptedRoomClient(Game.Host.MainThreadContext);
        Game.Host.InstallServices(s =>
            {
                if (scriptedClient) UseClient(s);
                services?.Invoke(s);
            },
            GameInstallers.All(options, Store, new Uri(ServerAddress.Resolve(options, Store)), Folder));
        if (serverUrl == null) Get<UtilsState>().StartPing = Pings.Start;
        GameScenes.Register(Game.Scenes);
        global::Sumtopia.Dev.DevScenes.Register(Game.Scenes);
    }

    public HeadlessGame Game { get; }

    public ScriptedRoomClient? Client { get; }

    public string Folder { get; } = Directory.CreateTempSubdirectory("sumtopia-boot-").FullName;

    public MemoryKeyValueStore Store { get; } = new();

    /// <summary>The health pings of a game without a server.</summary>
    public ScriptedPings Pings { get; } = new();

    public IUiController Ui => Get<IUiController>();

    public BootloaderManager Boot => Game.Get<BootloaderManager>();

    public IGameService GameService => Get<IGameService>();

    public INetworkManager Network => Get<INetworkManager>();

    public T Get<T>() where T : class => (T)Game.Host.Services.GetService(typeof(T))!;

    public string[] LogLines
    {
        get
        {
            lock (logGate) return log.Select(l => l.Message).ToArray();
        }
    }

    public string[] Problems
    {
        get
        {
            lock (logGate) return log.Where(l => l.Level is LogLevel.Warning or LogLevel.Error && !l.Message.Contains("audio")).Select(l => l.Message).ToArray();
        }
    }

    /// <summary>Loads the main scene and runs until the title layer is ready.</summary>
    public BootGame Start(string scene = BootloaderScene.Name)
    {
        Game.Load(scene);
        Assert.True(Game.StepUntil(() => Ui.Layer.IsOpened<global::Sumtopia.Lobby.OurGameLayer>(), 5f), "the title layer did not open");
        return this;
    }

    /// <summary>Steps frames until the operation ends (5 s of game time at most), then the frame that removes what it closed.</summary>
    public void Run(Task task)
    {
        Assert.True(Game.StepUntil(() => task.IsCompleted, 5f), "the operation did not finish");
        task.GetAwaiter().GetResult();
        Game.Step();
    }

    public bool IsOpened<T>() where T : BaseView => Ui.Layer.IsOpened<T>();

    /// <summary>With the scripted client: a reachable probe, the master server reached, then the lobby.</summary>
    public void ReachLobby()
    {
        Pings.Reachable = true;
        Assert.True(Game.StepUntil(() => Client!.Requests.Contains("connect"), 5f), "no connect was asked for");
        Client!.RaiseConnectedToMaster();
        Assert.True(Game.StepUntil(() => Network.InLobby, 5f), "the lobby was not joined");
    }

    /// <summary>Steps frames until the condition holds, with the network threads given time; fails after 10 s of real time.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > OnlineWorld.RealTimeLimit) Assert.Fail("timed out waiting until " + what);
            Game.Step();
            Thread.Sleep(1);
        }
    }

    // The same wrapper the online installer makes, on the scripted client; the later binding is the one handed out.
    private void UseClient(IServiceCollection services) =>
        services.AddSingleton(sp =>
        {
            var network = GameBinding.Create<NetworkManager3>(sp, "NetworkManager");
            network.Construct(sp.GetRequiredService<IGameService>, () => LiveUi(sp), () => sp.GetService<FriendController>(),
                sp.GetRequiredService<OnlineServices>(), Game.Host.MainThreadContext, [], Client);
            return network;
        });

    private static IUiController? LiveUi(IServiceProvider services)
    {
        try
        {
            return services.GetService<IUiController>();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        logListener.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Health pings whose answer the test scripts: reached, not reached, or still running when read.</summary>
public sealed class ScriptedPings
{
    public bool Reachable { get; set; }

    /// <summary>A reachable ping answers only once this many seconds of game time have passed since it started.</summary>
    public float AnswerAfterSeconds { get; set; }

    public List<(string Address, float StartedAt)> Started { get; } = [];

    public int Disposed { get; private set; }

    public IPing Start(string address)
    {
        Started.Add((address, Time.UnscaledTime));
        return new Ping(this, Time.UnscaledTime);
    }

    private sealed class Ping(ScriptedPings owner, float startedAt) : IPing
    {
        public bool IsDone => owner.Reachable && Time.UnscaledTime - startedAt >= owner.AnswerAfterSeconds;

        public void Dispose() => owner.Disposed++;
    }
}
