/*
 * Turns hardware figures into points, then climbs from level 0 while the points beat the screen
 * load times the next level's factor.
 */
using Sumtopia.Core.Models;

namespace Sumtopia.Core;

/// <summary>The device rating 0 to 3: graphics and processor points against the screen's pixel load.</summary>
public static class DeviceRating
{
    private static readonly int[] LoadSteps = [5, 30, 80, 130, 200, 320];

    public static int Of(DeviceInfo device) =>
        Of(device.ShaderLevel, device.ProcessorCount, device.GraphicsMemorySize, device.ScreenWidth, device.ScreenHeight);

    public static int Of(int shaderLevel, int processorCount, int graphicsMemorySize, int screenWidth, int screenHeight)
    {
        int points = shaderLevel < 10 ? 1000 : shaderLevel < 20 ? 1300 : shaderLevel < 30 ? 2000 : 3000;
        if (processorCount >= 6) points *= 3;
        else if (processorCount >= 3) points *= 2;
        if (graphicsMemorySize >= 512) points *= 2;
        else if (graphicsMemorySize <= 128) points /= 2;

        // Multiplying as float keeps huge screen sizes from overflowing int.
        float load = ((float)screenWidth * screenHeight + 120000f) * 0.00006f;
        // A 1920x1080 screen loads about 131.6, so 18000 points (3000 x 3 x 2) pass factors 30, 80
        // and 130 for level 3; 12000 points stop at 2.
        int level = 0;
        while (level < 3 && load * LoadSteps[level + 1] < points) level++;
        return level;
    }
}
