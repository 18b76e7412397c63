using Raylib_cs;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Turns raylib's blending on or off between batches. What is opaque through and through draws the same either
/// way; without blending the rasteriser need not read what is behind it.
/// </summary>
internal static class Blending
{
    private static bool on = true;

    public static void Set(bool enabled)
    {
        if (on == enabled) return;
        Rlgl.DrawRenderBatchActive();
        if (enabled) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        on = enabled;
    }
}
