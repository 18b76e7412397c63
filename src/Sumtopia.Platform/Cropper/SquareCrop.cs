using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Cropper;

/// <summary>The square selection of a picture, resampled to the output size; outside the picture is the background.</summary>
public static class SquareCrop
{
    /// <summary>
    /// Cuts the square of <paramref name="side"/> source pixels centred on <paramref name="centre"/> (source pixels,
    /// y down) out of <paramref name="picture"/>, mirrored left to right when <paramref name="flipX"/>.
    /// </summary>
    public static Texture Cut(Texture picture, Vector2 centre, float side, bool flipX, CropSettings settings)
    {
        var src = picture.Pixels ?? throw new InvalidOperationException($"texture '{picture.Name}' keeps no pixels to crop");
        int size = settings.OutputSize, w = picture.Width, h = picture.Height;
        var dst = new byte[size * size * 4];
        var bg = settings.Background;
        float step = side / size, left = centre.X - side / 2, top = centre.Y - side / 2;
        for (var y = 0; y < size; y++)
        {
            var sy = top + (y + 0.5f) * step - 0.5f;
            for (var x = 0; x < size; x++)
            {
                var view = left + (x + 0.5f) * step;
                // the mirrored picture shows source column w - 1 - c where it would show c
                var sx = (flipX ? w - view : view) - 0.5f;
                var d = (y * size + x) * 4;
                if (sx < -0.5f || sy < -0.5f || sx > w - 0.5f || sy > h - 0.5f)
                {
                    dst[d] = bg.R8; dst[d + 1] = bg.G8; dst[d + 2] = bg.B8; dst[d + 3] = 255;
                    continue;
                }
                Bilinear(src, w, h, sx, sy, dst, d);
                dst[d + 3] = 255;
            }
        }
        return new Texture(size, size, dst, "avatar_crop") { KeepPixels = true };
    }

    private static void Bilinear(byte[] src, int w, int h, float x, float y, byte[] dst, int d)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
        float fx = x - x0, fy = y - y0;
        for (var c = 0; c < 3; c++)
        {
            float a = src[(y0 * w + x0) * 4 + c], b = src[(y0 * w + x1) * 4 + c];
            float e = src[(y1 * w + x0) * 4 + c], f = src[(y1 * w + x1) * 4 + c];
            var top = a + (b - a) * fx;
            var bottom = e + (f - e) * fx;
            dst[d + c] = (byte)Math.Round(top + (bottom - top) * fy);
        }
    }
}
