using Sumtopia.Engine;

namespace Sumtopia.Services;

/// <summary>The small scene the game opens on: the service runtime and one loader that moves on to the main scene.</summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    public static void Build(Scene scene)
    {
        scene.Add(new Node("ServiceRuntime")).AddComponent<QuillRuntimeManager>();
        scene.Add(new Node("LoadScene")).AddComponent<LoadScene>();
    }
}
