namespace Sumtopia.Engine.Rendering;

/// <summary>
/// An RGBA image. The pixels stay on the CPU until a drawing backend uploads them on first use, so textures
/// can be made and measured without a graphics context.
/// </summary>
public class Texture : IDisposable
{
    private readonly GpuCopy _gpu = new();
    private static int _serials;
    private TextureFilter _filter = TextureFilter.Bilinear;
    private int _opaqueVersion = -1;
    private bool _opaque;

    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Unique among all textures made in this process; a recorded frame names its textures by it.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref _serials);
    public int Width { get; }
    public int Height { get; }

    public TextureFilter Filter
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; Version++; } }
    }

    /// <summary>CPU copy; released after upload unless <see cref="KeepPixels"/>.</summary>
    public byte[]? Pixels { get; internal set; }

    public bool KeepPixels { get; set; }

    /// <summary>
    /// True when every texel is fully opaque, so what is drawn under it cannot show. False when that is not known:
    /// the pixels were released before anyone asked.
    /// </summary>
    internal bool IsOpaque
    {
        get
        {
            if (_opaqueVersion != Version && Pixels != null)
            {
                _opaque = AllOpaque(Pixels);
                _opaqueVersion = Version;
            }
            return _opaqueVersion == Version && _opaque;
        }
    }

    private static bool AllOpaque(byte[] rgba)
    {
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // alpha is the fourth byte, the top one of a little-endian texel
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        foreach (var t in texels)
            if ((t & alpha) != alpha) return false;
        return true;
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Bumped when pixels or sampling change so backends re-upload.</summary>
    internal int Version { get; set; }

    /// <summary>Backend-owned GPU object and the backend that made it.</summary>
    internal object? Handle
    {
        get => _gpu.Handle;
        set => _gpu.Handle = value;
    }

    internal IRenderBackend? Owner
    {
        get => _gpu.Owner;
        set => _gpu.Owner = value;
    }
    internal int UploadedVersion { get; set; } = -1;

    public static Texture SolidColor(Color color, int size = 4, string name = "solid")
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = color.R8; px[i + 1] = color.G8; px[i + 2] = color.B8; px[i + 3] = color.A8;
        }
        return new Texture(size, size, px, name) { KeepPixels = true };
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel buffer size does not match the texture", nameof(rgba));
        Pixels = rgba;
        Version++;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Owner?.Release(this);
        Owner = null;
        Handle = null;
        Pixels = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Frees the GPU copy without keeping this texture alive, so a cache can run it after the texture was collected.
    /// </summary>
    internal Action GpuReleaser() => _gpu.Release;

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
