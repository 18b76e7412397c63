namespace Sumtopia.Platform.Camera;

/// <summary>A camera service whose devices and permission answers the test sets; its cameras are fake ones.</summary>
public sealed class FakeCameraService : ICameraService
{
    public bool HasCamera { get; set; } = true;

    public CameraPermission Permission { get; set; } = CameraPermission.Granted;

    /// <summary>Answers of the permission requests in turn; the last one repeats.</summary>
    public Queue<CameraPermission> RequestAnswers { get; } = new();

    public int Requests { get; private set; }

    public bool CanOpenSettings { get; set; }

    public int SettingsOpened { get; private set; }

    public List<CameraDevice> DeviceList { get; } = [new("Front", "/dev/video0", true)];

    public List<FakeCamera> Opened { get; } = [];

    /// <summary>Set up each camera as it opens (rotation, mirroring, narrow first frames).</summary>
    public Action<FakeCamera>? OnOpen { get; set; }

    public int FrameWidth { get; set; } = 320;

    public int FrameHeight { get; set; } = 180;

    public IReadOnlyList<CameraDevice> Devices => DeviceList;

    public CameraPermission CheckPermission() => Permission;

    public Task<CameraPermission> RequestPermission()
    {
        Requests++;
        var answer = RequestAnswers.Count > 1 ? RequestAnswers.Dequeue() : RequestAnswers.Count == 1 ? RequestAnswers.Peek() : Permission;
        return Task.FromResult(answer);
    }

    public void OpenSettings() => SettingsOpened++;

    public ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        var camera = new FakeCamera(device, FrameWidth, FrameHeight);
        OnOpen?.Invoke(camera);
        Opened.Add(camera);
        return camera;
    }
}
