/*
 * Measures what a frame of an offline race costs without a window, while a script plays the local
 * player. RunAsync opens the game, steps it until the race is loaded and in Playing, runs the
 * warm-up and then times the measured frames. The host advances only when stepped, so each wait
 * for game work goes through StepUntil instead of a plain await. Frames with a question change are
 * marked, so that a second report can leave them out.
 */
using System.Diagnostics;
using System.Globalization;
using Sumtopia.Core.Services;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Racing;

namespace Sumtopia.Bench;

/// <summary>
/// Headless frame cost of a whole racing match: the offline room's three bots and a scripted local player answering
/// through the question layer, four cars, the road, the mini map and the finish line, started the waiting room's way.
/// </summary>
public sealed class RacingBenchmark : IBenchmark
{
    /// <summary>
    /// At 60 Hz this is 5 s of warm-up, and the measured window below is 60 s.
    /// </summary>
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3_600;

    public string Name => "racing";

    public string Description => "headless frame of an offline race with the question layer: scripted local answers, three bots";

    public async Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        using var game = OfflineGame.Start("racing");
        if (game == null)
        {
            Console.WriteLine("racing: the title did not open");
            return 1;
        }
        var host = game.Host;
        // the race's awaits resume on the game's thread, as in the game
        SynchronizationContext.SetSynchronizationContext(host.MainThreadContext);
        var start = RacingMatchScene.StartOfflineRace(host.Services);
        if (!host.StepUntil(() => start.IsCompleted, 10f)) return Fail("the waiting room did not load the race");
        // The task has already completed, so this does not wait; it rethrows an exception from the
        // load.
        await start;
        RacingInGameManager? manager = null;
        // The condition assigns manager at each check, and holds only once the object exists and
        // its state is Playing.
        if (!host.StepUntil(() => (manager = host.Scenes.FindObjectOfType<RacingInGameManager>()) is { GameState: GameState.Playing }, 20f))
            return Fail("the race did not start");

        var questions = game.Get<IQuestionManager>();
        var layer = game.Ui.Layer.GetView<RacingInGameLayer>()!;
        var script = new RaceAnswerScript(7, rightShare: 0.75f, minThink: 1.5f, maxThink: 3.5f);
        // Steps first and taps second, so the script chooses from the layer as this frame left it;
        // a null choice means no tap.
        void Frame()
        {
            host.Step();
            script.Next(layer, questions, Time.GameTime)?.OnClick.Invoke();
        }

        for (var i = 0; i < WarmupFrames; i++) Frame();

        var changed = new bool[MeasuredFrames];
        var frames = FrameTimes.Measure(MeasuredFrames, i =>
        {
            var question = layer.CurrentQuestionIndex;
            var taps = script.Taps;
            Frame();
            // Either sign is enough: a tap may leave the index as it was, and the index may move
            // without a tap.
            changed[i] = question != layer.CurrentQuestionIndex || taps != script.Taps;
        });
        if (manager!.GameState != GameState.Playing) Console.WriteLine($"note: the race left Playing during the window ({manager.GameState})");

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"racing: {MeasuredFrames} frames at 60 Hz after {WarmupFrames} of warm-up; {script.Taps} local answers, {changed.Count(c => c)} frames with a question change"));
        frames.Report("whole window");
        frames.Report("no question change", i => !changed[i]);
        return 0;
    }

    private static int Fail(string why)
    {
        Console.WriteLine("racing: " + why);
        return 1;
    }
}
