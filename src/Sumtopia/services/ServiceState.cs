using System.Runtime.CompilerServices;
using Sumtopia.Engine;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Services;

/// <summary>
/// What the service layer's static members hold, kept per game host: several games run side by side in one
/// test process, and a new host starts as a new process would. Components capture their host's state when
/// created, so a callback on another thread reaches the right game.
/// </summary>
public sealed class ServiceState
{
    private static readonly ConditionalWeakTable<GameHost, ServiceState> ByHost = new();
    private static readonly ServiceState Detached = new();

    internal readonly Lock Gate = new();

    public bool RuntimeInitialized;
    public volatile bool OutsideServicesReady;
    public volatile bool RemoteFetched;
    public long TimeLastShowInterstitial;

    public QuillCheckInitServices? Check;
    public QuillRemoteConfig? Remote;
    public QuillDatabase? Database;
    public QuillAnalytics? Analytics;
    public Quill3RDAnalytics? ThirdPartyAnalytics;
    public QuillManager? Manager;
    public AdManager? Ads;
    public QuillBaseAds? Rules;
    public QuillAdvertising? Facade;

    // The ad engine's events, raised on the network's thread.
    public Action<float>? BannerEvent;
    public Action<int>? InterstitialEvent;
    public Action<double>? RewardedVideoEvent;
    public Action<double>? RewardedInterEvent;

    // The facade's events, raised on the main thread.
    public Action? RewardedAdCompleted;
    public Action? RewardedAdSkipped;
    public Action? RewardedInterAdCompleted;
    public Action? RewardedInterAdSkipped;
    public Action? InterstitialAdCompleted;
    public Action<int>? BannerAdCompleted;
    public Action? OnAdsNoReady;
    public Action? OnNoInternet;

    /// <summary>The running host's state; outside a host, one detached state.</summary>
    public static ServiceState Current => GameHost.Current is { } host ? ByHost.GetValue(host, static _ => new ServiceState()) : Detached;

    internal void Add<T>(ref T? field, T? handler) where T : Delegate
    {
        lock (Gate) field = (T?)Delegate.Combine(field, handler);
    }

    internal void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        lock (Gate) field = (T?)Delegate.Remove(field, handler);
    }
}
