/*
 * Drives the tween engine with a hand-fed clock. Tweens made by the static Tween methods land in
 * TweenManager.Default, which the constructor replaces for each test, and time passes only when
 * Run or a direct Update call advances that manager. Tests then compare the tweened variable, the
 * callbacks that ran and the tweens still held. Most variables are captured locals, read and
 * written through the getter and setter given to the tween.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Tweens;

namespace Sumtopia.Engine.Tests.Tweens;

public class TweenTests : IDisposable
{
    private readonly TweenManager _manager = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with an empty manager. The Count
    /// assertions and KillAll rely on that.
    /// </summary>
    public TweenTests()
    {
        TweenManager.Default = _manager;
    }

    /// <summary>
    /// Tweens left running by a test stay behind in its own manager and can't be updated through
    /// the static default later.
    /// </summary>
    public void Dispose() => TweenManager.Default = new TweenManager();

    /// <summary>
    /// Rounds to a whole number of updates, because a plain cast could lose a step when the float
    /// quotient falls just under an integer. Run(0.5f) makes 5 updates and Run(5f, 1f / 60) makes
    /// 300.
    /// </summary>
    private void Run(float seconds, float dt = 0.1f, float unscaledFactor = 1f)
    {
        int steps = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < steps; i++) _manager.Update(dt, dt * unscaledFactor);
    }

    /// <summary>
    /// A reference type that can serve as a tween target, with a flag that lets a test declare it
    /// destroyed.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public bool Gone;
    }

    [Fact]
    public void Value_tween_reaches_its_end_once_and_completes_once()
    {
        float v = 2;
        int completed = 0;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Halfway along a linear ease: 2 + (10 - 2) * 0.5 = 6.
        Run(0.5f);
        Assert.Equal(6f, v, 3);
        // Runs half a second past the end. The value must stop exactly on 10, the callback must
        // not repeat, and the manager must have let go of the tween.
        Run(1f);
        Assert.Equal(10f, v);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void On_complete_has_one_slot()
    {
        float v = 0;
        var calls = new List<string>();
        // The second OnComplete replaces the first instead of adding to it, so code that chains
        // onto somebody else's tween silences the earlier callback.
        Tween.To(() => v, x => v = x, 1f, 0.2f).OnComplete(() => calls.Add("first")).OnComplete(() => calls.Add("second"));
        Run(0.5f);
        Assert.Equal(["second"], calls);
    }

    /// <summary>
    /// A plain kill freezes the value at 0.5 and skips OnComplete; a completing kill jumps to 1 and
    /// calls it once. The extra second run afterwards must change neither result.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_or_completes(bool complete, float expectedValue, int expectedCompletions)
    {
        float v = 0;
        int completed = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Run(0.5f);
        t.Kill(complete);
        Run(1f);
        Assert.Equal(expectedValue, v, 3);
        Assert.Equal(expectedCompletions, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Destroyed_target_kills_its_tweens_without_completing()
    {
        var box = new Box();
        // The test for a vanished target is a static hook, so the previous one is kept and put
        // back in the finally block even when an assertion fails.
        var previous = TweenManager.TargetGoneTest;
        TweenManager.TargetGoneTest = o => o is Box b && b.Gone;
        try
        {
            int completed = 0;
            var t = Tween.To(() => box.Value, x => box.Value = x, 1f, 1f).SetTarget(box).OnComplete(() => completed++);
            Run(0.3f);
            float before = box.Value;
            // Nobody calls Kill here: the manager has to notice the flag during its updates, and
            // must do so before writing to the box again.
            box.Gone = true;
            Run(1f);
            Assert.True(t.IsKilled);
            Assert.Equal(before, box.Value);
            Assert.Equal(0, completed);
        }
        finally
        {
            TweenManager.TargetGoneTest = previous;
        }
    }

    [Fact]
    public void Kill_by_target_touches_only_that_targets_tweens()
    {
        var a = new Box();
        var b = new Box();
        Tween.To(() => a.Value, x => a.Value = x, 1f, 1f).SetTarget(a);
        Tween.To(() => a.Value, x => a.Value = x, 1f, 1f).SetTarget(a);
        var other = Tween.To(() => b.Value, x => b.Value = x, 1f, 1f).SetTarget(b);
        // The return value is the number of tweens killed, which is two for a, while the tween on
        // b carries on.
        Assert.Equal(2, Tween.KillTweensOf(a));
        Assert.False(Tween.IsTweening(a));
        Assert.True(other.IsActive);
    }

    [Fact]
    public async Task Awaiting_a_tween_resumes_on_completion_and_a_killed_tween_cancels()
    {
        float v = 0;
        var done = Tween.To(() => v, x => v = x, 1f, 0.3f);
        var killed = Tween.To(() => v, x => v = x, 1f, 5f);
        var doneTask = done.ToTask();
        var killedTask = killed.ToTask();
        // Half a second finishes the 0.3 s tween and leaves the 5 s one far from its end.
        Run(0.5f);
        // The kill must come before the awaits. Nothing updates the manager while the test is
        // waiting, so a task whose tween is still running would never finish.
        killed.Kill();
        await doneTask;
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => killedTask);
        await done; // already complete: returns at once
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Loops_end_where_their_last_loop_ends(LoopType type, int loops, float expected)
    {
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // At 1.5 s Restart is halfway up its second loop and Yoyo halfway back down, so both read
        // 0.5.
        Run(1.5f);
        Assert.Equal(type == LoopType.Yoyo ? 0.5f : 0.5f, v, 3);
        // Goes past the total length. An even number of Yoyo loops ends back at the start value,
        // an odd number at the end value.
        Run(loops);
        Assert.Equal(expected, v, 3);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Endless_loop_keeps_running_until_killed()
    {
        float v = 0;
        // A loop count of -1 means no end; 20 seconds cover 40 loops of half a second.
        var t = Tween.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Run(20f);
        Assert.True(t.IsActive);
        t.Kill();
        // Count is read after one more update, by which time the killed tween must have left the
        // manager.
        _manager.Update(0.1f, 0.1f);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_start_is_read_after_the_delay()
    {
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);
        Run(0.5f);
        v = 4; // changed during the delay: the tween starts from here
        // The clock now stands at 1.5 s: one second of delay and half of the tween. From the
        // changed start that gives 4 + (10 - 4) * 0.5 = 7.
        Run(1f);
        Assert.Equal(7f, v, 3);
        Assert.Equal(4f, ((ValueTween<float>)t).StartValue);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Scaled time stands still while 5 * 0.1 s of unscaled time passes, so only the tween with
        // SetUpdate(true) moves.
        for (int i = 0; i < 5; i++) _manager.Update(0f, 0.1f); // paused game
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void Sequence_runs_appends_joins_inserts_intervals_and_callbacks_on_one_timeline()
    {
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        // Append and AppendInterval extend the timeline, Join starts together with the last
        // appended tween, and Insert uses an absolute time. The inserts fit inside the 2.5 s, so
        // they add nothing to the duration.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))          // 0..1
            .Join(Tween.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear))          // 0..0.5
            .AppendInterval(0.5f)                                                         // 1..1.5
            .AppendCallback(() => log.Add($"cb a={a:0.##}"))                              // 1.5
            .Append(Tween.To(() => b, x => b = x, 3f, 1f).SetEase(Ease.Linear))          // 1.5..2.5
            .Insert(0.25f, Tween.To(() => c, x => c = x, 2f, 0.5f).SetEase(Ease.Linear)) // 0.25..0.75
            .InsertCallback(0.6f, () => log.Add($"insert c={c:0.##}"));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 3);
        // At 0.5 s a is halfway, b has finished its joined tween, and c is 0.25 s into its 0.5 s
        // run, so it reads 1.
        Run(0.5f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b, 3);
        Assert.Equal(1f, c, 3);
        Run(1.0f);
        Assert.Equal(2f, c, 3);
        // At 2 s the second b tween is halfway from 1 to 3.
        Run(0.5f);
        Assert.Equal(2f, b, 3); // second b tween started from b's value at its start (1)
        Run(1f);
        // Callbacks fire in timeline order, not in the order they were added: the one inserted
        // last, at 0.6 s, logs first. There c is (0.6 - 0.25) / 0.5 * 2 = 1.4.
        Assert.Equal(["insert c=1.4", "cb a=1", "done"], log);
        Assert.Equal(3f, b);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_completing_it_finishes_them()
    {
        float a = 0, b = 0;
        int callbacks = 0;
        var killed = Tween.Sequence().Append(Tween.To(() => a, x => a = x, 1f, 1f)).AppendCallback(() => callbacks++);
        var completed = Tween.Sequence().Append(Tween.To(() => b, x => b = x, 1f, 1f)).AppendCallback(() => callbacks++);
        // Stops both sequences inside their first tween, before either callback is due. Completing
        // must then finish the tween and run the callback, while a plain kill must do neither,
        // hence a single callback in total.
        Run(0.3f);
        killed.Kill();
        completed.Kill(complete: true);
        Run(2f);
        Assert.True(a < 1f);
        Assert.Equal(1f, b);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Yoyo_sequence_plays_children_backwards()
    {
        float a = 0;
        var seq = Tween.Sequence().Append(Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // At 1.5 s the sequence is halfway through its backward pass, so the child has gone from 1
        // back to 0.5.
        Run(1.5f);
        Assert.Equal(0.5f, a, 3);
        Run(1f);
        Assert.Equal(0f, a, 3);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Punch_shakes_and_returns_to_the_start()
    {
        var p = new Vector3(1, 2, 3);
        var seen = new List<float>();
        var t = Tween.Punch(() => p, x => p = x, new Vector3(0, 1, 0), 1f, vibrato: 4, elasticity: 0.5f);
        // Twenty updates of 0.05 s cover the whole second, and the list keeps the offset from the
        // resting height of 2. The sampling must be fine enough to catch swings both ways.
        for (int i = 0; i < 20; i++) { _manager.Update(0.05f, 0.05f); seen.Add(p.Y - 2); }
        Assert.Equal(new Vector3(1, 2, 3), p);
        Assert.True(seen.Max() > 0.3f);
        Assert.True(seen.Min() < 0f);
        Assert.True(-seen.Min() < seen.Max(), "backward swings are damped by the elasticity");
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Colour_tween_interpolates_every_channel()
    {
        var c = new Color(0, 0, 0, 0);
        // The channels have different end values, so a swapped or skipped channel shows up at the
        // halfway point.
        Tween.To(() => c, x => c = x, new Color(1, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), c);
    }

    /// <summary>
    /// Covers callbacks that start a new tween on the same target while the kill is still going
    /// through its tweens. Only tweens present when the kill began may be ended; otherwise each
    /// replacement would be killed in turn.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_tweens_whose_end_starts_the_next_leaves_the_new_one_running(bool complete)
    {
        var box = new Box();
        int started = 0;
        void Pulse()
        {
            // capped so the test ends even when every new tween is killed as well
            if (++started > 100) return;
            var t = Tween.To(() => box.Value, x => box.Value = x, started % 2, 1f).SetTarget(box);
            if (complete) t.OnComplete(Pulse);
            else t.OnKill(Pulse);
        }
        Pulse();
        Run(0.3f);

        // One tween is killed and its callback starts the second, which must survive. KillAll then
        // ends that one, which starts the third, so started goes 1, 2, 3.
        Assert.Equal(1, Tween.KillTweensOf(box, complete));
        Assert.Equal(2, started);
        Assert.True(Tween.IsTweening(box));
        _manager.KillAll(complete);
        Assert.Equal(3, started);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_other_tweens_go_on()
    {
        float a = 0, b = 0;
        var errors = new List<string>();
        // Keeps only error messages, and the using declaration ends the listening when the test
        // does.
        using var _ = Log.Listen((level, message) => { if (level == LogLevel.Error) errors.Add(message); });
        // Throws at 0.1 s while the second tween still needs 0.4 s, so reaching 1 proves that the
        // later updates went on.
        Tween.To(() => a, x => a = x, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.To(() => b, x => b = x, 1f, 0.5f);
        Run(1f);
        Assert.Equal(1f, b);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var values = new float[200];
        var positions = new Vector3[200];
        for (int i = 0; i < 100; i++)
        {
            // A for loop has one variable for all its passes, so the lambdas need their own copy;
            // otherwise they would index with its final value.
            int k = i;
            Tween.To(() => values[k], x => values[k] = x, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
            Tween.To(() => positions[k], x => positions[k] = x, Vector3.One, 50f);
        }
        Tween.Sequence().Append(Tween.To(() => values[150], x => values[150] = x, 1f, 100f)).AppendInterval(3);
        // Lets one-time costs such as reading start values and first-call compilation happen
        // before the measurement. The tweens last far longer than the 6 s run, so none ends inside
        // the measured part.
        Run(1f); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(5f, 1f / 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
