/*
 * Times three stages of the avatar feature one after another: loading a gallery picture, cropping
 * and saving it, and showing live camera frames. The scaled picture returned by the load stage is
 * the input of the save stage, so their order is fixed; the capture stage builds its own headless
 * scene and needs neither. Saves go to a temporary folder that is removed even when a stage
 * throws. A fake camera service and camera feed prepared pixel buffers to the real capture
 * controller, so no device is opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Platform.Camera;
using Sumtopia.Platform.Cropper;
using Sumtopia.Platform.Gallery;
using Sumtopia.Profile;

namespace Sumtopia.Bench;

/// <summary>
/// The avatar path: a large gallery JPEG decoded and scaled to 512, the 165-pixel crop encoded and written, and
/// the capture view taking 1280 x 720 camera frames. Give it a JPEG (4000 x 3000 for the reference figure).
/// </summary>
public sealed class AvatarBenchmark : IBenchmark
{
    /// <summary>
    /// The load and save loops make one run more than these counts and leave the first out of the
    /// figures, so one-time start-up costs do not skew them.
    /// </summary>
    private const int LoadRuns = 10;
    private const int SaveRuns = 50;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    public string Name => "avatar";

    public string Description => "gallery JPEG to 512, 165 crop + PNG + atomic write, 1280x720 capture frames (arg: JPEG path)";

    public async Task<int> RunAsync(string[] args)
    {
        // A missing argument or file ends with exit code 2 before a folder is created or anything
        // is timed.
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.WriteLine("usage: avatar PATH.jpg   (a 4000 x 3000 JPEG gives the reference figure)");
            return 2;
        }
        Log.WriteToConsole = false;
        var folder = Directory.CreateTempSubdirectory("sumtopia-avatar-bench-").FullName;
        try
        {
            var picture = MeasureLoad(args[0]);
            await MeasureSave(picture, folder);
            MeasureCapture();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
        return 0;
    }

    private static Texture MeasureLoad(string path)
    {
        // Holds the result of the latest run. The one before is disposed before the clock starts,
        // so its release is not timed, and the last one stays alive as the return value.
        Texture? picture = null;
        var times = new List<double>();
        for (var i = 0; i < LoadRuns + 1; i++)
        {
            picture?.Dispose();
            var watch = Stopwatch.StartNew();
            // A null result means the file could not be loaded as a picture. Throwing here stops
            // the benchmark, since the save stage would have nothing to crop.
            picture = GalleryImages.LoadImageAtPath(path, ChangeAvatarPopup.GalleryMaxSize) ?? throw new InvalidDataException("not a picture: " + path);
            if (i > 0) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        Print($"decode + scale to 512 ({picture!.Width} x {picture.Height}): median {Median(times):F1} ms, max {times.Max():F1} ms");
        // The second pass splits the total into its two parts. The file is read up front, so the
        // decoding figure holds no disk time.
        var bytes = File.ReadAllBytes(path);
        var decodeTimes = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            var watch = Stopwatch.StartNew();
            using var decoded = ImageDecoder.Decode(bytes);
            decodeTimes.Add(watch.Elapsed.TotalMilliseconds);
            var scaleWatch = Stopwatch.StartNew();
            using var scaled = ImageScaling.FitWithin(decoded, ChangeAvatarPopup.GalleryMaxSize);
            // Printed on the third pass only: decoding is the median of all three passes, while
            // scaling is the time of this last pass alone.
            if (i == 2) Print($"  of which decoding {Median(decodeTimes):F1} ms, scaling {scaleWatch.Elapsed.TotalMilliseconds:F1} ms");
        }
        return picture;
    }

    /// <summary>
    /// Runs the real save path of PlayerManager against an in-memory key-value store, so the avatar
    /// file in the temporary folder is what reaches the disk here.
    /// </summary>
    private static async Task MeasureSave(Texture picture, string folder)
    {
        var store = new MemoryKeyValueStore();
        var player = new PlayerManager(new GameService(new LocalOfflineMode()), store, folder);
        // The largest centred square is cut: a 512 x 384 picture gives side 384 around the point
        // (256, 192).
        var side = Math.Min(picture.Width, picture.Height);
        var times = new List<double>();
        for (var i = 0; i < SaveRuns + 1; i++)
        {
            // The clock spans both the crop and the awaited save, so the printed time is for the
            // two together.
            var watch = Stopwatch.StartNew();
            using var crop = SquareCrop.Cut(picture, new Vector2(picture.Width / 2f, picture.Height / 2f), side, false, new CropSettings());
            await player.SaveAvatar(crop);
            if (i > 0) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        Print($"crop to 165 + PNG + atomic write: median {Median(times):F2} ms, max {times.Max():F2} ms ({new FileInfo(player.AvatarPath).Length} bytes)");
    }

    // The capture view on a headless host with a camera whose frames are ready, as the ffmpeg reader leaves them.
    private static void MeasureCapture()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Bench", _ => { });
        host.Scenes.LoadAsync("Bench").Forget();
        var service = new ReadyFramesService();
        var node = new Node("AppCamera", new Sumtopia.Engine.UI.RectTransform());
        // The node stays inactive while the controller gets its picture and its camera service.
        // Activating it earlier would let the controller start without them.
        node.SetActive(false);
        var capture = node.AddComponent<TakePhotoController>();
        capture.background = new Node("Picture", new Sumtopia.Engine.UI.RectTransform()).AddComponent<Sumtopia.Engine.UI.RawImage>();
        capture.background.Node.SetParent(node, false);
        capture.Construct(service);
        node.SetActive(true);
        // The warm-up also gives the controller time to open the camera. The report below reads
        // service.Camera as non-null, so Open must have been called by then.
        host.Step(WarmupFrames);
        var frames = FrameTimes.Measure(MeasuredFrames, _ => host.Step());
        // The camera frame count runs from the first playing update, so it includes warm-up frames
        // and can exceed the 600 measured ones.
        frames.Report($"capture view, 1280 x 720 camera frames, whole headless frame, {service.Camera!.Frames} camera frames taken");
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With an even count it takes the upper of
    /// the two middle values: for 10 values that is index 5, the sixth smallest. The list must not
    /// be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Print(string line) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{line}"));

    private sealed class ReadyFramesService : ICameraService
    {
        public ReadyFrames? Camera { get; private set; }

        public bool HasCamera => true;

        public CameraPermission CheckPermission() => CameraPermission.Granted;

        public Task<CameraPermission> RequestPermission() => Task.FromResult(CameraPermission.Granted);

        public bool CanOpenSettings => false;

        public void OpenSettings() { }

        public IReadOnlyList<CameraDevice> Devices { get; } = [new("bench", "/dev/video0", true)];

        /// <summary>
        /// The requested size is ignored and the camera is 1280 x 720 whatever is asked for. The
        /// latest camera opened is kept so that the benchmark can read its frame count.
        /// </summary>
        public ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight) => Camera = new ReadyFrames(device);
    }

    // Two full frames swapped into the texture each frame, the main-thread half of the ffmpeg camera.
    private sealed class ReadyFrames(CameraDevice device) : ILiveCamera
    {
        private const int W = 1280, H = 720;
        /// <summary>
        /// The two buffers hold different values, so successive updates upload different pixels.
        /// Both are filled once, 1280 * 720 * 4 = 3,686,400 bytes each, and no buffer is allocated
        /// while frames are measured.
        /// </summary>
        private byte[] shown = Filled(40);
        private byte[] ready = Filled(200);

        public CameraDevice Device => device;

        public Texture? Texture { get; } = new(W, H, null, "bench camera") { KeepPixels = true };

        public bool IsPlaying { get; private set; }

        public int Width => W;

        public int Height => H;

        public int VideoRotationAngle => 0;

        public bool VideoVerticallyMirrored => false;

        public int Frames { get; private set; }

        public void Play() => IsPlaying = true;

        public void Pause() => IsPlaying = false;

        public void Stop() => IsPlaying = false;

        public void Update()
        {
            // A paused or stopped camera neither swaps nor counts, so Frames equals the number of
            // real uploads. The first playing update shows the buffer filled with 200.
            if (!IsPlaying) return;
            (shown, ready) = (ready, shown);
            Texture!.SetPixels(shown);
            Frames++;
        }

        public void Dispose() => Texture?.Dispose();

        private static byte[] Filled(byte value)
        {
            var px = new byte[W * H * 4];
            Array.Fill(px, value);
            return px;
        }
    }
}
