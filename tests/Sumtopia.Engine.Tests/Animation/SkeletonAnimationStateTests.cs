/*
 * Checks how SkeletonAnimationState plays, layers, queues and clears animations on a skeleton from
 * SkeletonFixture. The constructor subscribes to the state's events and logs each as
 * "frame:kind:name", so tests compare both order and timing. Run does what a game frame would:
 * Update advances time, then Apply poses the skeleton. The expected numbers rest on "wave" lasting
 * 1 s, firing "splash" halfway and turning the arm steadily from 0 to 90 degrees.
 */
using Sumtopia.Engine.Animation.Skeletal;

namespace Sumtopia.Engine.Tests.Animation;

public sealed class SkeletonAnimationStateTests
{
    private readonly Skeleton skeleton;
    private readonly SkeletonAnimationState state;
    private readonly List<string> log = [];
    private int frame;

    public SkeletonAnimationStateTests()
    {
        var data = SkeletonFixture.Load();
        skeleton = new Skeleton(data);
        state = new SkeletonAnimationState(data);
        // Subscribed before any listener a test adds, so an event is logged before that listener
        // can react to it and cause further entries.
        state.Start += e => log.Add($"{frame}:start:{e.Animation.Name}");
        state.Complete += e => log.Add($"{frame}:complete:{e.Animation.Name}");
        state.End += e => log.Add($"{frame}:end:{e.Animation.Name}");
        state.Event += (e, ev) => log.Add($"{frame}:event:{ev.Name}:{ev.Int}:{ev.String}");
    }

    private void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++)
        {
            frame++;
            state.Update(dt);
            state.Apply(skeleton);
        }
    }

    /// <summary>
    /// Each row pairs a frame time with the first frame whose total reaches 1 s; 0.3 s needs four
    /// frames, as three give only 0.9. Sums of 1/60 need not come to exactly 1, yet completion is
    /// still due on frame 60.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.02f, 50)]
    [InlineData(0.3f, 4)] // overshoots: completes in the frame that passes the end
    public void Non_looping_track_completes_once_on_its_last_frame_and_holds_it(float dt, int completionFrame)
    {
        state.SetAnimation(0, "wave", loop: false);
        // Stops one frame short, so a completion that comes too early is caught as well as a late
        // one.
        Run(completionFrame - 1, dt);
        Assert.DoesNotContain(log, l => l.Contains(":complete:", StringComparison.Ordinal));

        Run(1, dt);
        Assert.Equal($"{completionFrame}:complete:wave", log.Last());
        Assert.Equal(90f, skeleton.FindBone("arm")!.Rotation, 3);
        // A finished animation stays current on its track, which is why the arm keeps its last
        // angle during the 30 frames that follow.
        Assert.True(state.GetCurrent(0)!.IsComplete);

        Run(30, dt);
        Assert.Single(log, l => l.Contains(":complete:", StringComparison.Ordinal));
        Assert.Equal(90f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Looping_track_fires_its_event_and_completion_once_per_pass()
    {
        state.SetAnimation(0, "wave", loop: true);
        Run(35, 0.1f);
        // The start is reported in frame 1 although the animation was set before any frame ran,
        // and it is not repeated when the loop comes round.
        Assert.Equal(
            [
                "1:start:wave", "5:event:splash:3:half", "10:complete:wave",
                "15:event:splash:3:half", "20:complete:wave",
                "25:event:splash:3:half", "30:complete:wave",
                "35:event:splash:3:half",
            ],
            log);
    }

    [Fact]
    public void Frame_longer_than_the_animation_reports_every_pass_it_skipped()
    {
        state.SetAnimation(0, "wave", loop: true);
        // 2.6 s passes the event at 0.5, 1.5 and 2.5 s and the end at 1 and 2 s, and the log must
        // interleave them in that order.
        Run(1, 2.6f);
        Assert.Equal(["1:start:wave", "1:event:splash:3:half", "1:complete:wave", "1:event:splash:3:half", "1:complete:wave", "1:event:splash:3:half"], log);
    }

    [Fact]
    public void Higher_track_overrides_only_what_it_keys()
    {
        state.SetAnimation(0, "wave", loop: true);
        state.SetAnimation(1, "lift", loop: true);
        Run(5, 0.1f);
        Assert.Equal(-45f, skeleton.FindBone("arm")!.Rotation, 3);  // from lift
        Assert.Equal(2f, skeleton.FindBone("body")!.ScaleY, 3);     // still from wave

        state.ClearTrack(1);
        Run(1, 0.1f);
        // Wave kept running beneath the higher track: after six frames it is at 0.6 s, and 0.6 of
        // 90 degrees is 54.
        Assert.Equal(54f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Completion_listener_can_switch_to_a_looping_idle()
    {
        state.Complete += e =>
        {
            // The name check keeps wave's own completions from restarting it.
            if (e.Animation.Name == "lift") state.SetAnimation(0, "wave", loop: true);
        };
        state.SetAnimation(0, "lift", loop: false);
        Run(3, 0.2f);
        // Replacing lift inside its completion ends it at once, in frame 2, while wave's start is
        // reported by the next update.
        Assert.Equal(["1:start:lift", "2:complete:lift", "2:end:lift", "3:start:wave"], log);
        Assert.Equal("wave", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Queued_animation_starts_after_the_first_pass_plus_its_delay()
    {
        state.SetAnimation(0, "lift", loop: true);
        state.AddAnimation(0, "wave", loop: false, delay: 0.2f);
        Run(3, 0.2f);
        // Although lift loops, the queued entry replaces it after a single pass: the pass
        // completes in frame 2 and the 0.2 s delay moves the switch to frame 3.
        Assert.Equal(["1:start:lift", "2:complete:lift", "3:end:lift", "3:start:wave"], log);
        // Five frames of 0.2 s cover the 1 s of wave, which began in frame 3.
        Run(5, 0.2f);
        Assert.Equal("8:complete:wave", log.Last());
    }

    [Fact]
    public void Time_scales_of_state_and_entry_multiply()
    {
        state.TimeScale = 2f;
        state.SetAnimation(0, "wave", loop: false).TimeScale = 0.25f;
        // The scales multiply to 0.5, so a frame advances wave by 0.05 s: 0.95 s after 19 frames
        // and the full 1 s after 20.
        Run(19, 0.1f);
        Assert.DoesNotContain(log, l => l.Contains("complete", StringComparison.Ordinal));
        Run(1, 0.1f);
        Assert.Equal("20:complete:wave", log.Last());
    }

    [Fact]
    public void Clearing_ends_entries_and_returns_to_the_setup_pose()
    {
        state.SetAnimation(0, "wave", loop: true);
        state.AddAnimation(0, "lift", loop: true);
        Run(3, 0.1f);
        state.ClearTracks();
        // The end is reported during ClearTracks itself, without waiting for another update, so it
        // still carries frame 3.
        Assert.Equal("3:end:wave", log.Last());
        // The bones are checked after one more Update and Apply, with no track left to pose them.
        Run(1, 0.1f);
        Assert.Equal(0f, skeleton.FindBone("arm")!.Rotation);
        Assert.Equal(1f, skeleton.FindBone("body")!.ScaleY);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void Unknown_animation_is_refused_with_its_name()
    {
        // The name is checked when the animation is set, so a misspelling fails at the call and
        // not in a later frame.
        var e = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "Dance", true));
        Assert.Contains("'Dance'", e.Message, StringComparison.Ordinal);
    }
}
