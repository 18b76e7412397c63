using System.Diagnostics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Camera;

/// <summary>
/// A capture device read as raw RGBA frames from an ffmpeg process (started with an argument list, never a shell).
/// A worker reads whole frames into a spare buffer; <see cref="Update"/> swaps the newest one into the texture on
/// the main thread, so a steady frame allocates nothing.
/// </summary>
public sealed class FfmpegCamera : ILiveCamera
{
    private readonly string ffmpegPath;
    private readonly int width;
    private readonly int height;
    private readonly Lock gate = new();
    private byte[] shown;
    private byte[] spare;
    private byte[] ready;
    private bool hasReady;
    private Process? process;
    private Thread? reader;
    private volatile bool paused;
    private bool framesArrived;

    public FfmpegCamera(string ffmpegPath, CameraDevice device, int requestedWidth, int requestedHeight)
    {
        this.ffmpegPath = ffmpegPath;
        Device = device;
        // even sizes, as the scaler wants them
        width = Math.Max(2, requestedWidth & ~1);
        height = Math.Max(2, requestedHeight & ~1);
        shown = new byte[width * height * 4];
        spare = new byte[shown.Length];
        ready = new byte[shown.Length];
        Texture = new Texture(width, height, shown, "camera " + device.Name) { KeepPixels = true };
    }

    public CameraDevice Device { get; }

    public Texture? Texture { get; private set; }

    public bool IsPlaying => process != null && !paused;

    // Until the first frame the size is unknown, as a phone camera reports it.
    public int Width => framesArrived ? width : 16;

    public int Height => framesArrived ? height : 16;

    public int VideoRotationAngle => 0;

    public bool VideoVerticallyMirrored => false;

    /// <summary>The arguments ffmpeg is started with.</summary>
    public static IReadOnlyList<string> Arguments(string devicePath, int width, int height) =>
    [
        "-hide_banner", "-loglevel", "error", "-nostdin",
        "-f", "v4l2", "-i", devicePath,
        "-vf", $"scale={width}:{height}",
        "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
    ];

    public void Play()
    {
        paused = false;
        if (process != null) return;
        var start = new ProcessStartInfo(ffmpegPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in Arguments(Device.Path, width, height)) start.ArgumentList.Add(argument);
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"camera {Device.Path} could not start: {e.Message}");
            return;
        }
        if (process == null) return;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Log.Info("camera: " + e.Data); };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.BaseStream;
        reader = new Thread(() => ReadFrames(output)) { IsBackground = true, Name = "camera " + Device.Name };
        reader.Start();
    }

    private void ReadFrames(Stream output)
    {
        try
        {
            while (true)
            {
                output.ReadExactly(spare);
                if (paused) continue;
                lock (gate)
                {
                    (spare, ready) = (ready, spare);
                    hasReady = true;
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ObjectDisposedException)
        {
            // the process ended or was stopped
        }
    }

    public void Update()
    {
        if (Texture == null || paused) return;
        lock (gate)
        {
            if (!hasReady) return;
            (shown, ready) = (ready, shown);
            hasReady = false;
        }
        framesArrived = true;
        Texture.SetPixels(shown);
    }

    public void Pause() => paused = true;

    public void Stop()
    {
        paused = false;
        var running = process;
        process = null;
        if (running == null) return;
        try
        {
            if (!running.HasExited) running.Kill();
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        running.Dispose();
    }

    public void Dispose()
    {
        Stop();
        Texture?.Dispose();
        Texture = null;
    }
}
