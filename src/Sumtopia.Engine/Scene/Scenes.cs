namespace Sumtopia.Engine;

/// <summary>The running host's scene manager, for components.</summary>
public static class Scenes
{
    public static SceneManager Manager => GameHost.Current?.Scenes ?? throw new InvalidOperationException("no game host is running");
}
