/*
 * Tests the camera service and its ffmpeg arguments without a camera or ffmpeg. The constructor
 * takes the ffmpeg path, a function that lists devices and one that says whether a device opens,
 * so each test supplies its own answers.
 */
using Sumtopia.Platform.Camera;

namespace Sumtopia.Tests.Cameras;

public sealed class V4l2CameraServiceTests
{
    /// <summary>
    /// The whole string has to match, so text before or after the path is refused. A lone 0 is a
    /// valid number, but a leading zero is not.
    /// </summary>
    [Theory]
    [InlineData("/dev/video0", true)]
    [InlineData("/dev/video12", true)]
    [InlineData("/dev/video", false)]
    [InlineData("/dev/video01", false)]
    [InlineData("/dev/video0;rm -rf ~", false)]
    [InlineData("/dev/../dev/video0", false)]
    [InlineData("/tmp/video0", false)]
    [InlineData("-i /dev/video0", false)]
    public void only_a_plain_capture_device_path_is_accepted(string path, bool accepted) =>
        Assert.Equal(accepted, V4l2CameraService.IsDevicePath(path));

    [Fact]
    public void devices_come_in_number_order_and_only_the_first_faces_the_player()
    {
        // Order is by number: sorted as text, video10 would come before video2. The entry without
        // a number is dropped.
        var service = new V4l2CameraService("/usr/bin/ffmpeg", () => ["/dev/video10", "/dev/video2", "/dev/videoX", "/dev/video0"]);
        Assert.Equal([("/dev/video0", true), ("/dev/video2", false), ("/dev/video10", false)],
            service.Devices.Select(d => (d.Path, d.IsFrontFacing)));
    }

    /// <summary>
    /// Permission follows the device alone: without ffmpeg the third row has no camera yet is
    /// Granted, and without a device the fourth is Denied although the opener would agree.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, CameraPermission.Granted)]
    [InlineData(true, true, false, CameraPermission.Denied)]
    [InlineData(false, true, true, CameraPermission.Granted)]
    [InlineData(true, false, true, CameraPermission.Denied)]
    public async Task a_camera_needs_ffmpeg_and_a_device_and_access_is_granted_when_the_first_device_opens(
        bool ffmpeg, bool device, bool opens, CameraPermission permission)
    {
        var service = new V4l2CameraService(ffmpeg ? "/usr/bin/ffmpeg" : null, () => device ? ["/dev/video0"] : [], _ => opens);
        Assert.Equal(ffmpeg && device, service.HasCamera);
        Assert.Equal(permission, service.CheckPermission());
        Assert.Equal(permission, await service.RequestPermission());
        Assert.False(service.CanOpenSettings);
    }

    [Fact]
    public void ffmpeg_gets_the_device_as_one_argument_and_writes_raw_rgba_frames_of_the_asked_size()
    {
        var args = FfmpegCamera.Arguments("/dev/video0", 1280, 720);
        Assert.Equal("/dev/video0", args[args.ToList().IndexOf("-i") + 1]);
        Assert.Contains("scale=1280:720", args);
        // Compared in order and at the end, because ffmpeg applies output options to the output
        // named after them.
        Assert.Equal(["-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"], args.TakeLast(5));
    }
}
