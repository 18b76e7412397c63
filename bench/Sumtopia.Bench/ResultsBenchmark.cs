using System.Diagnostics;
using System.Globalization;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;

namespace Sumtopia.Bench;

/// <summary>
/// The end-of-match screen of the whole game on a headless host, offline: opening it with four rows and 30 missed
/// questions, from the open call to ready, and the bytes allocated per steady frame on it and under the leaderboard popup.
/// </summary>
public sealed class ResultsBenchmark : IBenchmark
{
    private const int Opens = 40;
    private const int MissedQuestions = 30;
    private const int SteadyFrames = 600;

    public string Name => "results";

    public string Description => "end-of-match layer open to ready (4 rows, 30 missed questions), bytes per steady frame on it and the leaderboard popup";

    public Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        using var problems = Log.Listen((level, message) => { if (level >= LogLevel.Warning) Console.Error.WriteLine("results: " + message); });
        var folder = Directory.CreateTempSubdirectory("sumtopia-results-bench-").FullName;
        var options = new LaunchOptions { Headless = true, DataDir = folder, ServerUrl = "http://127.0.0.1:9", Seed = 1 };
        using var host = new HeadlessHost(options);
        var store = new MemoryKeyValueStore();
        host.InstallServices(GameInstallers.All(options, store, new Uri(options.ServerUrl), folder));
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadAsync(BootloaderScene.Name).Forget("main scene");
        var ui = (IUiController)host.Services.GetService(typeof(IUiController))!;
        if (!host.StepUntil(() => ui.Layer.IsOpened<OurGameLayer>(), 10f)) return Task.FromResult(Fail("the title did not open"));
        ((IGameService)host.Services.GetService(typeof(IGameService))!).GameMode = GameModes.Racing;
        // the offline connectivity probe runs under the title and the results alike and allocates on its own
        host.StepSeconds(3f);
        var title = SteadyHere(host, "title (for comparison)");

        var times = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < Opens; i++)
        {
            var input = Input();
            watch.Restart();
            var open = ui.Layer.Open<EndGameLayer, EndGameLayerInput>(input);
            if (!host.StepUntil(() => open.IsCompleted && open.Result is { State: ViewState.Ready }, 10f)) return Task.FromResult(Fail("the results did not become ready at open " + i + ": " + open.Status + " " + (open.IsCompletedSuccessfully ? open.Result?.State.ToString() : open.Exception?.ToString())));
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            host.Step();
            if (i == Opens - 1) break;
            // a layer type opens again only once its last view is gone
            var back = ui.Layer.Open<OurGameLayer>();
            if (!host.StepUntil(() => back.IsCompleted && !ui.Layer.IsOpened<EndGameLayer>(), 10f)) return Task.FromResult(Fail("the title did not replace the results"));
            host.Step(2);
        }
        // the first opens warm the templates, sprites and fonts up
        var warm = times.Skip(5).ToArray();
        var lines = new List<string>
        {
            title,
            string.Create(CultureInfo.InvariantCulture,
                $"open to ready: first {times[0]:0.0} ms, then mean {warm.Average():0.00} ms, max {warm.Max():0.00} ms over {warm.Length} opens"),
        };
        host.StepSeconds(3f);
        lines.Add(SteadyHere(host, "results"));
        var popup = ui.Popup.Open<RacingLeaderboardPopup>();
        if (!host.StepUntil(() => popup.IsCompleted, 10f)) return Task.FromResult(Fail("the leaderboard did not open"));
        var board = popup.Result!;
        board.GetLeaderboardInfo(GameModes.Racing, ResultScreensScene.SampleBoard("Me", 0), true);
        board.GetLeaderboardInfo(GameModes.Racing, ResultScreensScene.SampleBoard("Me", 7), false);
        host.StepSeconds(3f);
        lines.Add(SteadyHere(host, "leaderboard popup over the results"));

        foreach (var line in lines) Console.WriteLine("results: " + line);
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return Task.FromResult(0);
    }

    private static EndGameLayerInput Input()
    {
        var input = ResultScreensScene.SampleInput();
        var missed = ResultScreensScene.SampleInput().MissedQuestionList;
        input.MissedQuestionList = [.. Enumerable.Range(0, MissedQuestions).Select(i => missed[i % missed.Count])];
        return input;
    }

    private static string SteadyHere(HeadlessHost host, string what)
    {
        host.Step(60);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(SteadyFrames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return string.Create(CultureInfo.InvariantCulture, $"{what}: {(double)bytes / SteadyFrames:0.0} bytes per steady frame over {SteadyFrames} frames");
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("results: " + why);
        return 1;
    }
}
