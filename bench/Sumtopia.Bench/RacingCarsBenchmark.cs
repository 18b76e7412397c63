using System.Diagnostics;
using System.Globalization;
using Sumtopia.Engine;

namespace Sumtopia.Bench;

/// <summary>Headless frame cost of the racing scene's objects alone: four cars, the recycled road, the mini map, the finish line.</summary>
public sealed class RacingCarsBenchmark : IBenchmark
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 3_000;

    public string Name => "racing-cars";

    public string Description => "headless frame of the RacingCars scene: four cars driving, road, mini map, finish (no match)";

    public Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost(new LaunchOptions { Seed = 7 });
        host.SetScreenSize(1280, 720);
        host.Scenes.Register(Dev.RacingCarsScene.Name, Dev.RacingCarsScene.Build);
        host.Scenes.LoadAsync(Dev.RacingCarsScene.Name).Forget();
        host.Step(WarmupFrames);
        // Optional: name nodes to switch off after the warm-up ("Canvas", "Driver", "PlayerHolder"...) to see each one's share.
        foreach (var name in args)
        {
            var scene = host.Scenes.ActiveScene!;
            if (name.StartsWith("car:"))
            {
                foreach (var car in scene.Find("RacingStage/PlayerHolder")!.Children)
                    if (name == "car:Animator") car.GetComponent<Engine.Animation.Animator>()!.Enabled = false;
                    else car.Find(name[4..])?.SetActive(false);
                continue;
            }
            var node = scene.Find(name) ?? scene.Find("RacingStage/" + name);
            if (node == null) Console.WriteLine($"no node {name}");
            node?.SetActive(false);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[MeasuredFrames];
        var watch = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            frame.Restart();
            host.Step();
            times[i] = frame.Elapsed.TotalMilliseconds;
        }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var meanMs = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
        Array.Sort(times);
        var p99 = times[(int)(MeasuredFrames * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"racing-cars: {MeasuredFrames} frames at 60 Hz after {WarmupFrames} of warm-up (the race ends about frame 600)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mean frame time: {meanMs:F3} ms, 99th percentile {p99:F3} ms, worst {times[^1]:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {(double)bytes / MeasuredFrames:F1} bytes"));
        return Task.FromResult(0);
    }
}
