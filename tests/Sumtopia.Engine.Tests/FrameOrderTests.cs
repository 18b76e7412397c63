/*
 * Pins down the order in which one frame runs systems, behaviour callbacks, routines, delayed
 * calls, posted actions and destruction. Everything writes to a single Journal, which the field
 * initialiser also sets as Journal.Current so that behaviours can find it. The tests step the
 * game, often clear the journal after a first frame, step again and compare the entries.
 */
namespace Sumtopia.Engine.Tests;

public sealed class FrameOrderTests : IDisposable
{
    /// <summary>
    /// The frame length decides how many fixed steps a frame gets, and the expected lists count on
    /// exactly one.
    /// </summary>
    private readonly Testing.HeadlessGame game = new(frameDelta: 0.02f);
    private readonly Journal journal = Journal.Current = new Journal();

    public FrameOrderTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    private sealed class PhaseSystem(EnginePhase phase, Journal journal, Action? run = null) : IEngineSystem
    {
        public EnginePhase Phase { get; } = phase;

        public void Run(GameHost host)
        {
            // The marker is written before the action runs, so entries made by the action come
            // after it.
            journal.Add($"system:{Phase}");
            run?.Invoke();
        }
    }

    private sealed class Victim : Behaviour
    {
        protected override void OnDestroy() => Journal.Current.Add("victim:OnDestroy");
    }

    private sealed class Everything : Behaviour
    {
        public Journal Journal { get; set; } = Journal.Current;

        public Node? Victim { get; set; }

        protected override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected override void Update()
        {
            Journal.Add("Update");
            // The work is queued only in the second frame, the one whose entries are compared in
            // full.
            if (Time.FrameCount != 2) return;
            // All four requests are made in one Update but take effect at different points: the
            // routine's first step right away, the zero-delay invoke after the Update systems, the
            // posted action after LateUpdate, and the destruction after the tweens.
            StartRoutine(Routine());
            Invoke(nameof(Delayed), 0f);
            MainThread.Post(() => Journal.Add("posted"));
            Node.Destroy(Victim);
        }

        protected override void LateUpdate() => Journal.Add("LateUpdate");

        private void Delayed() => Journal.Add("invoke");

        private System.Collections.IEnumerator Routine()
        {
            Journal.Add("routine:first-step");
            // Yielding null waits for the next frame, where the routine resumes after the Update
            // systems.
            yield return null;
            Journal.Add("routine:second-step");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        // Systems are added in reverse, so the right order can only come from their phase and not
        // from the order of adding.
        foreach (var phase in Enum.GetValues<EnginePhase>().Reverse()) game.Host.AddSystem(new PhaseSystem(phase, journal));
        var victim = new Node("victim");
        victim.AddComponent<Victim>();
        new Node("n").AddComponent<Everything>().Victim = victim;
        // The first frame gets start-up out of the way, and its entries are thrown away.
        game.Step();
        journal.Clear();
        game.Step();
        Assert.Equal([
            "system:Input", "FixedUpdate", "system:FixedUpdate", "Update", "routine:first-step", "system:Update",
            "invoke", "LateUpdate", "system:LateUpdate", "posted", "system:Tweens", "victim:OnDestroy", "system:Draw",
        ], journal.Entries);
        journal.Clear();
        game.Step();
        // Six entries are enough to show where a waiting routine resumes. Nothing new is queued,
        // as the frame count is now 3.
        Assert.Equal(["system:Input", "FixedUpdate", "system:FixedUpdate", "Update", "system:Update", "routine:second-step"], journal.Entries.Take(6));
    }

    [Fact]
    public void Systems_run_by_order_then_by_adding_and_can_be_removed()
    {
        // Added first but with order 10, so it has to run after the two that keep the default
        // order. Those two run in the order they were added.
        var late = new PhaseSystem(EnginePhase.Update, journal, () => journal.Add("late"));
        game.Host.AddSystem(late, order: 10);
        game.Host.AddSystem(new PhaseSystem(EnginePhase.Update, journal, () => journal.Add("first")));
        game.Host.AddSystem(new PhaseSystem(EnginePhase.Update, journal, () => journal.Add("second")));
        game.Step();
        // Drops the "system:Update" markers and leaves only what the actions wrote.
        Assert.Equal(["first", "second", "late"], journal.Entries.Where(e => !e.StartsWith("system", StringComparison.Ordinal)));
        Assert.True(game.Host.RemoveSystem(late));
        journal.Clear();
        game.Step();
        Assert.DoesNotContain("late", journal.Entries);
    }

    [Theory]
    [InlineData("disable-later")]
    [InlineData("destroy-later")]
    [InlineData("deactivate-later-node")]
    [InlineData("disable-self")]
    public void Behaviour_stopped_earlier_in_the_frame_does_not_update(string action)
    {
        var first = new Node("first").AddComponent<Recorder>();
        // Created after first, so its Update comes later in the frame and can still be prevented
        // by first's.
        var second = new Node("second").AddComponent<Recorder>();
        game.Step();
        journal.Clear();
        first.OnUpdate = _ =>
        {
            switch (action)
            {
                case "disable-later": second.Enabled = false; break;
                case "destroy-later": Node.Destroy(second); break;
                case "deactivate-later-node": second.Node.SetActive(false); break;
                case "disable-self": first.Enabled = false; break;
            }
        };
        game.Step();
        var updated = journal.Entries.Where(e => e.EndsWith(":Update", StringComparison.Ordinal) || e.EndsWith(":LateUpdate", StringComparison.Ordinal));
        // A behaviour that disables itself finishes its Update but gets no LateUpdate, while the
        // other runs both. In the remaining cases second gets neither.
        if (action == "disable-self") Assert.Equal(["first:Update", "second:Update", "second:LateUpdate"], updated);
        else Assert.Equal(["first:Update", "first:LateUpdate"], updated);

        // The lists stay consistent afterwards.
        first.OnUpdate = null;
        journal.Clear();
        game.Step();
        // One behaviour is left running in every case. The colon in the suffix keeps "LateUpdate"
        // entries from matching.
        Assert.Single(journal.Entries, e => e.EndsWith(":Update", StringComparison.Ordinal));
    }
}
