using StbImageSharp;

namespace Sumtopia.Engine.Rendering;

/// <summary>Decodes PNG, JPEG and BMP into RGBA textures without a graphics context.</summary>
public static class ImageDecoder
{
    public static Texture Decode(ReadOnlySpan<byte> data, string name = "")
    {
        if (data.Length == 0) throw new InvalidDataException($"image '{name}' is empty");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"image '{name}' could not be decoded: {e.Message}", e);
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    public static Texture Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
}
