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
        var frames = FrameTimes.Measure(MeasuredFrames, _ => host.Step());

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"racing-cars: 60 Hz after {WarmupFrames} frames of warm-up (the race ends about frame 600)"));
        frames.Report("frames");
        return Task.FromResult(0);
    }
}
