/*
 * Fills a headless scene with nodes that update, delays that wait and timers that repeat, then
 * steps it and reports the cost per frame. Warm-up frames run first and are not measured. The
 * result is a printed figure with no pass mark, so the exit code is 0.
 */
using System.Globalization;
using Sumtopia.Engine;

namespace Sumtopia.Bench;

/// <summary>Headless frame cost with a crowded scene: many updating behaviours and many pending delays.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int Nodes = 10_000;
    private const int PendingTasks = 1_000;
    /// <summary>
    /// Must not exceed Nodes, since timer i runs on spinner i. First firings spread from 0.5 to
    /// 1.499, so they do not all fall on one frame.
    /// </summary>
    private const int RepeatingInvokes = 1_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2_000;

    public string Name => "frame";

    public string Description => $"headless frame: {Nodes} updating nodes, {PendingTasks + RepeatingInvokes} pending delays";

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        /// <summary>
        /// Called by name through InvokeRepeating. It can turn the angle negative, and Update then
        /// climbs back from there.
        /// </summary>
        public void Blink() => Angle = -Angle;

        protected override void Update()
        {
            Angle += 90f * Time.DeltaTime;
            // Subtracting keeps the overshoot: 361 becomes 1, not 0.
            if (Angle > 360f) Angle -= 360f;
        }
    }

    public Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        host.Scenes.Register("Bench", _ => { });
        host.Scenes.LoadAsync("Bench").Forget();

        var spinners = new Spinner[Nodes];
        for (var i = 0; i < Nodes; i++) spinners[i] = new Node($"n{i}").AddComponent<Spinner>();
        var pending = new Task[PendingTasks];
        // Delays start at 3600 and grow by one each, so that they stay waiting through the run.
        // The count taken afterwards shows how many really did.
        for (var i = 0; i < PendingTasks; i++) pending[i] = GameTask.Delay(3600f + i);
        // These fire every few frames during the run, so timer upkeep is measured too.
        for (var i = 0; i < RepeatingInvokes; i++) spinners[i].InvokeRepeating(nameof(Spinner.Blink), 0.5f + i * 0.001f, 0.25f);

        host.Step(WarmupFrames);
        var frames = FrameTimes.Measure(MeasuredFrames, _ => host.Step());

        var stillPending = pending.Count(t => !t.IsCompleted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame: {Nodes} nodes, {stillPending} pending delays, {RepeatingInvokes} repeating invokes"));
        frames.Report("frames");
        return Task.FromResult(0);
    }
}
