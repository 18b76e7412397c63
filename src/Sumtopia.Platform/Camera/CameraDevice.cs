namespace Sumtopia.Platform.Camera;

/// <summary>A capture device; <see cref="Path"/> is how the camera service opens it.</summary>
public sealed record CameraDevice(string Name, string Path, bool IsFrontFacing);
