using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Camera;

/// <summary>A camera's live picture: frames land in <see cref="Texture"/> on the main thread while it plays.</summary>
public interface ILiveCamera : IDisposable
{
    CameraDevice Device { get; }

    /// <summary>The latest frame; its size follows the camera once frames arrive.</summary>
    Texture? Texture { get; }

    bool IsPlaying { get; }

    /// <summary>Width of the frames; below 100 until the camera reports its real size.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Clockwise rotation of the picture in degrees.</summary>
    int VideoRotationAngle { get; }

    bool VideoVerticallyMirrored { get; }

    void Play();

    /// <summary>Keeps the last frame and stops updating it.</summary>
    void Pause();

    void Stop();

    /// <summary>Takes the newest frame into the texture; called once a frame on the main thread.</summary>
    void Update();
}
