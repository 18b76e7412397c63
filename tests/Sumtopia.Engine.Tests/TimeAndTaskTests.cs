/*
 * Checks the engine's clock, fixed steps, routines, invokes and task awaits by stepping a headless
 * game by hand and looking at which frame things happen. Each test gets a fresh game with an
 * emptied scene, and unless a test passes its own delta a step adds 0.1 s. The nested Host
 * behaviour writes entries such as "ping@3" into Seen, with the frame count at that moment, so
 * order and timing are compared together. Time is static and shows the game that was stepped last.
 */
using System.Collections;

namespace Sumtopia.Engine.Tests;

public sealed class TimeAndTaskTests : IDisposable
{
    // 0.1 s frames make the arithmetic of waits easy to read.
    private readonly Testing.HeadlessGame game = new(frameDelta: 0.1f, testAwaitsOnMainThread: false);

    public TimeAndTaskTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    private sealed class Host : Behaviour
    {
        public List<string> Seen { get; } = [];

        public void Ping() => Seen.Add($"ping@{Time.FrameCount}");

        /// <summary>
        /// The code before the yield runs inside StartRoutine, so "start" carries the frame of the
        /// caller and "resumed" the frame in which the wait ended.
        /// </summary>
        public IEnumerator Steps(object wait)
        {
            Seen.Add($"start@{Time.FrameCount}");
            yield return wait;
            Seen.Add($"resumed@{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            Seen.Add("outer");
            yield return Inner();
            Seen.Add($"outer-after@{Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            Seen.Add("inner");
            yield return null;
            Seen.Add($"inner-after@{Time.FrameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Seen.Add($"tick@{Time.FrameCount}");
                yield return null;
            }
        }
    }

    private Host NewHost() => new Node("host").AddComponent<Host>();

    [Fact]
    public void Frame_delta_is_clamped_and_scaled_time_stops_at_scale_zero()
    {
        // A frame of 5 s counts as only 1/3 s. The three frames at scale zero then add 0.3 s to
        // unscaled time and nothing to game time, while all four frames are counted.
        game.Host.StepFrame(5f);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 0f;
        game.Step(3);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f / 3f, Time.GameTime, 4);
        Assert.Equal(1f / 3f + 0.3f, Time.UnscaledTime, 4);
        Assert.Equal(4, Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    /// <summary>
    /// The cases imply a fixed step of 0.02 s and at most five steps a frame: 0.1 s gives 5, 0.3 s
    /// would give 15 but is cut to 5, and 0.1 s at half speed is 0.05 s, which holds 2 whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.3f, 1f, 5)] // more than the step budget: the backlog is dropped
    [InlineData(0.1f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 0)]
    public void Fixed_steps_per_frame_follow_scaled_time_within_the_budget(float frame, float scale, int expected)
    {
        var journal = Journal.Current = new Journal();
        new Node("f").AddComponent<FixedRecorder>();
        Time.TimeScale = scale;
        game.Host.StepFrame(frame);
        Assert.Equal(expected, journal.Entries.Count(e => e == "f:FixedUpdate"));
    }

    [Theory]
    [InlineData(false, 0.5f, 6)] // scaled time at half speed: 0.05 s per frame
    [InlineData(true, 0.5f, 3)]  // unscaled ignores the scale
    [InlineData(false, 1f, 3)]
    public void Delay_completes_on_the_frame_its_time_has_passed(bool ignoreTimeScale, float scale, int expectedFrame)
    {
        Time.TimeScale = scale;
        var delay = GameTask.Delay(0.3f, ignoreTimeScale);
        var frames = 0;
        // The limit of 50 frames turns a delay that never completes into a failed assertion
        // instead of a hang.
        while (!delay.IsCompleted && frames < 50)
        {
            game.Step();
            frames++;
        }
        Assert.Equal(expectedFrame, frames);
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 3)]
    public void Routine_waits_scaled_or_realtime(bool realtime, int expectedFrame)
    {
        var host = NewHost();
        // This step makes the routine start in frame 1. At half speed 0.3 s of scaled time takes 6
        // frames, so it resumes in frame 7; in real time it takes 3 and resumes in frame 4.
        game.Step();
        Time.TimeScale = 0.5f;
        host.StartRoutine(host.Steps(realtime ? new WaitForSecondsRealtime(0.3f) : new WaitForSeconds(0.3f)));
        game.Step(10);
        Assert.Equal(["start@1", $"resumed@{1 + expectedFrame}"], host.Seen);
    }

    [Fact]
    public void Nested_routines_run_inline_and_resume_their_parent_in_the_same_frame()
    {
        var host = NewHost();
        game.Step();
        host.StartRoutine(host.Outer());
        // Both entries are there before any step: starting the outer routine runs straight into
        // the inner one up to its first yield.
        Assert.Equal(["outer", "inner"], host.Seen);
        game.Step();
        Assert.Equal(["outer", "inner", "inner-after@2", "outer-after@2"], host.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routine_whose_wait_condition_throws_is_logged_and_ended_and_the_frame_goes_on(bool until)
    {
        var host = NewHost();
        var other = NewHost();
        Func<bool> broken = () => throw new InvalidOperationException("broken condition");
        var failing = host.StartRoutine(host.Steps(until ? new WaitUntil(broken) : new WaitWhile(broken)));
        other.StartRoutine(other.Forever());

        game.Step(2);
        Assert.True(failing.IsDone);
        Assert.Equal(["start@0"], host.Seen);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], other.Seen);
        // Exactly one error over two frames shows that the broken condition is not evaluated again
        // after it threw, and the other host's ticks show that the frame carried on.
        Assert.Single(game.Errors, e => e.Contains("broken condition", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_stop_when_the_node_is_deactivated_or_destroyed_but_not_when_only_disabled()
    {
        var host = NewHost();
        var routine = host.StartRoutine(host.Forever());
        game.Step();
        host.Enabled = false;
        game.Step();
        Assert.False(routine.IsDone);
        // The three entries are the tick at the start and one for each step, including the step
        // taken while the host was disabled.
        Assert.Equal(3, host.Seen.Count);

        host.Node.SetActive(false);
        // Deactivating ends the routine at once, without waiting for a step.
        Assert.True(routine.IsDone);
        game.Step(2);
        Assert.Equal(3, host.Seen.Count);

        host.Node.SetActive(true);
        host.Enabled = true;
        var second = host.StartRoutine(host.Forever());
        Node.Destroy(host.Node);
        game.Step(2);
        Assert.True(second.IsDone);
        // Only the tick made inside StartRoutine was added; nothing ran after Destroy.
        Assert.Equal(4, host.Seen.Count);
    }

    [Fact]
    public void Invoke_by_name_fires_once_repeats_and_is_cancelled_with_its_owner()
    {
        var host = NewHost();
        // Frames end at 0.1, 0.2 and 0.3 s, so a delay of 0.25 s has first passed in frame 3.
        host.Invoke(nameof(Host.Ping), 0.25f);
        game.Step(5);
        Assert.Equal(["ping@3"], host.Seen);
        Assert.False(host.IsInvoking(nameof(Host.Ping)));

        host.Seen.Clear();
        // Called in frame 5, the first ping is due 0.1 s later in frame 6, and then every 0.2 s,
        // in frames 8 and 10.
        host.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.2f);
        game.Step(5);
        Assert.Equal(["ping@6", "ping@8", "ping@10"], host.Seen);
        host.CancelInvoke(nameof(Host.Ping));
        game.Step(3);
        Assert.Equal(3, host.Seen.Count);

        host.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.1f);
        Node.Destroy(host.Node);
        game.Step(3);
        Assert.Equal(3, host.Seen.Count);
        Assert.Throws<ArgumentException>(() => NewHost().Invoke("Missing", 1f));
    }

    [Fact]
    public void Delay_tied_to_an_owner_is_cancelled_when_it_is_destroyed()
    {
        var host = NewHost();
        // The delay is bound to its owner directly and the wait through the owner's DestroyToken;
        // destroying the node must cancel both.
        var delay = GameTask.Delay(1f, host);
        var wait = GameTask.WaitUntil(() => false, host.DestroyToken);
        game.Step();
        Node.Destroy(host.Node);
        game.Step();
        Assert.True(delay.IsCanceled);
        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public async Task Awaits_resume_on_the_game_thread_in_the_same_frame()
    {
        var log = new List<string>();
        var offThread = Task.Run(() => 42);
        // Waiting here ensures the task is complete before Flow awaits it, so Flow passes that
        // await without leaving frame 1.
        await offThread;
        var gate = new TaskCompletionSource();

        async Task Flow()
        {
            log.Add($"begin@{Time.FrameCount}");
            // Already complete: no suspension at all.
            var value = await offThread;
            log.Add($"completed-await@{Time.FrameCount}:{value}");
            await GameTask.NextFrame();
            log.Add($"next-frame@{Time.FrameCount}:{MainThread.IsMainThread}");
            await gate.Task;
            log.Add($"after-gate@{Time.FrameCount}:{MainThread.IsMainThread}");
        }

        var started = false;
        var host = NewHost();
        var recorder = host.Node.AddComponent<Recorder>();
        recorder.OnUpdate = _ =>
        {
            // The update callback comes every frame, but Flow must begin only once, from inside a
            // frame.
            if (started) return;
            started = true;
            Flow().Forget();
        };
        game.Step(2);
        Assert.Equal(["begin@1", "completed-await@1:42", "next-frame@2:True"], log);

        // Completed from another thread between frames: runs in the next frame's main-thread phase.
        await Task.Run(() => gate.SetResult());
        // Still three entries: setting the result on a pool thread must not run the rest of Flow
        // there.
        Assert.Equal(3, log.Count);
        game.Step();
        Assert.Equal("after-gate@3:True", log[^1]);
    }

    [Fact]
    public async Task Posts_from_other_threads_run_once_per_frame_on_the_game_thread()
    {
        var ran = new List<int>();
        await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() => MainThread.Post(() => ran.Add(i)))));
        Assert.Empty(ran);
        // A post made while posts are being run waits for the following frame, so 99 is missing
        // after the first step and last after the second. The four others arrive in no fixed order
        // and are sorted before comparing.
        MainThread.Post(() => MainThread.Post(() => ran.Add(99)));
        game.Step();
        Assert.Equal([0, 1, 2, 3], ran.Order());
        game.Step();
        Assert.Equal(99, ran[^1]);
    }

    [Fact]
    public void Forget_logs_failures_but_not_cancellations()
    {
        Task.FromException(new InvalidOperationException("broken flow")).Forget("menu");
        Task.FromCanceled(new CancellationToken(true)).Forget();
        Assert.Equal(["menu: System.InvalidOperationException: broken flow"], game.Errors);
    }
    [Fact]
    public void two_hosts_in_one_process_each_keep_their_own_clock_waits_and_fixed_steps()
    {
        using var other = new Testing.HeadlessGame(frameDelta: 0.1f, testAwaitsOnMainThread: false);
        other.EmptyScene();
        game.Step();
        // game was stepped last, so the delay belongs to its clock: started at 0.1 s, it is due at
        // 0.6 s, in frame 6. The ten steps of the other game add a full second to that game's
        // clock only, which is why the delay is still open at frame 5.
        var mine = GameTask.Delay(0.5f);
        other.Step(10);
        Assert.Equal((1f, 10), (Time.GameTime, Time.FrameCount));
        game.Step(4);
        Assert.Equal((0.5f, 5), ((float)Math.Round(Time.GameTime, 4), Time.FrameCount));
        Assert.Equal(0.5f, Time.FixedTime, 4);
        Assert.False(mine.IsCompleted);
        game.Step();
        Assert.True(mine.IsCompleted);
    }
}
