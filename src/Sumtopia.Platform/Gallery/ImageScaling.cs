/*
 * Shrinks a picture to a side limit, or hands back the very same texture when it already fits.
 * FitWithin applies one scale to both sides, then BoxDownscale averages the block of source pixels
 * behind each target pixel into a new buffer. The source is left undisposed, so a caller compares
 * references before releasing it.
 */
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Gallery;

/// <summary>Shrinking pictures by averaging the source pixels each target pixel covers.</summary>
public static class ImageScaling
{
    /// <summary>The same texture when it already fits, else a new one whose larger side is <paramref name="maxSide"/>.</summary>
    public static Texture FitWithin(Texture source, int maxSide)
    {
        var larger = Math.Max(source.Width, source.Height);
        if (larger <= maxSide) return source;
        var scale = maxSide / (double)larger;
        var width = Math.Max(1, (int)Math.Round(source.Width * scale));
        // A thin picture can round to nothing: 4000 x 10 limited to 100 gives a height of 0.25,
        // which is raised to 1.
        var height = Math.Max(1, (int)Math.Round(source.Height * scale));
        var pixels = source.Pixels ?? throw new InvalidOperationException($"texture '{source.Name}' keeps no pixels to scale");
        return new Texture(width, height, BoxDownscale(pixels, source.Width, source.Height, width, height), source.Name);
    }

    // Integer box bounds per target pixel; every source pixel counts once, so colours stay true.
    private static byte[] BoxDownscale(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        var xStarts = new int[dw + 1];
        // Neighbouring boxes share a bound, so 5 columns cut to 2 give starts 0, 2 and end 5,
        // without gap or overlap; long keeps the product from overflowing.
        for (var x = 0; x <= dw; x++) xStarts[x] = (int)((long)x * sw / dw);
        var sums = new long[dw * 4];
        for (var y = 0; y < dh; y++)
        {
            int y0 = (int)((long)y * sh / dh), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sh / dh));
            Array.Clear(sums);
            for (var sy = y0; sy < y1; sy++)
            {
                var row = sy * sw * 4;
                for (var x = 0; x < dw; x++)
                {
                    int x0 = xStarts[x], x1 = Math.Max(x0 + 1, xStarts[x + 1]);
                    long r = 0, g = 0, b = 0, a = 0;
                    for (var i = row + x0 * 4; i < row + x1 * 4; i += 4)
                    {
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                    }
                    var s = x * 4;
                    sums[s] += r; sums[s + 1] += g; sums[s + 2] += b; sums[s + 3] += a;
                }
            }
            for (var x = 0; x < dw; x++)
            {
                long count = (long)(y1 - y0) * Math.Max(1, xStarts[x + 1] - xStarts[x]);
                int s = x * 4, d = (y * dw + x) * 4;
                // Adding half the count rounds to nearest: a sum of 7 over 4 pixels gives 2, not
                // 1.
                for (var c = 0; c < 4; c++) dst[d + c] = (byte)((sums[s + c] + count / 2) / count);
            }
        }
        return dst;
    }
}
