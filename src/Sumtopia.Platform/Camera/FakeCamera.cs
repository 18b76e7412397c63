using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Camera;

/// <summary>
/// A camera for tests and developer scenes that draws moving stripes. Its facing, rotation, mirroring and a few
/// early frames narrower than 100 pixels are set by the test.
/// </summary>
public sealed class FakeCamera : ILiveCamera
{
    private readonly int width;
    private readonly int height;
    private readonly byte[] frame;
    private int frames;
    private int phase;

    public FakeCamera(CameraDevice device, int width = 1280, int height = 720)
    {
        Device = device;
        this.width = width;
        this.height = height;
        frame = new byte[width * height * 4];
        Texture = new Texture(width, height, frame, "camera " + device.Name) { KeepPixels = true };
    }

    public CameraDevice Device { get; }

    public Texture? Texture { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>How many first frames report a width of 16, as a camera does before it knows its size.</summary>
    public int NarrowFrames { get; set; }

    public int VideoRotationAngle { get; set; }

    public bool VideoVerticallyMirrored { get; set; }

    public int Width => frames < NarrowFrames ? 16 : width;

    public int Height => frames < NarrowFrames ? 16 : height;

    public int Plays { get; private set; }

    public int Stops { get; private set; }

    public bool IsDisposed { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Plays++;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Stops++;
    }

    public void Update()
    {
        if (!IsPlaying || Texture == null) return;
        frames++;
        phase = (phase + 8) % 256;
        Draw();
        Texture.SetPixels(frame);
    }

    // Diagonal stripes that drift each frame, so a frozen preview shows.
    private void Draw()
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            for (var x = 0; x < width; x++)
            {
                var v = (byte)((x + y + phase) & 0xFF);
                var i = row + x * 4;
                frame[i] = v;
                frame[i + 1] = (byte)(255 - v);
                frame[i + 2] = 200;
                frame[i + 3] = 255;
            }
        }
    }

    public void Dispose()
    {
        IsDisposed = true;
        IsPlaying = false;
        Texture?.Dispose();
        Texture = null;
    }
}
