namespace Sumtopia.Platform.Camera;

/// <summary>The device's cameras and the player's permission to use them.</summary>
public interface ICameraService
{
    bool HasCamera { get; }

    CameraPermission CheckPermission();

    Task<CameraPermission> RequestPermission();

    bool CanOpenSettings { get; }

    void OpenSettings();

    IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>A live picture of <paramref name="device"/> at about the requested size, not yet playing.</summary>
    ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight);
}
