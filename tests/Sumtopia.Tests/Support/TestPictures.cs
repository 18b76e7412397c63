using Sumtopia.Core;

namespace Sumtopia.Tests.Support;

/// <summary>Picture files written for a test: solid or split colours, as PNG.</summary>
public static class TestPictures
{
    /// <summary>RGBA pixels: the left half one colour, the right half another.</summary>
    public static byte[] Split(int width, int height, (byte R, byte G, byte B) left, (byte R, byte G, byte B) right)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var c = x < width / 2 ? left : right;
            var i = (y * width + x) * 4;
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
        }
        return px;
    }

    public static string WritePng(string folder, string name, int width, int height)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, PngEncoder.Encode(width, height, Split(width, height, (0, 0, 255), (0, 255, 0))));
        return path;
    }
}
