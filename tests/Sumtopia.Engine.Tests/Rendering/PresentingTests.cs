/*
 * Checks that a frame goes to the device only when the picture has changed, while the game loop
 * runs on regardless. Each test builds a StillScene, changes something in it and reads from
 * PresentedDuring the numbers of the frames that were presented. Changes lists edits that must
 * show, edits that keep showing every frame, and edits that must cause nothing.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Tests.Support;
using Sumtopia.Engine.Tweens;

namespace Sumtopia.Engine.Tests.Rendering;

public sealed class PresentingTests
{
    /// <summary>
    /// Rows that keep changing must last through the 31 frames checked, about half a second at 60
    /// frames a second, so the tweens take 2 seconds. The animation plays at 60 pictures a second,
    /// so that each game frame has a new one. The last rows touch a hidden sprite, write back an
    /// equal value or only read, and must present nothing.
    /// </summary>
    public static TheoryData<string, Action<StillScene>, bool, bool> Changes => new()
    {
        // what changes, how, whether it reaches the device, whether it keeps changing every frame
        { "a sprite moved", s => s.Front.Transform.LocalPosition += new Vector3(0.5f, 0, 0), true, false },
        { "a hidden sprite shown", s => s.HiddenSprite.Node.SetActive(true), true, false },
        { "a sprite hidden", s => s.Front.Node.SetActive(false), true, false },
        { "a sprite recoloured", s => s.Front.Color = Color.Red, true, false },
        { "sprites re-sorted", s => s.Back.SortingOrder = 5, true, false },
        { "a sprite destroyed", s => Node.Destroy(s.Front.Node), true, false },
        { "a label's text", s => s.Label.Text = "Score 11", true, false },
        { "a line's point", s => s.Line.SetPosition(1, new Vector3(2, -1, 0)), true, false },
        { "a sprite given a new texture", s => s.Front.Sprite = Sprite.FromTexture(Texture.SolidColor(Color.White)), true, false },
        { "new pixels for a texture on screen", s => s.Picture.SetPixels(new byte[4 * 4 * 4]), true, false },
        { "a texture on screen disposed", s => s.Picture.Dispose(), true, false },
        { "the 3D camera moved", s => s.WorldCamera.Transform.Position += new Vector3(0, 0.2f, 0), true, false },
        { "a 3D object moved", s => s.Box.Transform.Position += new Vector3(0.1f, 0, 0), true, false },
        { "a 3D object recoloured", s => s.Box.Color = Color.Blue, true, false },
        { "the screen resized", s => s.Game.Host.SetScreenSize(1024, 768), true, false },
        { "a screenshot requested", s => s.Backend.SaveScreenshot("still.png"), true, false },
        { "a tween running", s => s.Front.Transform.TweenMove(new Vector3(3, 0, 0), 2f), true, true },
        { "an animation playing", s => { s.Animation.FramesPerSecond = 60f; s.Animation.Play(); }, true, true },
        { "particles alive", s => { s.Particles.Play(); s.Particles.Emit(3); }, true, true },
        { "a trail behind a moving node", s => s.Trail.Transform.TweenMove(new Vector3(3, 2, 0), 2f), true, true },
        { "a hidden sprite moved", s => s.HiddenSprite.Transform.LocalPosition += new Vector3(0.5f, 0, 0), false, false },
        { "a sprite set where it is", s => s.Front.Transform.LocalPosition = s.Front.Transform.LocalPosition, false, false },
        { "a label given its own text", s => s.Label.Text = "Score 10", false, false },
        { "a texture's pixels read back", s => _ = s.Picture.Pixels, false, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_picture_reaches_the_device_in_the_next_frame_and_nothing_else_does(
        string change, Action<StillScene> apply, bool presented, bool continuous)
    {
        using var scene = new StillScene();
        // The scene has to be at rest first; otherwise a frame left over from its setup could pass
        // for the effect of the change.
        Assert.Empty(scene.PresentedDuring(60));

        apply(scene);
        // Read before stepping: the change must appear in the very next frame, and its number is
        // compared with the one presented.
        var frame = Time.FrameCount + 1;
        var next = scene.PresentedDuring(1);

        Assert.True(presented == (next.Count == 1), $"{change}: presented {next.Count} frames, expected {(presented ? 1 : 0)}");
        if (presented) Assert.Equal(frame, next[0]);
        // A lasting change must present all 30 further frames; a single change must settle at
        // once, with none in the next 60.
        if (continuous) Assert.Equal(30, scene.PresentedDuring(30).Count);
        else Assert.Empty(scene.PresentedDuring(60));
    }

    [Fact]
    public void A_still_screen_presents_nothing_for_seconds_while_the_loop_keeps_running()
    {
        using var scene = new StillScene();
        var ran = Time.FrameCount;
        var fixedTime = Time.FixedTime;

        Assert.Empty(scene.PresentedDuring(600));

        Assert.Equal(ran + 600, Time.FrameCount);
        // 600 frames at 60 a second make 10 seconds of fixed time, compared to one decimal because
        // the steps add up in floating point.
        Assert.Equal(10f, Time.FixedTime - fixedTime, 1);
    }

    [Fact]
    public void A_screenshot_on_a_still_screen_presents_the_current_picture()
    {
        using var scene = new StillScene();
        scene.Front.Color = Color.Red;
        // These frames let the red colour be presented and the scene settle, so that the single
        // frame below comes from the screenshot alone.
        scene.Game.Step(30);

        scene.Backend.SaveScreenshot("shot.png");
        Assert.Single(scene.PresentedDuring(1));

        var frame = scene.Backend.Recorder.Presented;
        // Looks into the commands of the presented frame: it must hold the current picture, red
        // sprite included, and not an empty or older one.
        Assert.Contains(Enumerable.Range(0, frame.Count), i => frame[i].Op == DrawOp.Quad && frame[i].C0 == Color.Red);
    }
}
