using StbImageSharp;

namespace Sumtopia.Engine.Rendering;

/// <summary>Decodes PNG, JPEG and BMP into RGBA textures without a graphics context.</summary>
public static class ImageDecoder
{
    /// <summary>Largest side accepted; the header's size decides the allocation, so a small file must not claim a huge picture.</summary>
    public const int MaxSide = 8192;

    public static Texture Decode(ReadOnlySpan<byte> data, string name = "")
    {
        if (data.Length == 0) throw new InvalidDataException($"image '{name}' is empty");
        var bytes = data.ToArray();
        ImageResult image;
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header) ?? throw new InvalidDataException("unknown image format");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
                    throw new InvalidDataException($"size {info.Width}×{info.Height} is outside 1..{MaxSide}");
            }
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"image '{name}' could not be decoded: {e.Message}", e);
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    public static Texture Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
}
