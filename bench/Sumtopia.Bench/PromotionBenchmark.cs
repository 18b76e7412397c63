/*
 * Measures a promotion wall in one scene on a headless host, with a real server supplying its
 * files. The order matters: Start downloads the archive and leaves a loaded wall in the scene,
 * MeasureLoads and the first MeasureSteadyFrames use that wall, and then it is destroyed so the
 * same frames can be timed without it. The stages share nothing but the host and its scene. The
 * exit code is 0 only when the median load, the longest download frame and the steady frame all
 * meet their targets.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Platform.InstalledApps;
using Sumtopia.Platform.Links;
using Sumtopia.Platform.OutsideServices;
using Sumtopia.Platform.Reachability;
using Sumtopia.Platform.RemoteConfig;
using Sumtopia.Services;
using Sumtopia.Services.CrossPromotion;

namespace Sumtopia.Bench;

/// <summary>
/// The more-games wall's cost: a load of eight items with their first card built from downloaded files, the frames
/// while the shipped archive downloads and unpacks against the real server on loopback, and a steady frame with the
/// wall open and a card animating.
/// </summary>
public sealed class PromotionBenchmark : IBenchmark
{
    private const int Loads = 200;
    private const int MeasuredFrames = 5_000;

    public string Name => "promotion";

    public string Description => $"more-games wall: {Loads} loads of eight items, frames during the archive download, {MeasuredFrames} steady frames";

    public async Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        // With the console log off, warnings and errors would go unseen, so everything above or
        // beside Info is sent to the error stream.
        using var errors = Log.Listen((level, message) => { if (level != Sumtopia.Engine.LogLevel.Info) Console.Error.WriteLine(message); });
        var folder = Directory.CreateTempSubdirectory("sumtopia-bench-promotion-").FullName;
        var server = await Server.StartedServer.StartAsync(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "server", "server.db")],
            builder => builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning));
        try
        {
            var url = server.Address;
            // There is no await between here and the end of the try block, so the host is built,
            // stepped and measured on one thread, as the per-thread allocation counter needs. The
            // host is disposed on leaving the block, before the server stops and the folder is
            // deleted.
            using var host = new HeadlessHost(new LaunchOptions { Headless = true, DataDir = folder });
            var worstDownloadFrame = Start(host, folder, url);
            var (firstLoad, medianLoad) = MeasureLoads(host);
            var (frameMs, frameBytes) = MeasureSteadyFrames(host);
            // The same frames with the wall gone: what the canvas and the service object cost on their own.
            Node.Destroy(host.Scenes.FindObjectOfType<CrossPromotionManager>()!.Node);
            // Subtracting these figures from the ones above gives the wall's own share of a frame.
            var (baseMs, baseBytes) = MeasureSteadyFrames(host);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wall load, eight items, first card from downloaded files: first {firstLoad:0.000} ms, median of {Loads} {medianLoad:0.000} ms (target < 20)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"longest frame while the archive downloaded and unpacked: {worstDownloadFrame:0.000} ms (target < 20)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"steady frame with the wall open and a card animating: {frameMs:0.0000} ms (target < 0.2), {frameBytes:0.000} bytes/frame allocated on the main thread"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the same scene without the wall: {baseMs:0.0000} ms, {baseBytes:0.000} bytes/frame"));
            // The first load and the allocated bytes are printed for information and don't affect
            // the result.
            return medianLoad < 20 && worstDownloadFrame < 20 && frameMs < 0.2 ? 0 : 1;
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Starts the service object and the wall; returns the longest frame until the download check was done.</summary>
    private static double Start(HeadlessHost host, string folder, string serverUrl)
    {
        // An hour per card: a steady frame is one without a card change (a change builds a card, as a load does).
        var remote = new ScriptedRemoteConfig(latency: TimeSpan.Zero)
        {
            Values = new() { [Consts.CrossPromotionConfig] = EightItems(), [Consts.AnimShowTimeConfig] = "3600" },
        };
        // Zero latencies and forced reachability keep simulated delays out of the timings, leaving
        // the loopback download as the real outside work.
        host.InstallServices(s => s.AddSingleton(new ServicePlatform
        {
            OutsideServices = new SimulatedOutsideServices(TimeSpan.Zero, DependencyStatus.Available),
            RemoteConfig = remote,
            Reachability = new NetworkReachability(null) { Forced = true },
        }), new Core.Startup.CoreInstaller(host.Options, new MemoryKeyValueStore()));
        var installed = new InstalledAppsFile(folder);
        // This id matches none of app.bench.0 to app.bench.7, so no item on the wall names an
        // installed app.
        installed.Write(["app.bench.none"]);
        PromotionPlatform.Install(host, new PromotionPlatform
        {
            BaseUrl = serverUrl + "/promo/",
            StorePagePattern = serverUrl + "/promo/store/{0}",
            AllAppsPage = serverUrl + "/promo/store",
            InstalledApps = () => installed,
            Links = new RecordingLinkOpener(),
        });
        // The platform and services are installed before the scene is registered and loaded, so
        // that its components find them when they start.
        host.Scenes.Register("Bench", scene =>
        {
            CoreUiScene.Build(scene);
            scene.Add(new Node("Runtime")).AddComponent<QuillRuntimeManager>();
        });
        host.Scenes.LoadAsync("Bench").Forget();
        host.Step();

        double worst = 0;
        var deadline = Stopwatch.StartNew();
        var unpacked = Path.Combine(folder, "CrossPromotionAnim", "CrossPromotion", "speedysums.png");
        // Waits for both the unpacked picture and the finished task, as the file alone may appear
        // while the rest is still being unpacked. While there is no instance yet the pattern is
        // false and the loop goes on, for 30 s at most.
        while (!(File.Exists(unpacked) && DownloadZipResource.instance is { Running.IsCompleted: true }) && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            var started = Stopwatch.GetTimestamp();
            host.Step();
            // The pause below lies outside the timed span, so the figure is the longest single
            // host step.
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            Thread.Sleep(1);
        }
        if (!File.Exists(unpacked))
            throw new InvalidOperationException("the archive was not unpacked");

        // The wall loads once the promotion source is initialised, then opens.
        var wall = CrossPromotionManager.BuildTemplate(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1, 1));
        wall.SetParent(host.Scenes.FindNode("UI"), false);
        host.StepSeconds(2f);
        // The later measurements take the wall and its details for granted, so a wall that did not
        // load has to stop the run here.
        if (wall.GetComponent<CrossPromotionManager>() is not { IsLoaded: true }) throw new InvalidOperationException("the wall did not load");
        return worst;
    }

    private static (double First, double Median) MeasureLoads(HeadlessHost host)
    {
        var wall = host.Scenes.FindObjectOfType<CrossPromotionManager>()!;
        var times = new List<double>();
        for (var i = 0; i < Loads; i++)
        {
            // The timed span covers reading the item list and building one card. Destroying the
            // card and stepping the host come after it, so cards don't pile up from round to
            // round.
            var started = Stopwatch.GetTimestamp();
            var list = wall.GetMoreGameDetails()!;
            var card = wall.InstantiateAnim(list.Items[0]);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            Node.Destroy(card);
            host.Step();
        }
        // Taken before sorting, which loses the order of the rounds. With 200 entries the median
        // is the one at index 100, the upper of the two middle values.
        var first = times[0];
        times.Sort();
        return (first, times[times.Count / 2]);
    }

    private static (double Ms, double Bytes) MeasureSteadyFrames(HeadlessHost host)
    {
        // These uncounted frames let the effects of the previous stage die down. The second
        // collection frees what the finalizers released, so that less old garbage is left to be
        // collected during the timed frames.
        host.Step(600);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        host.Step(MeasuredFrames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Both figures are averages over the 5,000 frames, so a single slow frame hardly shows.
        // The cast keeps fractions: 2,500 bytes in total give 0.5 a frame.
        return (elapsed.TotalMilliseconds / MeasuredFrames, (double)bytes / MeasuredFrames);
    }

    /// <summary>
    /// The member names of the anonymous objects become the JSON keys, so renaming one changes the
    /// configuration the wall reads. SpeedySums appears twice to make eight items from seven names,
    /// and the weights fall from 100 to 93 in list order.
    /// </summary>
    private static string EightItems() => JsonSerializer.Serialize(new
    {
        version = 1,
        config = new { numberOfShownItems = 5 },
        English = new
        {
            items = new[] { "SpeedySums", "FractionFishing", "TimesTower", "CountClimb", "HoopHalves", "ZombieZeros", "Icon", "SpeedySums" }
                .Select((anim, i) => new { name = "App" + i, anim, downloadAndroid = "app.bench." + i, startWeight = 100 - i }),
        },
    });
}
