using System.Diagnostics;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Online.Tests;
using Sumtopia.Modes.Racing;
using R3;

namespace Sumtopia.Tests.Support;

/// <summary>
/// Two whole games on the real server, each on its own headless host with its own data folder, settings and clock,
/// each reaching the server through its own <see cref="CuttableLink"/>. Client 0 creates a racing room through its
/// screens, client 1 picks it from the room list, the room's two bots fill the seats and client 0's Play starts the
/// race; each local player answers by tapping its racing layer's buttons as its seeded <see cref="RaceAnswerScript"/> says.
/// Frames run in lockstep, one per host per round; waits fail after <see cref="RealTimeLimit"/> of real time.
/// </summary>
public sealed class RaceWorld : IDisposable
{
    public static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(45);

    private static readonly DateTime ClockStart = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly IDisposable logListener;
    private readonly List<(int Client, LogLevel Level, string Message)> log = [];
    private readonly Lock logGate = new();

    private RaceWorld(RunningServer server, int seed)
    {
        Server = server;
        Seed = seed;
        // a line belongs to the client whose host is running when it is written
        logListener = Log.Listen((level, message) =>
        {
            var host = GameHost.Current;
            var client = Clients.FindIndex(c => c.Game.Game.Host == host);
            lock (logGate) log.Add((client, level, message));
        });
        // each game is built and started before the next: a host builds what it loads with the services of the
        // host that is current, which is the last one made until another runs a frame
        for (var i = 0; i < 2; i++)
        {
            var client = new RaceClient(this, i, server.BaseUrl, seed);
            client.Game.Game.Host.Clock = new GameTimeClock(ClockStart);
            client.Game.Start();
            Clients.Add(client);
        }
    }

    public RunningServer Server { get; }

    public int Seed { get; }

    public List<RaceClient> Clients { get; } = [];

    public RaceClient this[int index] => Clients[index];

    /// <summary>Rounds run so far (one frame of every live host each).</summary>
    public int Rounds { get; private set; }

    public static RaceWorld Start(int seed)
    {
        // started off the test's context: the server's start must not wait for a frame that never comes
        var server = Task.Run(() => RunningServer.StartAsync()).GetAwaiter().GetResult();
        var world = new RaceWorld(server, seed);
        world.StepUntil(() => world.Clients.All(c => !c.Game.GameService.IsOfflineMode && c.Network.InLobby), "both clients are in the lobby");
        return world;
    }

    /// <summary>One frame of every host, then each client's script; a short sleep gives the network threads the processor.</summary>
    public void Step()
    {
        AwaitEventsInFlight();
        foreach (var client in Clients)
        {
            client.Game.Game.Step();
            client.AfterFrame();
        }
        Rounds++;
        if (Rounds % 4 == 0) Thread.Sleep(1);
    }

    // the match events that go to every player, so every client in the room hears each of them
    private static readonly byte[] EveryoneHears =
        [(byte)MsgIds.StartMatch, (byte)MsgIds.UpdatePlayerScore, (byte)MsgIds.SyncQuestions, (byte)MsgIds.SyncScores, (byte)MsgIds.EndMatch];

    /// <summary>
    /// Holds the next round while a match event is on its way to a client still in the room (an answer a player
    /// sent that it has not heard back, or an event another client has heard) and nothing has arrived there yet.
    /// So the server's round trip takes a frame or two of game time, as on a device, and not the hundreds of
    /// frames that a free-running test loop would fit into it.
    /// </summary>
    private void AwaitEventsInFlight()
    {
        var watch = Stopwatch.StartNew();
        while (Clients.Any(r => r.Network.InRoom && r.Game.Game.Host.MainThreadContext.PendingCount == 0 && IsBehind(r)))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(2)) return;
            Thread.Sleep(1);
        }
    }

    private bool IsBehind(RaceClient receiver) =>
        Clients.Any(s => s.Answering && receiver.HeardFrom(s) < s.Questions.TotalAnswerCount)
        || Clients.Any(other => other != receiver && other.Network.InRoom
            && EveryoneHears.Any(code => receiver.Received.GetValueOrDefault(code) < other.Received.GetValueOrDefault(code)));

    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > RealTimeLimit) Assert.Fail($"timed out waiting until {what} (round {Rounds})");
            Step();
        }
    }

    /// <summary>Runs rounds for a stretch of game time.</summary>
    public T Await<T>(Task<T> task, string what)
    {
        StepUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void StepSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) Step();
    }

    /// <summary>
    /// Client 0 creates a racing room from its home screen; client 1 opens the room list and picks it. Both end in
    /// the waiting room, client 0 as master.
    /// </summary>
    public void MeetInRacingRoom()
    {
        var master = this[0];
        foreach (var client in Clients)
        {
            client.Players.SaveRoomConfig(new RoomConfigInfo { Range = 10, QuestionTypeList = [Sumtopia.Questions.QuestionTypes.IntegerAddition] });
            client.Players.SaveGameMode(GameModes.Racing);
        }
        var home = master.OpenHome();
        master.Tap(home._createRoomBtn!);
        StepUntil(() => master.IsOpened<NewCreateRoomLayer>(), "the create-room screen opens");
        var create = master.Game.Game.Get<NewCreateRoomLayer>();
        Assert.Equal(GameModes.Racing, master.Game.GameService.GameMode);
        master.Tap(create.createBtn!);
        StepUntil(() => master.IsOpened<NewRoomLayer>() && master.Network.InRoom, "the racing room is created");
        var name = master.Network.CurrentRoom!.Name;

        var joiner = this[1];
        StepUntil(() => joiner.Network.LobbyRooms.Any(r => r.Name == name), "the joiner's lobby lists the room");
        var joinerHome = joiner.OpenHome();
        joiner.Tap(joinerHome._roomListBtn!);
        StepUntil(() => joiner.IsOpened<NewRoomListLayer>(), "the room list opens");
        var list = joiner.Game.Game.Get<NewRoomListLayer>();
        StepUntil(() => list.Rows.Any(r => r._roomName == name), "the room list shows the room");
        joiner.Tap(list.Rows.Single(r => r._roomName == name).selectBt!);
        StepUntil(() => joiner.IsOpened<NewRoomLayer>() && joiner.Network.InRoom, "the joiner is in the waiting room");
        StepUntil(() => Clients.All(c => c.Network.PlayerList.Length == 2), "both clients see both players");
    }

    /// <summary>The master's Play, once its countdown lets it; both clients load the race.</summary>
    public void Play()
    {
        var room = this[0].Game.Game.Get<NewRoomLayer>();
        StepUntil(() => room.countdownState == NewRoomLayer.CountdownState.Ended && room._playBtn!.Interactable, "Play is usable");
        this[0].Tap(room._playBtn!);
        StepUntil(() => Clients.All(c => c.Layer is not null && c.Game.Game.Scenes.GetSceneByName(Sumtopia.Core.Settings.RacingInGameSceneName) is not null),
            "both clients load the race");
    }

    /// <summary>The lines logged on one client's host so far.</summary>
    public string[] LinesOf(int client)
    {
        lock (logGate) return [.. log.Where(l => l.Client == client).Select(l => l.Message)];
    }

    public void Dispose()
    {
        // the last made first: each game puts back the context that was current when it was made
        foreach (var client in Enumerable.Reverse(Clients)) client.Dispose();
        logListener.Dispose();
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}

/// <summary>One of the two whole games of a <see cref="RaceWorld"/>, with its line to the server and its player's script.</summary>
public sealed class RaceClient : IDisposable
{
    private readonly RaceWorld world;
    private readonly Queue<Action> pointer = new();

    public RaceClient(RaceWorld world, int index, string serverUrl, int seed)
    {
        this.world = world;
        Index = index;
        Link = new CuttableLink(serverUrl);
        Game = new BootGame(Link.Url, seed: seed * 10 + index);
        Name = "Racer" + index;
        Game.Get<IPlayerManager>().SaveNickName(Name);
        Script = new RaceAnswerScript(seed * 10 + index);
        Network.MessageObservable.Subscribe(e =>
        {
            Received[e.Code] = Received.GetValueOrDefault(e.Code) + 1;
            if (e.Code == (byte)MsgIds.UpdatePlayerScore) answersHeard[e.Sender] = answersHeard.GetValueOrDefault(e.Sender) + 1;
        });
        Game.Get<IMessageBroker>().Receive<BotInternalMessage>().Subscribe(_ => BotAnswers++);
    }

    private readonly Dictionary<int, int> answersHeard = [];

    /// <summary>The answers from <paramref name="sender"/> this client has received.</summary>
    public int HeardFrom(RaceClient sender) => answersHeard.GetValueOrDefault(sender.Network.LocalPlayer.ActorNumber);

    /// <summary>The room events this client received, by code.</summary>
    public Dictionary<byte, int> Received { get; } = [];

    /// <summary>The bot answers the bots driven from this client have given.</summary>
    public int BotAnswers { get; private set; }

    public RacingInGameManager? Manager => Game.Game.Scenes.GetSceneByName(Sumtopia.Core.Settings.RacingInGameSceneName) is { IsLoaded: true }
        ? Game.Game.Find<RacingInGameManager>()
        : null;

    public string Name { get; }

    public int Index { get; }

    public BootGame Game { get; }

    public CuttableLink Link { get; }

    public RaceAnswerScript Script { get; }

    /// <summary>False stops the scripted taps (a player who has left or whose line is cut).</summary>
    public bool Answering { get; set; } = true;

    public INetworkManager Network => Game.Network;

    public IPlayerManager Players => Game.Get<IPlayerManager>();

    public IUiController Ui => Game.Ui;

    public RacingInGameLayer? Layer => Ui.Layer.GetView<RacingInGameLayer>();

    public IQuestionManager Questions => Game.Get<IQuestionManager>();

    /// <summary>The question indexes this player tapped an answer to.</summary>
    public List<int> Taps { get; } = [];

    public bool IsOpened<T>() where T : BaseView => Ui.Layer.IsOpened<T>();

    /// <summary>
    /// Opens home on this client. The open runs in a frame of this client's host, so what it builds finds this
    /// game's services; the layer is given once it can be tapped.
    /// </summary>
    public NewHomeLayer OpenHome() =>
        world.Await(InFrame(() => Ui.Layer.Open<NewHomeLayer>()), "home opens on client " + Index)
        ?? throw new InvalidOperationException("home did not open on client " + Index);

    /// <summary>
    /// Runs <paramref name="start"/> inside this client's next frame, where its awaits come back to its own host,
    /// and gives what it starts.
    /// </summary>
    public Task<T> InFrame<T>(Func<Task<T>> start)
    {
        var started = new TaskCompletionSource<Task<T>>();
        Game.Game.Host.MainThreadContext.Post(_ => started.SetResult(start()), null);
        return started.Task.Unwrap();
    }

    /// <summary>Raises a raw event to every player, this one too, through this client's room client.</summary>
    public void Raise(byte code, object? content)
    {
        var room = ((NetworkManager3)Network).Active;
        InFrame(() => Task.FromResult(room.RaiseEvent(code, content, ReceiverGroup.All, true))).Forget("raise " + code);
    }

    /// <summary>This player leaves the room on purpose (as the app's own leave does) and stops answering.</summary>
    public Task<bool> Leave()
    {
        Answering = false;
        return InFrame(() => Network.LeaveRoomUntilConnectedMaster());
    }

    /// <summary>Taps a button as a finger would, once nothing covers it: press and release on later frames.</summary>
    public void Tap(Component button)
    {
        world.StepUntil(() => Covers(button), $"'{button.Node.Name}' can be tapped on client {Index}");
        var done = false;
        var at = Game.Game.ScreenPointOf(button.Node);
        pointer.Enqueue(() => Game.Game.Pointer().MovePointer(at));
        pointer.Enqueue(() => Game.Game.Pointer().PressPointer(at));
        pointer.Enqueue(() =>
        {
            Game.Game.Pointer().ReleasePointer(at);
            done = true;
        });
        world.StepUntil(() => done, $"'{button.Node.Name}' is tapped on client {Index}");
        world.Step();
    }

    private bool Covers(Component button)
    {
        if (!button.Node.ActiveInHierarchy) return false;
        if (button is Selectable { Interactable: false }) return false;
        var hit = Game.Game.HitAt(Game.Game.ScreenPointOf(button.Node));
        return hit is not null && (hit.Node == button.Node || hit.Node.IsChildOf(button.Node));
    }

    /// <summary>Cuts this client's line to the server, as a lost network would.</summary>
    public void Drop()
    {
        Answering = false;
        Link.Cut();
    }

    /// <summary>Runs after each frame of this client's host: a queued pointer step, else the player's next answer.</summary>
    internal void AfterFrame()
    {
        if (pointer.TryDequeue(out var next))
        {
            next();
            return;
        }
        if (!Answering || Layer is not { IsDestroyed: false } layer) return;
        if (Script.Next(layer, Questions, Time.GameTime) is not { } button) return;
        Taps.Add(layer.CurrentQuestionIndex);
        var at = Game.Game.ScreenPointOf(button.Node);
        Game.Game.Pointer().MovePointer(at);
        pointer.Enqueue(() => Game.Game.Pointer().PressPointer(at));
        pointer.Enqueue(() => Game.Game.Pointer().ReleasePointer(at));
    }

    public void Dispose()
    {
        Game.Dispose();
        Link.Dispose();
    }
}
