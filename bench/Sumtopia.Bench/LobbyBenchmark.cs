/*
 * Boots the game on a headless host and measures the lobby in two ways: bytes allocated per frame
 * while a layer stands still, and time spent in list and seat updates. One thread steps the host
 * throughout, since frames advance only when the benchmark asks for them. The order matters: the
 * title must open first, and the waiting room needs a connected service and a created room. Report
 * lines are gathered on the way and printed together at the end, so a step that times out throws
 * before any figure is shown.
 */
using System.Diagnostics;
using System.Globalization;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Bench;

/// <summary>
/// The lobby screens of the whole game on a headless host, offline: a room list of 200 rooms taking updates of 20
/// changed entries, a waiting-room seat rebuild, and the bytes allocated per steady frame on each lobby layer.
/// </summary>
public sealed class LobbyBenchmark : IBenchmark
{
    private const int ListedRooms = 200;
    private const int ChangedRooms = 20;
    private const int Updates = 300;
    private const int SeatRebuilds = 2000;
    private const int SteadyFrames = 600;

    public string Name => "lobby";

    public string Description => "room-list update of 20 of 200 rooms, seat rebuild, bytes per steady frame on the lobby layers";

    /// <summary>
    /// The exit code is 1 only when the title does not open within the limit; the figures
    /// themselves are reported without a target.
    /// </summary>
    public Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Directory.CreateTempSubdirectory("sumtopia-lobby-bench-").FullName;
        var options = new LaunchOptions { Headless = true, DataDir = folder, ServerUrl = "http://127.0.0.1:9", Seed = 1 };
        using var host = new HeadlessHost(options);
        var store = new MemoryKeyValueStore();
        host.InstallServices(GameInstallers.All(options, store, new Uri(options.ServerUrl), folder));
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadAsync(BootloaderScene.Name).Forget("main scene");
        var ui = (IUiController)host.Services.GetService(typeof(IUiController))!;
        if (!host.StepUntil(() => ui.Layer.IsOpened<OurGameLayer>(), 10f)) return Task.FromResult(Fail("the title did not open"));

        var lines = new List<string>();
        // the title's offline connectivity probe allocates on its own; the lobby layers are measured against it
        host.StepSeconds(3f);
        lines.Add(SteadyHere(host, "title (for comparison)"));
        lines.Add(Steady(host, ui, "home", () => ui.Layer.Open<NewHomeLayer>()));
        lines.Add(Steady(host, ui, "create room", () => ui.Layer.Open<NewCreateRoomLayer>()));

        // offline there is no lobby to rejoin: the list is made from its template and fed the updates; it stands over
        // the create-room layer, which allocates nothing, away from the title's probe
        Run(host, ui.Layer.Open<NewCreateRoomLayer>());
        var list = Templates.Instantiate<NewRoomListLayer>(nameof(NewRoomListLayer), ((Component)ui.Layer).Node);
        host.Step(2);
        // Player counts run from 1 to 3 of 4, so no listed room is full.
        var rooms = Enumerable.Range(0, ListedRooms).Select(i => Room(i, 1 + i % 3)).ToArray();
        list.UpdateRoomList(rooms);
        // The first fill of 200 rows and its frames are done before the stopwatch exists, so only
        // the updates are timed.
        host.Step(2);
        var watch = new Stopwatch();
        for (var u = 0; u < Updates; u++)
        {
            // 11 shares no factor with 200, so the 20 indexes of one update are all different:
            // update 0 changes rooms 0, 11, 22 up to 198, then 9. Building the entries stays
            // outside the timed part.
            var update = Enumerable.Range(0, ChangedRooms).Select(k => Room((u * 7 + k * 11) % ListedRooms, 1 + (u + k) % 3)).ToArray();
            watch.Start();
            list.UpdateRoomList(update);
            watch.Stop();
            // The frame that follows each update is not timed either.
            host.Step();
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"room list: {ListedRooms} rooms, update of {ChangedRooms}: {watch.Elapsed.TotalMilliseconds / Updates:0.000} ms per merge and row rebuild ({list.Rows.Count} rows)"));
        lines.Add(SteadyHere(host, "room list"));
        // The list was made by hand, not opened through the UI controller, so it is destroyed by
        // hand before the waiting room is measured.
        Node.Destroy(list.Node);
        host.Step();

        var rooms2 = (IRoomService)host.Services.GetService(typeof(IRoomService))!;
        Run(host, rooms2.Connect("Bench"));
        Run(host, rooms2.CreateRoom());
        lines.Add(Steady(host, ui, "waiting room", () => ui.Layer.Open<NewRoomLayer>(new NewRoomLayerInput())));
        var room = host.Scenes.FindObjectOfType<NewRoomLayer>()!;
        // The stopwatch still holds the room list's total.
        watch.Reset();
        for (var i = 0; i < SeatRebuilds; i++)
        {
            watch.Start();
            room.UpdatePlayerList();
            watch.Stop();
            // A frame runs after every fiftieth rebuild, 40 in all, outside the timed part.
            if (i % 50 == 0) host.Step();
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"waiting room: {watch.Elapsed.TotalMilliseconds * 1000 / SeatRebuilds:0.0} µs per seat rebuild"));

        foreach (var line in lines) Console.WriteLine("lobby: " + line);
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return Task.FromResult(0);
    }

    /// <summary>
    /// Name and properties depend on the index alone, so an update repeats a listed room's name and
    /// differs from the first fill only in its player count.
    /// </summary>
    private static RoomInfo Room(int index, int players) =>
        new("room-" + index.ToString(CultureInfo.InvariantCulture), players, 4, new PropertyTable
        {
            ["st"] = 0,
            ["r"] = 20,
            ["gm"] = index % 6,
            ["dn"] = "Host" + index.ToString(CultureInfo.InvariantCulture),
            ["QT_IntegerAddition"] = 0,
            ["QT_Counting"] = 8,
        });

    /// <summary>
    /// Takes a delegate so that the layer opens here, just before its own settling time and
    /// measurement.
    /// </summary>
    private static string Steady<T>(HeadlessHost host, IUiController ui, string what, Func<Task<T>> open)
    {
        Run(host, open());
        // past the opening effects, the curtain's fade and the tutorial hand's first loops
        host.StepSeconds(3f);
        return SteadyHere(host, what);
    }

    private static string SteadyHere(HeadlessHost host, string what)
    {
        host.Step(60);
        // Frames left over from opening and garbage from earlier layers are dealt with before the
        // counter is read. The counter covers this thread only, the one that steps the host; 6,000
        // bytes over 600 frames would print as 10.0.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(SteadyFrames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return string.Create(CultureInfo.InvariantCulture, $"{what}: {(double)bytes / SteadyFrames:0.0} bytes per steady frame over {SteadyFrames} frames");
    }

    private static void Run(HeadlessHost host, Task task)
    {
        // The host is stepped instead of the task being awaited, because work that waits for a
        // frame would otherwise never finish.
        if (!host.StepUntil(() => task.IsCompleted, 10f)) throw new TimeoutException("a lobby step did not finish");
        host.Step();
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("lobby: " + why);
        return 1;
    }
}
