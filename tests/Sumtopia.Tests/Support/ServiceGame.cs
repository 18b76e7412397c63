using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Platform.Ads;
using Sumtopia.Platform.Analytics;
using Sumtopia.Platform.Database;
using Sumtopia.Platform.OutsideServices;
using Sumtopia.Platform.Reachability;
using Sumtopia.Platform.RemoteConfig;
using Sumtopia.Services;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A headless game with the service runtime on held stand-ins: nothing answers until the test releases it,
/// so every step is deterministic. The service statics start and end as in a new process.
/// </summary>
public sealed class ServiceGame : IDisposable
{
    private readonly List<string> lines = [];
    private readonly string dataFolder = Directory.CreateTempSubdirectory("sumtopia-services-").FullName;
    private readonly IDisposable logListener;

    /// <summary>The resource path under which <c>adUnitsJson</c> is served.</summary>
    public const string TestUnitsPath = "Configs/TestAdUnits";

    public ServiceGame(DependencyStatus[]? readiness = null, string? adUnits = null, int memoryMb = 8192, DateTime? start = null, RemoteValueStore? remoteValues = null, string? adUnitsJson = null)
    {
        if (adUnitsJson != null) adUnits ??= TestUnitsPath;
        Game = new HeadlessGame(new LaunchOptions { Headless = true, DataDir = dataFolder });
        Clock = new GameTimeClock(start ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Game.Host.Clock = Clock;
        OutsideServices = new SimulatedOutsideServices(null, readiness ?? [DependencyStatus.Available]);
        Analytics = new LocalAnalytics(Clock);
        RemoteConfig = new ScriptedRemoteConfig(remoteValues);
        Network = new SimulatedAdNetwork(latency: null);
        Platform = new ServicePlatform
        {
            OutsideServices = OutsideServices,
            Analytics = Analytics,
            RemoteConfig = RemoteConfig,
            Database = Database,
            AdNetwork = Network,
            Reachability = Reachability,
            AdUnitsResource = adUnits ?? global::Sumtopia.Services.Ads.AdUnits.ResourcePath,
            SystemMemoryMb = () => memoryMb,
        };
        Game.Host.InstallServices(s => s.AddSingleton(Platform), new global::Sumtopia.Core.Startup.CoreInstaller(Game.Host.Options, Store));
        Config.currGold = 0;
        if (adUnitsJson != null)
        {
            var shipped = Utils.State.TextResourceReader;
            Utils.State.TextResourceReader = path => path == TestUnitsPath ? (adUnitsJson.Length == 0 ? null : System.Text.Encoding.UTF8.GetBytes(adUnitsJson)) : shipped(path);
        }
        logListener = Log.Listen((_, message) => { lock (lines) lines.Add(message); });
    }

    public HeadlessGame Game { get; }

    public MemoryKeyValueStore Store { get; } = new();

    public GameTimeClock Clock { get; }

    public SimulatedOutsideServices OutsideServices { get; }

    public LocalAnalytics Analytics { get; }

    public ScriptedRemoteConfig RemoteConfig { get; }

    public RecordingRealtimeDatabase Database { get; } = new();

    public SimulatedAdNetwork Network { get; }

    public NetworkReachability Reachability { get; } = new(null) { Forced = true };

    public ServicePlatform Platform { get; }

    public string[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public string[] EventNames => Analytics.Events.Select(e => e.Name).ToArray();

    /// <summary>Opens a scene holding the runtime (which builds the service object) and runs its first frame.</summary>
    public ServiceGame Start(Action<Scene>? more = null)
    {
        Game.Open("Services", s =>
        {
            more?.Invoke(s);
            s.Add(new Node("Runtime")).AddComponent<QuillRuntimeManager>();
        });
        Game.Step();
        return this;
    }

    /// <summary>Lets the readiness check answer (fix and second check included) and the next frame run.</summary>
    public void ReleaseReadiness()
    {
        while (OutsideServices.Worker.HeldCount > 0) OutsideServices.Worker.ReleaseAll();
        Game.Step();
    }

    /// <summary>Readiness, then the remote fetch, then the ad service's start, each with the frame that follows.</summary>
    public ServiceGame Ready()
    {
        ReleaseReadiness();
        RemoteConfig.Worker.ReleaseAll();
        Game.Step();
        Network.Worker.ReleaseAll();
        Game.Step();
        return this;
    }

    /// <summary>Steps until <paramref name="seconds"/> of unscaled time have passed since the host started.</summary>
    public void StepTo(float seconds)
    {
        var left = seconds - Time.UnscaledTime;
        if (left > 0) Game.StepSeconds(left);
    }

    /// <summary>Releases every held ad load and runs the frame that takes their results in.</summary>
    public void ReleaseLoads()
    {
        Network.Worker.ReleaseAll();
        Game.Step();
    }

    /// <summary>Lets the simulated player act and the frames that turn the engine's report into outcomes run.</summary>
    public void Act(AdAction action, int frames = 1)
    {
        Assert.True(Network.Act(action), "no ad was on screen");
        Network.Worker.WaitIdle();
        Game.Step(frames);
    }

    public void Dispose()
    {
        logListener.Dispose();
        Game.Dispose();
        Platform.Dispose();
        Directory.Delete(dataFolder, true);
    }
}
