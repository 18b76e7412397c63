namespace Sumtopia.Engine.World3D;

/// <summary>Adds the world's per-frame systems (visibility tests, 3D drawing) to the running host once.</summary>
public static class WorldSystems
{
    public static void EnsureInstalled() => EnsureInstalled(GameHost.Current);

    public static void EnsureInstalled(GameHost? host)
    {
        if (host == null || host.GetSystem<VisibilitySystem>() != null) return;
        host.AddSystem(new VisibilitySystem(), order: 200);
    }
}
