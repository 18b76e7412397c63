using System.Text.RegularExpressions;
using Sumtopia.Engine;

namespace Sumtopia.Platform.Camera;

/// <summary>
/// The desktop's capture devices (/dev/video0, /dev/video1, ...) read through ffmpeg. Without ffmpeg or a device
/// there is no camera. Access is granted when the first device opens for reading; nobody is ever asked.
/// </summary>
public sealed partial class V4l2CameraService(string? ffmpegPath, Func<IEnumerable<string>>? listDevices = null, Func<string, bool>? canOpen = null)
    : ICameraService
{
    [GeneratedRegex(@"^/dev/video(0|[1-9][0-9]{0,3})$")]
    private static partial Regex DevicePattern();

    /// <summary>The service for this machine: ffmpeg from PATH, the devices under /dev.</summary>
    public static V4l2CameraService ForThisMachine() => new(FindOnPath("ffmpeg"));

    /// <summary>Only a plain capture device path is ever handed to ffmpeg.</summary>
    public static bool IsDevicePath(string path) => DevicePattern().IsMatch(path);

    public bool HasCamera => ffmpegPath != null && Devices.Count > 0;

    // The first device counts as the one facing the player: a desktop webcam looks at whoever sits there.
    public IReadOnlyList<CameraDevice> Devices =>
        (listDevices?.Invoke() ?? ListDevFolder())
            .Where(IsDevicePath)
            .OrderBy(p => int.Parse(p["/dev/video".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Select((p, i) => new CameraDevice(Path.GetFileName(p), p, IsFrontFacing: i == 0))
            .ToList();

    public CameraPermission CheckPermission()
    {
        var first = Devices.FirstOrDefault();
        return first != null && (canOpen ?? CanRead)(first.Path) ? CameraPermission.Granted : CameraPermission.Denied;
    }

    public Task<CameraPermission> RequestPermission() => Task.FromResult(CheckPermission());

    public bool CanOpenSettings => false;

    public void OpenSettings() { }

    public ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        if (ffmpegPath == null) throw new InvalidOperationException("ffmpeg is not installed");
        if (!IsDevicePath(device.Path)) throw new ArgumentException($"'{device.Path}' is not a capture device path", nameof(device));
        return new FfmpegCamera(ffmpegPath, device, requestedWidth, requestedHeight);
    }

    private static IEnumerable<string> ListDevFolder()
    {
        try
        {
            return Directory.EnumerateFiles("/dev", "video*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"camera {path} cannot be opened: {e.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
    }
}
