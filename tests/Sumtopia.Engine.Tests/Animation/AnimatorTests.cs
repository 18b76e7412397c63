/*
 * Checks how an Animator takes triggers, fires clip events, moves nodes and blends between states.
 * Each test gets a fresh headless game running at 0.1 s a frame, with a "player" node whose
 * Animator drives the child "Arm" and whose ClipEventLog records events as "name@frame". Most
 * timing follows from one rule: a transition is taken after the frame's update, so the new state
 * first advances in the following frame. Step keeps the frame counter in line with the game; tests
 * that call Advance directly leave it at 0.
 */
using System.Numerics;
using Sumtopia.Engine.Animation;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessGame game = new(frameDelta: 0.1f);
    private readonly Node model;
    private readonly Animator animator;
    private readonly ClipEventLog log;
    private int frame;

    public AnimatorTests()
    {
        game.EmptyScene();
        model = new Node("player");
        var arm = new Node("Arm");
        arm.SetParent(model);
        log = model.AddComponent<ClipEventLog>();
        // The delegate reads the field when an event arrives, so an entry carries the frame in
        // which it fired, not the value at setup.
        log.FrameOf = () => frame;
        animator = model.AddComponent<Animator>();
        animator.Controller = BuildController();
    }

    public void Dispose() => game.Dispose();

    private static AnimatorController BuildController()
    {
        var idle = new AnimationClip("idle",
            [new TransformCurve("Arm", TransformProperty.LocalEulerAngles, new Vector3Curve((0f, Vector3.Zero), (1f, new Vector3(0, 0, 10))))],
            [new ClipEvent(0f, "Animation_Idle_Start")], loop: true);
        // No length is given, so the clip runs to its last key and event at 0.5 s, which is five
        // frames.
        var shoot = new AnimationClip("shoot",
            [new TransformCurve("Arm", TransformProperty.LocalPosition, new Vector3Curve((0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0))))],
            [new ClipEvent(0.3f, "Animation_BallInBasket"), new ClipEvent(0.5f, "SetAnimation_Finished_Answer")]);
        // With no curves and a single event at 0 s, nothing else would give this clip a duration,
        // hence the explicit length.
        var win = new AnimationClip("win", [], [new ClipEvent(0f, "Shout", "yay")], length: 1f, loop: true);
        var c = new AnimatorController();
        c.AddState("idle", idle, isDefault: true);
        c.AddState("shoot", shoot);
        c.AddState("win", win);
        c.AddTransition("idle", "shoot", trigger: "answer_true", duration: 0f);
        // The exit time is a fraction of the clip, not seconds: 1 means the full 0.5 s of the
        // shot. Having no trigger, this transition brings idle back by itself.
        c.AddTransition("shoot", "idle", exitTime: 1f, duration: 0f);
        c.AddAnyStateTransition("win", "win", duration: 0f);
        return c;
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            frame++;
            game.Step();
        }
    }

    [Fact]
    public void Trigger_plays_the_clip_and_each_of_its_events_fires_once_then_idle_resumes()
    {
        Step(3);
        Assert.Equal(["Idle_Start@1"], log.Calls);

        animator.SetTrigger("answer_true");
        Step(1); // the transition is taken after this frame's idle update
        Assert.True(animator.IsInState("shoot"));
        Assert.False(animator.IsTriggerSet("answer_true"));
        // The shot starts at the end of frame 4, so its 0.3 s event falls in frame 7 and its 0.5 s
        // event in frame 9. Idle resumes in frame 10 and has played only 0.7 s by frame 16, too
        // short for a second pass to log another start.
        Step(12);

        Assert.Equal(["Idle_Start@1", "BallInBasket@7", "Finished_Answer@9", "Idle_Start@10"], log.Calls);
        Assert.True(animator.IsInState("idle"));
    }

    [Fact]
    public void Trigger_set_twice_before_use_still_plays_once()
    {
        animator.SetTrigger("answer_true");
        animator.SetTrigger("answer_true");
        // One shot is over by frame 6, so 20 frames leave room for a second one to show up if
        // triggers were counted rather than merely set.
        Step(20);
        Assert.Single(log.Calls, c => c.StartsWith("Finished_Answer", StringComparison.Ordinal));
    }

    [Fact]
    public void Trigger_set_during_the_clip_waits_for_a_state_that_uses_it()
    {
        animator.SetTrigger("answer_true");
        Step(3);
        animator.SetTrigger("answer_true"); // while shooting: kept until idle can use it
        // The first shot ends in frame 6, idle takes the waiting trigger in frame 7, and the
        // second shot ends in frame 12.
        Step(20);
        Assert.Equal(2, log.Calls.Count(c => c.StartsWith("Finished_Answer", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_event_handler_that_restarts_the_state_cuts_off_the_rest_of_the_old_pass()
    {
        animator.SetTrigger("answer_true");
        animator.Advance(0.1f);
        Assert.True(animator.IsInState("shoot"));
        // Drops idle's start event, so the expected lists hold only events of the shot.
        log.Calls.Clear();
        var restarted = false;
        log.OnCall = call =>
        {
            // Restarts only once; otherwise the second Advance would be cut off at 0.3 s as well
            // and never reach the finish event.
            if (call != "BallInBasket" || restarted) return;
            restarted = true;
            animator.Play("shoot");
        };

        animator.Advance(0.6f); // passes both events of the shot; the first restarts it
        Assert.Equal(["BallInBasket@0"], log.Calls);

        animator.Advance(0.6f);
        Assert.Equal(["BallInBasket@0", "BallInBasket@0", "Finished_Answer@0"], log.Calls);
    }

    [Fact]
    public void Clip_moves_the_child_transform_and_holds_the_end()
    {
        animator.SetTrigger("answer_true");
        Step(1);
        Step(3); // 0.3 s into the shot
        // 0.3 s of the 0.5 s move is three fifths of the way to y = 2, which is 1.2.
        Assert.Equal(1.2f, model.Find("Arm")!.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Any_state_trigger_interrupts_and_sends_the_event_parameter()
    {
        animator.SetTrigger("answer_true");
        Step(3);
        animator.SetTrigger("win");
        // Frame 4 still advances the shot before win is taken; win's event at 0 s then fires in
        // frame 5.
        Step(2);
        Assert.True(animator.IsInState("win"));
        Assert.Contains("Shout:yay@5", log.Calls);
        Assert.DoesNotContain(log.Calls, c => c.StartsWith("Finished_Answer", StringComparison.Ordinal));
    }

    [Fact]
    public void Looping_state_fires_its_start_event_every_pass()
    {
        // 31 frames make 3.1 s, just past the fourth start, so the count does not hang on rounding
        // at exactly 3 s.
        Step(31); // idle is 1 s long: passes start at 0, 1, 2 and 3 s
        Assert.Equal(4, log.Calls.Count);
    }

    [Fact]
    public void Transition_with_a_duration_blends_from_the_pose_it_left()
    {
        // The empty path targets the animated node itself, and a single key holds a constant pose,
        // so any height between 4 and 0 can only come from the blend.
        var up = new AnimationClip("up", [new TransformCurve("", TransformProperty.LocalPosition, new Vector3Curve((0f, new Vector3(0, 4, 0))))], length: 1f, loop: true);
        var down = new AnimationClip("down", [new TransformCurve("", TransformProperty.LocalPosition, new Vector3Curve((0f, Vector3.Zero)))], length: 1f, loop: true);
        var c = new AnimatorController();
        c.AddState("up", up, isDefault: true);
        c.AddState("down", down);
        c.AddTransition("up", "down", trigger: "drop", duration: 0.4f);
        var node = new Node("lift");
        var lift = node.AddComponent<Animator>();
        lift.Controller = c;
        Step(2);
        Assert.Equal(4f, node.Transform.LocalPosition.Y, 4);

        lift.SetTrigger("drop");
        Step(1); // taken at the end of this frame
        Step(1); // a quarter of the fade
        // 0.1 s of the 0.4 s fade takes a quarter off the height: 4 becomes 3. Three more frames
        // finish the fade.
        Assert.Equal(3f, node.Transform.LocalPosition.Y, 3);
        Step(3);
        Assert.Equal(0f, node.Transform.LocalPosition.Y, 3);
    }
}
