using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>The 3D scene's light and sky, shared by every camera (a scene sets them when it loads).</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>Sky at the top of a perspective view.</summary>
    public static Color SkyTop { get; set; } = new(0.36f, 0.62f, 0.92f, 1f);

    /// <summary>Sky at the horizon; the same as the top for a plain colour.</summary>
    public static Color SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.97f, 1f);

    /// <summary>When false, perspective cameras clear to their background colour instead of the sky.</summary>
    public static bool UseSky { get; set; } = true;

    public static void Reset()
    {
        AmbientLight = new(0.45f, 0.45f, 0.5f, 1f);
        SkyTop = new(0.36f, 0.62f, 0.92f, 1f);
        SkyHorizon = new(0.78f, 0.88f, 0.97f, 1f);
        UseSky = true;
    }
}
