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
        using var game = OfflineGame.Start(Name);
        if (game == null) return Task.FromResult(Fail("the title did not open"));
        var (host, ui) = (game.Host, game.Ui);
        game.Get<IGameService>().GameMode = GameModes.Racing;
        // the offline connectivity probe runs under the title and the results alike and allocates on its own
        host.StepSeconds(3f);
        var title = game.SteadyHere("title (for comparison)", SteadyFrames);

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
        lines.Add(game.SteadyHere("results", SteadyFrames));
        var popup = ui.Popup.Open<RacingLeaderboardPopup>();
        if (!host.StepUntil(() => popup.IsCompleted, 10f)) return Task.FromResult(Fail("the leaderboard did not open"));
        var board = popup.Result!;
        board.GetLeaderboardInfo(GameModes.Racing, ResultScreensScene.SampleBoard("Me", 0), true);
        board.GetLeaderboardInfo(GameModes.Racing, ResultScreensScene.SampleBoard("Me", 7), false);
        host.StepSeconds(3f);
        lines.Add(game.SteadyHere("leaderboard popup over the results", SteadyFrames));
        // the start-up flow probes the connection every idle frame while offline on this layer; without it:
        var boot = host.Scenes.FindObjectOfType<BootloaderManager>()!;
        boot.Enabled = false;
        lines.Add(game.SteadyHere("leaderboard popup over the results, connection probe stopped", SteadyFrames));
        Run(host, ui.Popup.Close());
        host.StepSeconds(1f);
        lines.Add(game.SteadyHere("results, connection probe stopped", SteadyFrames));

        foreach (var line in lines) Console.WriteLine("results: " + line);
        return Task.FromResult(0);
    }

    private static EndGameLayerInput Input()
    {
        var input = ResultScreensScene.SampleInput();
        var missed = ResultScreensScene.SampleInput().MissedQuestionList;
        input.MissedQuestionList = [.. Enumerable.Range(0, MissedQuestions).Select(i => missed[i % missed.Count])];
        return input;
    }

    private static void Run(HeadlessHost host, Task task)
    {
        if (!host.StepUntil(() => task.IsCompleted, 10f)) throw new TimeoutException("a results step did not finish");
        host.Step();
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("results: " + why);
        return 1;
    }
}
