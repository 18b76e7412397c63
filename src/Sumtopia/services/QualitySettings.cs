namespace Sumtopia.Services;

/// <summary>The engine quality level (0 to 3) the launch scene chooses; rendering reads it for anti-aliasing and particle counts.</summary>
public static class QualitySettings
{
    public static int Level { get; private set; } = 3;

    public static void SetQualityLevel(int index) => Level = Math.Clamp(index, 0, 3);
}
