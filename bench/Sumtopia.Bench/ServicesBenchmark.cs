/*
 * Compares two headless runs of the same scene, one bare and one with the service platform
 * installed, and takes the difference in milliseconds per frame as the services' cost.
 * MeasureFrames does both runs, so warm-up and timing are identical. The second run also calls
 * MeasureEvents once the services are up and leaves the result in eventMicros, which RunAsync
 * reads afterwards for the exit code. That code is 0 only when added time, allocation and event
 * cost all meet their targets.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Platform.Ads;
using Sumtopia.Platform.Analytics;
using Sumtopia.Platform.OutsideServices;
using Sumtopia.Services;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Bench;

/// <summary>
/// The service layer's cost: one analytics event from the facade to the file writer, and what a steady frame
/// with the service object, the ad loader and the ad rules running (no ad on screen) adds to an empty frame.
/// </summary>
public sealed class ServicesBenchmark : IBenchmark
{
    private const int Events = 200_000;
    private const int WarmupFrames = 1_500;
    private const int MeasuredFrames = 5_000;

    public string Name => "services";

    public string Description => $"service layer: {Events} analytics events, {MeasuredFrames} steady frames with ads loaded";

    public Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Directory.CreateTempSubdirectory("sumtopia-bench-services-").FullName;
        try
        {
            var (emptyMs, _) = MeasureFrames(withServices: false, folder);
            var (servicesMs, servicesBytes) = MeasureFrames(withServices: true, folder, measureEvents: true);
            var added = servicesMs - emptyMs;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"steady frame: empty {emptyMs:0.0000} ms, with services {servicesMs:0.0000} ms, added {added:0.0000} ms (target < 0.05), {servicesBytes:0.000} bytes/frame allocated on the main thread (target 0)"));
            // Allocation has to be exactly zero: a single 24-byte object in 5,000 frames gives
            // 0.0048 bytes per frame and fails the run.
            return Task.FromResult(added < 0.05 && servicesBytes == 0 && eventMicros < 5 ? 0 : 1);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Microseconds per event, set by the run with measureEvents; it must be filled before the exit
    /// code is worked out, since the initial 0 would pass the limit.
    /// </summary>
    private double eventMicros;

    /// <summary>
    /// Returns averages per measured frame. Ask for measureEvents only together with withServices,
    /// because MeasureEvents throws when there is no QuillManager instance.
    /// </summary>
    private (double Ms, double Bytes) MeasureFrames(bool withServices, string folder, bool measureEvents = false)
    {
        using var host = new HeadlessHost(new LaunchOptions { Headless = true, DataDir = folder });
        ServicePlatform? platform = null;
        if (withServices)
        {
            var analytics = new LocalAnalytics(host.Clock, new AnalyticsFile(folder));
            var network = new SimulatedAdNetwork(TimeSpan.Zero) { DrawOverlay = false };
            platform = new ServicePlatform
            {
                OutsideServices = new SimulatedOutsideServices(TimeSpan.Zero, DependencyStatus.Available),
                Analytics = analytics,
                AdNetwork = network,
            };
            host.InstallServices(s => s.AddSingleton(platform));
        }
        host.Scenes.Register("Bench", scene =>
        {
            if (withServices) scene.Add(new Node("Runtime")).AddComponent<QuillRuntimeManager>();
        });
        host.Scenes.LoadAsync("Bench").Forget();
        // 25 s of frames: readiness, the fetch attempt and every ad format loaded.
        for (var i = 0; i < WarmupFrames; i++)
        {
            host.Step();
            Thread.Yield();
        }
        if (measureEvents)
        {
            eventMicros = MeasureEvents();
            // A few more loader passes, so that what the events left behind settles before the frames are timed.
            host.Step(WarmupFrames);
        }

        // The second collection reclaims objects whose finalizers ran after the first, so warm-up
        // garbage is less likely to be collected inside the timed window.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // No Stopwatch object inside the window: it would count as the frames' allocation.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        host.Step(MeasuredFrames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        // The counter covers the calling thread alone, so whatever other threads allocate
        // meanwhile is left out. It is read after the elapsed time, to keep the read itself
        // untimed.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        platform?.Dispose();
        return (elapsed.TotalMilliseconds / MeasuredFrames, (double)bytes / MeasuredFrames);
    }

    private static double MeasureEvents()
    {
        var facade = QuillManager.instance ?? throw new InvalidOperationException("the service object did not start");
        if (!QuillAnalytics.GetInstance().IsServiceReadyToUse) throw new InvalidOperationException("analytics did not become ready");
        // These uncounted calls let the JIT and caches settle before the watch starts.
        for (var i = 0; i < 10_000; i++) facade.LogEvent("Setting", "HomeLayer");
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Events; i++) facade.LogEvent("Setting", "HomeLayer");
        watch.Stop();
        // Only time spent inside the calls counts: 200,000 events in 400 ms would give 2 µs.
        var micros = watch.Elapsed.TotalMicroseconds / Events;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one event through QuillManager (naming, cleaning, queue, recorder, file writer): {micros:0.000} µs on average (target < 5)"));
        return micros;
    }
}
