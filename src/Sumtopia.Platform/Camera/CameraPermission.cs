namespace Sumtopia.Platform.Camera;

public enum CameraPermission
{
    Denied,
    Granted,
    /// <summary>The player may still be asked.</summary>
    ShouldAsk,
}
