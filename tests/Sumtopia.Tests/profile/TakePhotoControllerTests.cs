/*
 * Checks how the photo view turns camera state into a preview layout and when it starts and stops
 * cameras. The theory calls PreviewRules.For directly. The facts go through ShowCapture, which
 * opens the settings layer, activates its camera node and steps the game so that the controller
 * runs. Devices and OnOpen therefore have to be set on g.Camera before ShowCapture is called.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Camera;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

[Collection(HeadlessHostCollection.Name)]
public sealed class TakePhotoControllerTests : IDisposable
{
    private readonly ProfileGame g = new();

    public void Dispose() => g.Dispose();

    /// <summary>
    /// The rows cover the four pairs of mirrored and front: the UV rectangle follows the vertical
    /// mirroring alone, and the sign of the X scale follows front alone.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, 0, false, -1)]
    [InlineData(90, false, false, -90, false, 1)]
    [InlineData(270, true, false, -270, true, 1)]
    [InlineData(180, true, true, -180, true, -1)]
    public void the_preview_turns_back_the_rotation_flips_upside_down_video_and_mirrors_the_front_camera(
        int rotation, bool mirrored, bool front, float turned, bool flippedUv, float scaleX)
    {
        var camera = new FakeCamera(new CameraDevice("c", "/dev/video0", front), 640, 480)
        {
            VideoRotationAngle = rotation,
            VideoVerticallyMirrored = mirrored,
        };
        var rules = PreviewRules.For(camera, front);
        Assert.Equal(turned, rules.RotationZ);
        Assert.Equal(640f / 480f, rules.Aspect);
        Assert.Equal(flippedUv ? TakePhotoController.fixedRect : TakePhotoController.defaultRect, rules.Uv);
        Assert.Equal(new Vector3(scaleX, 1, 1), rules.Scale);
    }

    private (SettingLayer Layer, TakePhotoController Capture) ShowCapture()
    {
        g.Player.SaveAge(8);
        var layer = g.OpenSettings();
        layer.AppCamera!.SetActive(true);
        g.Game.Step();
        return (layer, layer.AppCamera.GetComponent<TakePhotoController>()!);
    }

    [Fact]
    public void a_device_with_only_a_back_camera_starts_on_it_unmirrored_and_cannot_switch()
    {
        // Overwrites the front device the fake starts with, since adding a second one would enable
        // the switch button.
        g.Camera.DeviceList[0] = new CameraDevice("Back", "/dev/video0", false);
        var (_, capture) = ShowCapture();
        g.Game.Step(2);
        Assert.False(capture.isFront);
        Assert.Same(capture.backCam, capture.currCam);
        Assert.False(capture.SwitchCamBtn!.Interactable);
        Assert.Equal(new Vector3(1, 1, 1), capture.imageParent!.LocalScale);
    }

    [Fact]
    public void a_camera_still_reporting_a_narrow_picture_is_not_laid_out_until_it_is_ready()
    {
        g.Camera.OnOpen = c =>
        {
            c.NarrowFrames = 3;
            c.VideoRotationAngle = 90;
        };
        // Listening has to begin before ShowCapture, because the waiting line is logged during its
        // step.
        var lines = new List<string>();
        using var listening = Log.Listen((_, message) => lines.Add(message));
        var (_, capture) = ShowCapture();
        Assert.Contains(TakePhotoController.WaitingLine, lines);
        Assert.Equal(Vector3.Zero, capture.rotationVector);
        // ShowCapture's step still falls within the three narrow frames, so the rotation was zero;
        // four more steps pass them and the layout is applied.
        g.Game.Step(4);
        Assert.Equal(new Vector3(0, 0, -90), capture.rotationVector);
        Assert.Equal(new Vector3(-1, 1, 1), capture.imageParent!.LocalScale);
    }

    [Fact]
    public void switching_stops_the_camera_left_behind_and_hiding_or_closing_the_view_stops_the_one_in_use()
    {
        g.Camera.DeviceList.Add(new CameraDevice("Back", "/dev/video1", false));
        var (layer, capture) = ShowCapture();
        // Both cameras are opened up front in device list order, though only the front one plays.
        var (front, back) = (g.Camera.Opened[0], g.Camera.Opened[1]);
        Assert.True(capture.SwitchCamBtn!.Interactable);
        Assert.True(front.IsPlaying);

        capture.OnSwitch();
        Assert.False(front.IsPlaying);
        Assert.True(back.IsPlaying);

        capture.OnBack();
        g.Game.Step();
        Assert.False(layer.AppCamera!.ActiveSelf);
        Assert.False(back.IsPlaying);

        layer.AppCamera.SetActive(true);
        g.Game.Step();
        Assert.True(back.IsPlaying);
        // Showing the view again restarts the camera already opened instead of opening a third.
        Assert.Equal(2, g.Camera.Opened.Count);

        Node.Destroy(layer.Node);
        g.Game.Step();
        // Destroying the layer releases both cameras, including the front one that was stopped
        // earlier.
        Assert.True(front.IsDisposed && back.IsDisposed);
    }
}
