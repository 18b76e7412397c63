using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>The first scene the game opens; empty until the start-up flow moves in.</summary>
public static class BootloaderScene
{
    public const string Name = "Bootloader";

    public static void Build(Scene scene)
    {
    }
}
