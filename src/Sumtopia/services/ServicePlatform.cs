using System.Runtime.CompilerServices;
using Sumtopia.Engine;
using Sumtopia.Platform.Ads;
using Sumtopia.Platform.Analytics;
using Sumtopia.Platform.Database;
using Sumtopia.Platform.OutsideServices;
using Sumtopia.Platform.Reachability;
using Sumtopia.Platform.RemoteConfig;
using Sumtopia.Services.Ads;

namespace Sumtopia.Services;

/// <summary>
/// The outside services the service components talk to. Start-up fills it for the host; tests install their own.
/// Components are added at run time, so they look it up here instead of being injected.
/// </summary>
public sealed class ServicePlatform : IDisposable
{
    public IOutsideServices OutsideServices { get; init; } = new SilentOutsideServices();

    public IAnalyticsService Analytics { get; init; } = new LocalAnalytics(SystemClock.Instance);

    public IRemoteConfigService RemoteConfig { get; init; } = new HttpRemoteConfig(null, new RemoteValueStore(null), SystemClock.Instance);

    public IRealtimeDatabase Database { get; init; } = new RecordingRealtimeDatabase();

    /// <summary>None: the ad engine has nothing to talk to and every show reports no ad.</summary>
    public IAdNetwork? AdNetwork { get; init; }

    public IReachability Reachability { get; init; } = new NetworkReachability(null);

    /// <summary>The shipped ad-unit list, a resource path.</summary>
    public string AdUnitsResource { get; init; } = AdUnits.ResourcePath;

    /// <summary>The machine's memory in MB, for the low-memory rule of the ad units.</summary>
    public Func<int> SystemMemoryMb { get; init; } = static () => Core.Models.DeviceInfo.Current.SystemMemorySize;

    private static readonly ConditionalWeakTable<GameHost, ServicePlatform> Inert = new();

    /// <summary>The host's holder, or an inert one (no outside service ever answers) when start-up installed none.</summary>
    public static ServicePlatform For(GameHost? host)
    {
        if (host == null) return new ServicePlatform();
        return host.Services.GetService(typeof(ServicePlatform)) as ServicePlatform ?? Inert.GetValue(host, static _ => new ServicePlatform());
    }

    public void Dispose()
    {
        foreach (var service in new object?[] { OutsideServices, Analytics, RemoteConfig, Database, AdNetwork, Reachability })
            (service as IDisposable)?.Dispose();
    }

    /// <summary>A library that never answers its dependency check: nothing is initialised.</summary>
    private sealed class SilentOutsideServices : IOutsideServices
    {
        public Task<DependencyStatus> CheckDependenciesAsync() => new TaskCompletionSource<DependencyStatus>().Task;

        public Task FixDependenciesAsync() => Task.CompletedTask;
    }
}
