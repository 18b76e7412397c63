using Raylib_cs;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// A texture's RGBA pixels, top row first: its kept copy, or else read back from the copy the window's drawing
/// device holds (textures drop their own copy once drawn unless they keep it). Main thread only.
/// </summary>
public static class TextureReadback
{
    public static byte[] ReadPixels(Texture texture)
    {
        ObjectDisposedException.ThrowIf(texture.IsDisposed, texture);
        if (texture.Pixels is { } kept) return kept;
        return texture.Handle switch
        {
            Texture2D uploaded => Download(uploaded, texture, flip: false),
            // Render targets are stored bottom row first.
            RenderTexture2D target => Download(target.Texture, texture, flip: true),
            _ => throw new InvalidOperationException(
                $"texture '{texture.Name}' has no pixels to read: it keeps none and has not been drawn"),
        };
    }

    private static unsafe byte[] Download(Texture2D gpu, Texture texture, bool flip)
    {
        var image = Raylib.LoadImageFromTexture(gpu);
        try
        {
            if (flip) Raylib.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height)
                throw new InvalidOperationException($"texture '{texture.Name}' could not be read back from the graphics card");
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
