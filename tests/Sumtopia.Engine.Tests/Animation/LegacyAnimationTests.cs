/*
 * Checks the two simpler players: LegacyAnimation, which plays clips by name without a controller,
 * and SpriteFrameAnimation, which swaps pictures on a SpriteRenderer. Both run in a headless game
 * at 0.1 s a frame, so expected positions and pictures follow from the number of steps. Automatic
 * play is turned off in the clip tests so that nothing moves before Play is called.
 */
using System.Numerics;
using Sumtopia.Engine.Animation;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    private readonly HeadlessGame game = new(frameDelta: 0.1f);

    public LegacyAnimationTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Moves the node itself in a straight line from the origin to the target in 1 s, so after n
    /// steps it has covered n tenths of the way.
    /// </summary>
    private static AnimationClip Move(string name, Vector3 to, bool loop = false) =>
        new(name, [new TransformCurve("", TransformProperty.LocalPosition, new Vector3Curve((0f, Vector3.Zero), (1f, to)))], loop: loop);

    [Fact]
    public void Clips_play_by_name_and_report_while_they_play()
    {
        var node = new Node("door");
        var anim = node.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Move("open", new Vector3(0, 4, 0)));
        anim.AddClip(Move("spin", new Vector3(4, 0, 0), loop: true));

        Assert.False(anim.IsPlaying);
        Assert.True(anim.Play("open"));
        game.Step(5);
        Assert.True(anim.IsPlayingClip("open"));
        Assert.Equal(2f, node.Transform.LocalPosition.Y, 4);
        // Eleven steps make 1.1 s, past the end of the clip: playback stops, but the node keeps
        // the final pose.
        game.Step(6);
        Assert.False(anim.IsPlaying);
        Assert.Equal(4f, node.Transform.LocalPosition.Y, 4);

        // An unknown name is reported by the return value, not by an exception.
        Assert.False(anim.Play("fly"));
        anim.Play("spin");
        // 2.5 s into a looping 1 s clip is halfway through the third pass, so x is 2 of 4.
        game.Step(25);
        Assert.True(anim.IsPlayingClip("spin"));
        Assert.Equal(2f, node.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Crossfade_blends_from_the_pose_it_left()
    {
        var node = new Node("n");
        var anim = node.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Move("up", new Vector3(0, 10, 0)));
        // Lasts 2 s so that it is still playing when the 0.4 s fade has finished.
        anim.AddClip(new AnimationClip("home", [new TransformCurve("", TransformProperty.LocalPosition, new Vector3Curve((0f, Vector3.Zero)))], length: 2f));
        anim.Play("up");
        game.Step(5); // y = 5
        anim.CrossFade("home", 0.4f);
        game.Step(1);
        // The pose left behind is frozen at 5; had "up" moved on to 6 during the fade, the result
        // would be 4.5.
        Assert.Equal(3.75f, node.Transform.LocalPosition.Y, 3); // a quarter of the way from 5 to 0
        game.Step(3);
        Assert.Equal(0f, node.Transform.LocalPosition.Y, 3);
        Assert.True(anim.IsPlayingClip("home"));
    }

    [Fact]
    public void Sprite_frames_advance_at_their_rate_and_a_one_shot_completes_on_the_last()
    {
        var tex = Texture.SolidColor(Color.White);
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite(tex, name: "f" + i)).ToArray();
        var node = new Node("coin");
        var renderer = node.AddComponent<SpriteRenderer>();
        var anim = node.AddComponent<SpriteFrameAnimation>();
        anim.Frames = frames;
        anim.FramesPerSecond = 5f;
        anim.Loop = false;
        var completed = 0;
        anim.Completed += () => completed++;

        var seen = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            game.Step();
            seen.Add(renderer.Sprite?.Name ?? "-");
        }
        // frame k shows 0.1 k seconds; the last picture holds 0.2 s, then the run completes
        Assert.Equal(["f0", "f1", "f1", "f2", "f2", "f3", "f3", "f3", "f3", "f3", "f3", "f3"], seen);
        // The run completes at 0.8 s, on the eighth step. The four steps after that show that the
        // last picture stays and the event is not raised again.
        Assert.Equal(1, completed);
        Assert.False(anim.IsPlaying);
    }
}
